using System;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Dwellara.Game.GameData;

/// <summary>
/// A text member that holds JSON: read from a string as it stands, or from an object or array as its compact text,
/// so the document can write it readably. Written back as a string.
/// </summary>
public sealed class EmbeddedJsonTextConverter : JsonConverter
{
    public override bool CanConvert(Type objectType) => objectType == typeof(string);

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        var token = JToken.Load(reader);
        return token.Type switch
        {
            JTokenType.Null => null,
            JTokenType.String => token.Value<string>(),
            JTokenType.Object or JTokenType.Array => token.ToString(Formatting.None),
            _ => throw new JsonSerializationException("Expected a JSON text, object or array at " + reader.Path + "."),
        };
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) => writer.WriteValue(value as string);
}
