/*
 * Converts a DynamicArray to and from a JSON array through Newtonsoft.Json. Writing goes element
 * by element through WriteElement, which accepts simple values and JSON trees and throws on other
 * types. Reading loads the whole array as a tree, then unwraps its simple values. Numeric types
 * are therefore not kept: an int 3 is written as 3 and comes back as a long.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Dwellara.Shared.Rules;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Dwellara.Kernel.Json;

/// <summary>The rules library's dynamic array as a plain JSON array.</summary>
public sealed class DynamicArrayConverter : JsonConverter
{
    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value is null || value.GetType() != typeof(DynamicArray))
        {
            throw new JsonSerializationException(
                $"Expected a {nameof(DynamicArray)}, got {value?.GetType().FullName ?? "null"}.");
        }

        writer.WriteStartArray();
        var index = 0;
        foreach (var element in (DynamicArray)value)
        {
            // The index serves only the error message, so a refused element can be located.
            WriteElement(writer, element, index);
            index++;
        }
        writer.WriteEndArray();
    }

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null)
            return null;
        if (reader.TokenType != JsonToken.StartArray)
        {
            throw new JsonSerializationException(string.Format(
                CultureInfo.InvariantCulture, "Unexpected token reading a dynamic array. Expected StartArray, got {0}.", reader.TokenType));
        }

        var elements = new List<object?>();
        // JArray.Load consumes up to the matching end bracket, where the serializer expects a
        // converter to stop. For [1,"a",[2]] the list gets a long, a string and a JArray, since
        // only JValue items are unwrapped.
        foreach (var item in JArray.Load(reader))
            elements.Add(item is JValue plain ? plain.Value : item);
        return new DynamicArray(elements);
    }

    /// <summary>
    /// Exact match, in step with the type test in WriteJson; a derived type is not claimed.
    /// </summary>
    public override bool CanConvert(Type objectType) => objectType == typeof(DynamicArray);

    private static void WriteElement(JsonWriter writer, object? element, int index)
    {
        switch (element)
        {
            case null:
                writer.WriteNull();
                return;
            case string or char or bool
                or sbyte or byte or short or ushort or int or uint or long or ulong
                or float or double or decimal or BigInteger:
                writer.WriteValue(element);
                return;
            case JToken tree:
                // Nested objects and arrays come back from reading as JSON trees; they are written as they came.
                tree.WriteTo(writer);
                return;
            default:
                // The opening bracket and earlier elements have already gone to the writer, so
                // output is incomplete after this throw.
                throw new JsonSerializationException(
                    $"Element {index} of a dynamic array is a {element.GetType().FullName}; only numbers, texts, booleans and null can be written.");
        }
    }
}
