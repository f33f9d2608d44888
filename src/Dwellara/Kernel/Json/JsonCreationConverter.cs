using System;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Dwellara.Kernel.Json;

/// <summary>
/// Reads a <typeparamref name="T"/> (or anything assignable to it) by making the instance with
/// <see cref="Create"/> and filling it member by member with the facade's serializer.
/// </summary>
public abstract class JsonCreationConverter<T> : JsonConverter, IJsonCreationConverter<T>
    where T : class
{
    // The library's own rules, untouched by the facade's converters and by process-wide defaults.
    private static readonly JsonSerializer DefaultRules = JsonSerializer.Create();

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value is null)
        {
            writer.WriteNull();
            return;
        }

        var tree = JToken.FromObject(value, DefaultRules);
        if (tree.Type == JTokenType.Object)
            _ = (T)value;
        tree.WriteTo(writer);
    }

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        // A null member reads back as null, as it was written.
        if (reader.TokenType == JsonToken.Null)
            return null;

        var tree = JObject.Load(reader);
        var target = Create(objectType, tree);
        using (var treeReader = tree.CreateReader())
            serializer.Populate(treeReader, target);
        return target;
    }

    public override bool CanConvert(Type objectType) => typeof(T).IsAssignableFrom(objectType);

    public abstract T Create(Type objectType, JObject jObject);

    public JsonConverter Converter => this;
}
