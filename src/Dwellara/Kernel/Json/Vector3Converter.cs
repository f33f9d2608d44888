/*
 * Gives the JSON facade its three-component vector form, for writing only; each component goes
 * through FloatText, so number formatting is decided there.
 */
using System;
using System.Numerics;
using Newtonsoft.Json;

namespace Dwellara.Kernel.Json;

/// <summary>Writes a three-component vector as {"x":..,"y":..,"z":..}; reading uses the default rules.</summary>
public sealed class Vector3Converter : JsonConverter
{
    /// <summary>
    /// False sends reading past this converter to the library's member matching, which pairs "x"
    /// with X without regard to case.
    /// </summary>
    public override bool CanRead => false;

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        // Unboxing accepts a boxed Vector3 and nothing else, which is why CanConvert compares the
        // type exactly.
        var vector = (Vector3)value!;
        writer.WriteStartObject();
        writer.WritePropertyName("x");
        FloatText.Write(writer, vector.X);
        writer.WritePropertyName("y");
        FloatText.Write(writer, vector.Y);
        writer.WritePropertyName("z");
        FloatText.Write(writer, vector.Z);
        writer.WriteEndObject();
    }

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer) =>
        throw new NotImplementedException("Unnecessary because CanRead is false. The type will skip the converter.");

    public override bool CanConvert(Type objectType) => objectType == typeof(Vector3);
}
