using System.IO;
using Newtonsoft.Json;

namespace Dwellara.Shared.Rules;

/// <summary>The one JSON setup of the rules library: compact, no type names, texts never turned into dates.</summary>
internal static class RulesJson
{
    private static readonly JsonSerializerSettings Settings = new()
    {
        TypeNameHandling = TypeNameHandling.None,
        DateParseHandling = DateParseHandling.None,
        FloatParseHandling = FloatParseHandling.Double,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        NullValueHandling = NullValueHandling.Include,
        Formatting = Formatting.None,
        MaxDepth = 64,
    };

    public static JsonSerializer CreateSerializer() => JsonSerializer.Create(Settings);

    public static JsonTextReader CreateReader(string text) => new(new StringReader(text))
    {
        DateParseHandling = DateParseHandling.None,
        FloatParseHandling = FloatParseHandling.Double,
        MaxDepth = 64,
    };

    /// <exception cref="JsonException">The text is not JSON of that shape.</exception>
    public static T? Deserialize<T>(string text)
    {
        using var reader = CreateReader(text);
        var value = CreateSerializer().Deserialize<T>(reader);
        // Trailing content after the value is a broken document, not a valid one.
        if (reader.Read() && reader.TokenType != JsonToken.Comment)
            throw new JsonReaderException("Additional text after the JSON value.");
        return value;
    }

    public static string Serialize(object? value) => JsonConvert.SerializeObject(value, Settings);

    /// <summary>Reads a JSON array; malformed text raises <see cref="JsonException"/>.</summary>
    public static T?[] ReadArray<T>(string json) => Deserialize<T?[]>(json) ?? [];
}
