using System;
using Dwellara.Engine.Globalization;
using Dwellara.Game.Parties;

namespace Dwellara.UI.Frame;

/// <summary>How the screens read the parties: whether the stylist works for the player, and the popularity as shown.</summary>
public class PartyUIAdapter
{
    private readonly PartySystem? _partySystem;
    private readonly ICultureProvider _cultures;

    public PartyUIAdapter(ICultureProvider cultures, PartySystem? partySystem = null)
    {
        _cultures = cultures ?? throw new ArgumentNullException(nameof(cultures));
        _partySystem = partySystem;
    }

    public bool IsStylistAvailable => _partySystem?.IsStylistAvailable() ?? false;

    /// <summary>Rounded down to a whole number, with group separators.</summary>
    public string FormatPopularity(double value) => Math.Floor(value).ToString("N0", _cultures.CurrentCulture);

    public string GetCurrentPopularityFormatted() => FormatPopularity(_partySystem?.GetCurrentPopularity() ?? 0f);
}
