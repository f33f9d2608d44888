/*
 * Maps dates to integer seconds and back for Newtonsoft.Json, which asks CanConvert whether a type
 * belongs here. Both directions count from the same Epoch, so a whole-second DateTime keeps its
 * clock reading.
 */
using System;
using System.Globalization;
using Newtonsoft.Json;

namespace Dwellara.Shared.Protocol;

/// <summary>Date-times on the wire: whole seconds since 1970-01-01 00:00:00, no time-zone conversion.</summary>
public sealed class UnixDateTimeConverter : JsonConverter
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value is not DateTime date)
            throw new JsonSerializationException("Expected date object value.");

        // Subtraction ignores DateTime.Kind, so a local time is counted by its clock reading, not
        // converted to UTC.
        var seconds = (date - Epoch).TotalSeconds;
        if (seconds < 0)
            throw new ArgumentOutOfRangeException(null, "Unix epoc starts January 1st, 1970");

        // The cast drops fractions: 90.9 seconds is written as 90.
        writer.WriteValue((long)seconds);
    }

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        // JSON null is refused too, even for a nullable target.
        if (reader.TokenType != JsonToken.Integer)
        {
            throw new JsonSerializationException(string.Format(
                CultureInfo.InvariantCulture, "Unexpected token parsing date. Expected Integer, got {0}.", reader.TokenType));
        }

        var date = Epoch.AddSeconds(Convert.ToInt64(reader.Value, CultureInfo.InvariantCulture));
        // Unwraps DateTimeOffset? so that it also gets an offset value, with offset zero.
        var target = Nullable.GetUnderlyingType(objectType) ?? objectType;
        if (target == typeof(DateTimeOffset))
            return new DateTimeOffset(date, TimeSpan.Zero);
        return date;
    }

    public override bool CanConvert(Type objectType)
    {
        var type = Nullable.GetUnderlyingType(objectType) ?? objectType;
        return type == typeof(DateTime) || type == typeof(DateTimeOffset);
    }
}
