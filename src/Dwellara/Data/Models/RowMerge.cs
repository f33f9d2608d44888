using System;
using System.Collections;
using System.Linq;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;

namespace Dwellara.Data.Models;

/// <summary>
/// Fills an existing state row from the reply's own JSON object: only the members the reply names change, a null
/// member keeps the stored value, a list the reply names replaces the stored list, and the row stays the same object.
/// </summary>
internal static class RowMerge
{
    public static void Populate(JObject reply, object row, JsonSerializer serializer)
    {
        var named = WithoutNulls(reply);
        if (serializer.ContractResolver.ResolveContract(row.GetType()) is JsonObjectContract contract)
        {
            foreach (var member in named.Properties())
            {
                if (member.Value.Type != JTokenType.Array)
                    continue;
                var property = contract.Properties.GetClosestMatchProperty(member.Name);
                // A growable list would otherwise get the reply's elements appended to the stored ones.
                if (property is { Writable: true, Ignored: false, Converter: null, ValueProvider: not null, PropertyType: not null }
                    && !property.PropertyType.IsValueType
                    && !property.PropertyType.IsArray)
                    property.ValueProvider.SetValue(row, null);
            }
        }

        using var reader = named.CreateReader();
        serializer.Populate(reader, row);
    }

    private static JObject WithoutNulls(JObject source)
    {
        var copy = new JObject();
        foreach (var member in source.Properties())
        {
            switch (member.Value)
            {
                case { Type: JTokenType.Null }:
                    break;
                case JObject inner:
                    copy.Add(member.Name, WithoutNulls(inner));
                    break;
                default:
                    copy.Add(member.Name, member.Value.DeepClone());
                    break;
            }
        }

        return copy;
    }
}

/// <summary>Reads a table into the existing table: present rows are merged in place, new ids are added, none removed.</summary>
internal sealed class MergedTableConverter : JsonConverter
{
    public override bool CanWrite => false;

    public override bool CanConvert(Type objectType) => typeof(IDictionary).IsAssignableFrom(objectType);

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null)
            return existingValue;
        var table = existingValue as IDictionary
                    ?? (IDictionary)(Activator.CreateInstance(objectType)
                                     ?? throw new JsonSerializationException("Cannot create " + objectType.Name + "."));
        var rowType = objectType.GetGenericArguments().LastOrDefault() ?? typeof(object);
        var reply = JObject.Load(reader);
        foreach (var entry in reply.Properties())
        {
            var existing = table.Contains(entry.Name) ? table[entry.Name] : null;
            if (existing is not null)
            {
                if (entry.Value is JObject rowReply)
                    RowMerge.Populate(rowReply, existing, serializer);
                else if (entry.Value.Type != JTokenType.Null)
                    throw new JsonSerializationException("Row " + entry.Name + " of " + reader.Path + " is not an object.");
                continue;
            }

            table[entry.Name] = entry.Value.ToObject(rowType, serializer);
        }

        return table;
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) =>
        throw new NotSupportedException("Written by the serializer's own rules.");
}

/// <summary>Merges an object into the one the member already holds, by the rules of <see cref="RowMerge"/>.</summary>
internal sealed class MergedRowConverter : JsonConverter
{
    public override bool CanWrite => false;

    public override bool CanConvert(Type objectType) => !objectType.IsValueType;

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        var reply = JToken.Load(reader);
        if (existingValue is null || reply is not JObject rowReply)
            return existingValue;
        RowMerge.Populate(rowReply, existingValue, serializer);
        return existingValue;
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) =>
        throw new NotSupportedException("Written by the serializer's own rules.");
}
