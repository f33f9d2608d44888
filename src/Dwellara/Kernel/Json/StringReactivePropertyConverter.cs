using System;
using System.Globalization;
using Newtonsoft.Json;
using R3;

namespace Dwellara.Kernel.Json;

/// <summary>
/// An observable text as a plain JSON string (null for a null value). Reading into a member that already holds
/// one sets its value in place, so its subscribers see the change.
/// </summary>
public sealed class StringReactivePropertyConverter : JsonConverter
{
    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        writer.WriteValue(((ReactiveProperty<string?>)value!).Value);
    }

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType != JsonToken.String && reader.TokenType != JsonToken.Null)
        {
            throw new JsonSerializationException(string.Format(
                CultureInfo.InvariantCulture, "Unexpected token parsing an observable text. Expected String, got {0}.", reader.TokenType));
        }

        var value = (string?)reader.Value;
        return ReactivePropertyReading.Assign(objectType, existingValue, value);
    }

    public override bool CanConvert(Type objectType) => typeof(ReactiveProperty<string?>).IsAssignableFrom(objectType);
}
