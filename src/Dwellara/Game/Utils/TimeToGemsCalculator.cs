using Dwellara.Data.Models;
using Dwellara.Shared.Rules.Resources;

namespace Dwellara.Game.Utils;

/// <summary>The gem price of waiting time, by the rules library's conversion of the resource "time".</summary>
public sealed class TimeToGemsCalculator
{
    public const string TimeResource = "time";

    private readonly IGameStaticModel _gameData;
    private ResourcesWarehouse? _warehouse;

    public TimeToGemsCalculator(IGameStaticModel gameData) => _gameData = gameData;

    /// <summary>Makes the warehouse from the game data's resource definitions; again after a game-data refresh.</summary>
    public void Initialize()
    {
        var warehouse = new ResourcesWarehouse();
        warehouse.InitWithArray(_gameData.GetResourcesArray());
        _warehouse = warehouse;
    }

    /// <summary>Gems for that many seconds; 0 for a negative time or when the game data defines no "time".</summary>
    public int CalculateTimeToGems(int timeInSeconds)
    {
        // A price asked before start-up reads the game data rather than an empty warehouse, which would say 0.
        if (_warehouse is null)
        {
            Initialize();
        }

        return _warehouse!.CalculateConversionToPremium(TimeResource, timeInSeconds);
    }
}
