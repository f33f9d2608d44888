using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Shared.Protocol;
using Newtonsoft.Json;

namespace Dwellara.Kernel.Json;

/// <summary>The JSON facade over Newtonsoft.Json with the wire settings and the system's converters.</summary>
public sealed class JsonSystem : IJsonSystem
{
    private readonly DynamicArrayConverter _dynamicArrayConverter = new();
    private readonly UnixDateTimeConverter _unixDateTimeConverter = new();
    private readonly Vector2Converter _vector2Converter = new();
    private readonly Vector3Converter _vector3Converter = new();
    private readonly IntReactivePropertyConverter _intReactivePropertyConverter = new();
    private readonly StringReactivePropertyConverter _stringReactivePropertyConverter = new();
    private readonly WireContractResolver _resolver;
    private readonly JsonSerializerSettings _settings;
    private readonly JsonSerializer _serializer;

    // Strict as the save's encoding is: text that cannot be UTF-8 fails instead of being written as replacement marks.
    private static readonly System.Text.UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // Under the large-object size for both of the writer's buffers.
    private const int BufferChars = 4 * 1024;

    /// <param name="creators">The converters other subsystems contribute (the clan members' among them).</param>
    public JsonSystem(params IEnumerable<IJsonCreationConverter> creators)
    {
        ArgumentNullException.ThrowIfNull(creators);
        _resolver = new WireContractResolver(new JsonConverter[]
        {
            _dynamicArrayConverter,
            _unixDateTimeConverter,
            _vector2Converter,
            _vector3Converter,
            _intReactivePropertyConverter,
            _stringReactivePropertyConverter,
        }.Concat(creators.Select(c => c.Converter)));
        _settings = WireJson.CreateSettings(_resolver);
        _serializer = WireJson.CreateSerializer(_settings);
    }

    /// <summary>A new <typeparamref name="T"/>; the default for an empty text or a JSON null.</summary>
    public T? DeserializeObject<T>(string rawData) =>
        WireJson.Deserialize(_serializer, typeof(T), rawData) is { } read ? (T)read : default;

    public object? DeserializeObject(Type type, string rawData)
    {
        ArgumentNullException.ThrowIfNull(type);
        return WireJson.Deserialize(_serializer, type, rawData);
    }

    public void PopulateObject(string rawData, object target) => WireJson.Populate(_serializer, rawData, target);

    public void PopulateDictionary<K, V>(IDictionary<K, V> _data, IDictionary<K, V> _deserialized)
        where K : notnull
    {
        ArgumentNullException.ThrowIfNull(_data);
        ArgumentNullException.ThrowIfNull(_deserialized);

        foreach (var (key, incoming) in _deserialized)
        {
            if (!_data.TryGetValue(key, out var existing) || existing is null)
            {
                _data[key] = incoming;
                continue;
            }

            // Absent or null incoming members keep the stored values, so a null entry changes nothing.
            if (incoming is null)
                continue;

            var settings = WireJson.CreateSettings(_resolver);
            settings.NullValueHandling = NullValueHandling.Ignore;
            var text = WireJson.Serialize(WireJson.CreateSerializer(settings), incoming);
            PopulateObject(text, existing);
        }
    }

    public string SerializeObject(object? data) => WireJson.Serialize(_serializer, data);

    /// <summary>Straight into the stream's UTF-8 bytes, without the text as a string.</summary>
    public void SerializeObject(object? data, System.IO.Stream utf8)
    {
        using var text = new System.IO.StreamWriter(utf8, Utf8, BufferChars, leaveOpen: true);
        WireJson.Serialize(_serializer, data, text);
    }
}
