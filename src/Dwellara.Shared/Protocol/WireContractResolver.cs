using System;
using System.Collections.Generic;
using System.Linq;
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Dwellara.Shared.Protocol;

/// <summary>
/// The library's default contracts with every type-name setting forced off, so no attribute can bring type
/// annotations back into the text. A resolver made with converters puts on each contract the first of them that
/// converts its type (unless the type names its own converter), so that serializing asks the converters once per
/// type instead of once per value; its serializer then takes no converter list of its own.
/// </summary>
public sealed class WireContractResolver : DefaultContractResolver
{
    private readonly JsonConverter[] _converters;

    /// <summary>Shared so that contracts are built once per type.</summary>
    public static WireContractResolver Instance { get; } = new();

    public WireContractResolver()
        : this(Array.Empty<JsonConverter>())
    {
    }

    /// <param name="converters">Matched in this order, as a serializer's own converter list is.</param>
    public WireContractResolver(IEnumerable<JsonConverter> converters)
    {
        ArgumentNullException.ThrowIfNull(converters);
        _converters = converters.ToArray();
    }

    /// <summary>The converters matched into the contracts, in their order.</summary>
    public IReadOnlyList<JsonConverter> Converters => _converters;

    protected override JsonProperty CreateProperty(MemberInfo member, MemberSerialization memberSerialization)
    {
        var property = base.CreateProperty(member, memberSerialization);
        property.TypeNameHandling = TypeNameHandling.None;
        property.ItemTypeNameHandling = TypeNameHandling.None;
        return property;
    }

    protected override JsonContract CreateContract(Type objectType)
    {
        var contract = base.CreateContract(objectType);
        if (contract.Converter is null)
        {
            foreach (var converter in _converters)
            {
                if (converter.CanConvert(contract.UnderlyingType))
                {
                    contract.Converter = converter;
                    break;
                }
            }
        }
        if (contract is JsonContainerContract container)
            container.ItemTypeNameHandling = TypeNameHandling.None;
        return contract;
    }
}
