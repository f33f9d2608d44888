using System;
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Dwellara.Shared.Protocol;

/// <summary>
/// The library's default contracts with every type-name setting forced off, so no attribute can bring type
/// annotations back into the text.
/// </summary>
public sealed class WireContractResolver : DefaultContractResolver
{
    /// <summary>Shared so that contracts are built once per type.</summary>
    public static WireContractResolver Instance { get; } = new();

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
        if (contract is JsonContainerContract container)
            container.ItemTypeNameHandling = TypeNameHandling.None;
        return contract;
    }
}
