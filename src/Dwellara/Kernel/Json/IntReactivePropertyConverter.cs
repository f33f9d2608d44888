using System;
using System.Globalization;
using Newtonsoft.Json;
using R3;

namespace Dwellara.Kernel.Json;

/// <summary>
/// An observable integer as a plain JSON number. Reading into a member that already holds one sets its value
/// in place, so its subscribers see the change.
/// </summary>
public sealed class IntReactivePropertyConverter : JsonConverter
{
    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        writer.WriteValue(((ReactiveProperty<int>)value!).Value);
    }

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null)
            return null;
        if (reader.TokenType != JsonToken.Integer)
        {
            throw new JsonSerializationException(string.Format(
                CultureInfo.InvariantCulture, "Unexpected token parsing an observable integer. Expected Integer, got {0}.", reader.TokenType));
        }

        var value = Convert.ToInt32(reader.Value, CultureInfo.InvariantCulture);
        return ReactivePropertyReading.Assign(objectType, existingValue, value);
    }

    public override bool CanConvert(Type objectType) => typeof(ReactiveProperty<int>).IsAssignableFrom(objectType);
}
