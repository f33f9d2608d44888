using System;
using System.Collections.Generic;
using Dwellara.Data.Statistics;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Injection;
using Dwellara.Game.Gacha;
using Dwellara.Game.GameData;
using Dwellara.Game.Offers;
using Dwellara.Game.Save;
using Dwellara.Game.Tutorials;
using Dwellara.Kernel.Utils;
using Dwellara.UI.Frame;

namespace Dwellara.Screens.DecorationShop;

/// <summary>
/// The timed gacha offers of the furniture shop: when they may show (no tutorial, status level 4 up), which are live
/// with prizes left, their time left, and which offer the clerk has already announced (kept in the save slot).
/// </summary>
public sealed class GachaOfferUIAdapter
{
    public const int MIN_STATUS_LEVEL = 4;
    public const string MaxLevelStatistic = "MAX_LEVEL";

    private DwellaraUISystem? _uiSystem;
    private DwellaraBoxGachaSystem? _boxGachaSystem;
    private StylishOfferSystem? _stylishOfferSystem;
    private TutorialSystem? _tutorialSystem;
    private SlotSystem? _slotSystem;
    private IStatisticsSystem? _statistics;
    private ICultureProvider? _cultures;

    [Inject]
    public void InjectDependencies(DwellaraUISystem? uiSystem = null, DwellaraBoxGachaSystem? boxGachaSystem = null,
        StylishOfferSystem? stylishOfferSystem = null, TutorialSystem? tutorialSystem = null, SlotSystem? slotSystem = null,
        IStatisticsSystem? statistics = null, ICultureProvider? cultures = null)
    {
        _uiSystem = uiSystem;
        _boxGachaSystem = boxGachaSystem;
        _stylishOfferSystem = stylishOfferSystem;
        _tutorialSystem = tutorialSystem;
        _slotSystem = slotSystem;
        _statistics = statistics;
        _cultures = cultures;
    }

    /// <summary>Whether a tutorial runs or is due; the tutorial system's answer unless set.</summary>
    public Func<bool>? TutorialAppears { get; set; }

    public DwellaraUISystem? UiSystem => _uiSystem;

    private bool IsTutorialDue() => TutorialAppears?.Invoke() ?? _tutorialSystem?.ShouldTutorialAppear ?? false;

    public bool CanShowGachaPrizes() =>
        !IsTutorialDue() && (_statistics?.GetInt(MaxLevelStatistic) ?? 0) >= MIN_STATUS_LEVEL;

    /// <summary>The live offers carrying a box with a prize left, in the offer table's order, each timed as its offer.</summary>
    public List<GachaOfferStaticModel> GetActiveBoxGachaOffers()
    {
        var list = new List<GachaOfferStaticModel>();
        if (_stylishOfferSystem is not { IsInitialized: true } offers)
            return list;
        foreach (var stylish in offers.GetActiveOffersWithBoxGacha())
        {
            if (offers.GetBoxGachaFromStylishOffer(stylish.id) is { gachaId: { Length: > 0 } gachaId } gacha && AreBoxGachaPrizesAvailable(gachaId))
                list.Add(gacha);
        }
        return list;
    }

    public bool AreBoxGachaPrizesAvailable(string gachaId) =>
        _boxGachaSystem is { IsInitialized: true } gacha && gacha.AreBoxGachaPrizesAvailable(gachaId, 1);

    /// <summary>The listed offer that ends last (the first of equals); none without one.</summary>
    public string? GetLastActiveOfferId()
    {
        GachaOfferStaticModel? last = null;
        foreach (var offer in GetActiveBoxGachaOffers())
        {
            if (last is null || offer.EndTimestamp > last.EndTimestamp)
                last = offer;
        }
        return last?.id;
    }

    public bool HasLastOfferBeenShown() =>
        string.Equals(_slotSystem?.SlotPersistentModel?.lastGachaOfferShown, GetLastActiveOfferId(), StringComparison.Ordinal);

    public void MarkLastOfferAsShown()
    {
        if (_slotSystem?.SlotPersistentModel is { } slot)
            slot.lastGachaOfferShown = GetLastActiveOfferId();
    }

    /// <summary>Seconds left of the offer on the server clock, 0 once it has ended.</summary>
    public int GetOfferTimeLeft(GachaOfferStaticModel offer)
    {
        ArgumentNullException.ThrowIfNull(offer);
        if (_stylishOfferSystem is null)
            return 0;
        return (int)Math.Clamp(_stylishOfferSystem.GetTimeLeft(offer), 0, int.MaxValue);
    }

    public string GetOfferTimeLeftFormatted(GachaOfferStaticModel offer)
    {
        var left = GetOfferTimeLeft(offer);
        return _cultures is null ? left + "s" : left.ToShortReadableTime(2, TIME_UNIT.SECOND, TIME_UNIT.DAY, _cultures);
    }
}
