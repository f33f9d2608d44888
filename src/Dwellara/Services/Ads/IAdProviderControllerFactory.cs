using Dwellara.Engine.Objects;

namespace Dwellara.Services.Ads;

/// <summary>Makes a provider's controller of one ad type; <paramref name="runner"/> runs its retry routines.</summary>
public interface IAdProviderControllerFactory
{
    /// <returns>Null for a type the factory has no controller for.</returns>
    IAdProviderController? CreateProviderController(EAdType adType, Behaviour runner);
}
