/*
 * Writes vectors for the JSON facade, which registers this converter with its contract resolver;
 * only writing passes through here.
 */
using System;
using System.Numerics;
using Newtonsoft.Json;

namespace Dwellara.Kernel.Json;

/// <summary>Writes a two-component vector as {"x":..,"y":..}; reading uses the default rules.</summary>
public sealed class Vector2Converter : JsonConverter
{
    /// <summary>
    /// With false, Newtonsoft.Json skips ReadJson and fills the vector itself, so the names written
    /// below must keep matching its X and Y members.
    /// </summary>
    public override bool CanRead => false;

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        var vector = (Vector2)value!;
        writer.WriteStartObject();
        writer.WritePropertyName("x");
        FloatText.Write(writer, vector.X);
        writer.WritePropertyName("y");
        FloatText.Write(writer, vector.Y);
        writer.WriteEndObject();
    }

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer) =>
        throw new NotImplementedException("Unnecessary because CanRead is false. The type will skip the converter.");

    /// <summary>
    /// Exact match, because WriteJson unboxes straight to Vector2.
    /// </summary>
    public override bool CanConvert(Type objectType) => objectType == typeof(Vector2);
}
