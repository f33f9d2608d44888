using System;
using Dwellara.Shared.Rules.Resources;

namespace Dwellara.Data.User;

/// <summary>Premium prices from the definitions held by a resources warehouse of the rules library.</summary>
public sealed class ResourcesPremiumPricing : IPremiumResourcePricing
{
    private readonly ResourcesWarehouse _resources;

    public ResourcesPremiumPricing(ResourcesWarehouse resources)
    {
        _resources = resources ?? throw new ArgumentNullException(nameof(resources));
    }

    public int GetPremiumForResource(string resourceName, int amount) =>
        _resources.CalculateConversionToPremium(resourceName, amount);
}
