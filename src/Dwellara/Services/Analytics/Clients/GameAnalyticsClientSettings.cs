using System.Collections.Generic;

namespace Dwellara.Services.Analytics.Clients;

/// <summary>What the game-analytics client is configured with.</summary>
public sealed record GameAnalyticsClientSettings(IReadOnlyList<string> ResourceCurrencies);
