using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;
using Newtonsoft.Json;

namespace Dwellara.Shared.Protocol;

/// <summary>
/// Serializer settings of every wire text: compact, nulls written, declared member names, Unix-second dates,
/// and never any type-name handling (type and reference annotations in incoming text are plain, ignored members).
/// </summary>
public static class WireJson
{
    /// <summary>Settings whose converter list is exactly <paramref name="converters"/>, in that order.</summary>
    public static JsonSerializerSettings CreateSettings(IEnumerable<JsonConverter> converters)
    {
        ArgumentNullException.ThrowIfNull(converters);
        return new JsonSerializerSettings
        {
            Converters = new List<JsonConverter>(converters),
            ContractResolver = WireContractResolver.Instance,
            Formatting = Formatting.None,
            NullValueHandling = NullValueHandling.Include,
            TypeNameHandling = TypeNameHandling.None,
            MetadataPropertyHandling = MetadataPropertyHandling.Ignore,
            PreserveReferencesHandling = PreserveReferencesHandling.None,
            // Wire dates are numbers; a text that looks like a date stays a text.
            DateParseHandling = DateParseHandling.None,
            CheckAdditionalContent = true,
        };
    }

    /// <summary>
    /// The same rules as <see cref="CreateSettings(IEnumerable{JsonConverter})"/> with the resolver's converters,
    /// matched once per type in its contracts rather than once per value (the same text, read and written faster).
    /// </summary>
    public static JsonSerializerSettings CreateSettings(WireContractResolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        var settings = CreateSettings(Array.Empty<JsonConverter>());
        settings.ContractResolver = resolver;
        return settings;
    }

    /// <summary>The wire settings with the date converter only.</summary>
    public static JsonSerializerSettings CreateSettings() => CreateSettings(new JsonConverter[] { new UnixDateTimeConverter() });

    /// <summary>A serializer of exactly these settings (the process-wide defaults of the library are not applied).</summary>
    public static JsonSerializer CreateSerializer(JsonSerializerSettings settings) => JsonSerializer.Create(settings);

    /// <summary>Compact text of <paramref name="data"/>.</summary>
    public static string Serialize(JsonSerializer serializer, object? data)
    {
        var text = new StringWriter(new StringBuilder(256), CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(text) { Formatting = serializer.Formatting })
            serializer.Serialize(writer, data);
        return text.ToString();
    }

    /// <summary>The same compact text as <see cref="Serialize(JsonSerializer, object?)"/>, written to <paramref name="text"/>.</summary>
    public static void Serialize(JsonSerializer serializer, object? data, TextWriter text)
    {
        ArgumentNullException.ThrowIfNull(text);
        using (var writer = new JsonTextWriter(text) { Formatting = serializer.Formatting, CloseOutput = false })
            serializer.Serialize(writer, data);
        text.Flush();
    }

    /// <summary>A new object of <paramref name="type"/> read from the text (null for an empty text or a JSON null).</summary>
    public static object? Deserialize(JsonSerializer serializer, Type type, string rawData)
    {
        ArgumentNullException.ThrowIfNull(rawData);
        using var reader = new JsonTextReader(new StringReader(rawData));
        return serializer.Deserialize(reader, type);
    }

    /// <summary>Fills the existing <paramref name="target"/> from the text.</summary>
    public static void Populate(JsonSerializer serializer, string rawData, object target)
    {
        ArgumentNullException.ThrowIfNull(rawData);
        ArgumentNullException.ThrowIfNull(target);
        using var reader = new JsonTextReader(new StringReader(rawData));
        serializer.Populate(reader, target);
        if (!serializer.CheckAdditionalContent)
            return;
        while (reader.Read())
        {
            if (reader.TokenType != JsonToken.Comment)
                throw new JsonSerializationException("Additional text found in JSON string after finishing deserializing object.");
        }
    }
}
