using System;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Dwellara.Kernel.Json;

/// <summary>A converter another subsystem contributes to the facade.</summary>
public interface IJsonCreationConverter
{
    /// <summary>The converter the facade registers.</summary>
    JsonConverter Converter { get; }
}

/// <summary>How another subsystem contributes the concrete type the facade makes for an interface type.</summary>
public interface IJsonCreationConverter<T> : IJsonCreationConverter
{
    /// <summary>A new instance for <paramref name="objectType"/>; it may look at the parsed object to choose.</summary>
    T Create(Type objectType, JObject jObject);
}
