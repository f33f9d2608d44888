using System;
using Dwellara.Data.Models;
using Dwellara.Shared.Rules.Resources;

namespace Dwellara.Data.User;

/// <summary>Premium prices by the rules library's conversion over the resource definitions of the live game data.</summary>
public sealed class GameDataPremiumPricing : IPremiumResourcePricing
{
    private readonly IGameStaticModel _gameData;

    public GameDataPremiumPricing(IGameStaticModel gameData) => _gameData = gameData ?? throw new ArgumentNullException(nameof(gameData));

    public int GetPremiumForResource(string resourceName, int amount)
    {
        // Read each time: the game data is filled by login and may be refreshed later.
        var resources = new ResourcesWarehouse();
        resources.InitWithArray(_gameData.GetResourcesArray());
        return new ResourcesPremiumPricing(resources).GetPremiumForResource(resourceName, amount);
    }
}
