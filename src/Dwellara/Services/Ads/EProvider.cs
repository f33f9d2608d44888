namespace Dwellara.Services.Ads;

/// <summary>Ad provider ids; the game data's provider order names them by member name.</summary>
public enum EProvider
{
    None = -1,
    EngineAds = 0,
    CharBoost = 1,
    Flurry = 2,
    AdColony = 3,
    SuperSonic = 4,
    IronSource = 5,
    AppLovinMax = 6,

    /// <summary>Marks a name that is no provider when the order is read.</summary>
    MaxServiceId = 7,
}
