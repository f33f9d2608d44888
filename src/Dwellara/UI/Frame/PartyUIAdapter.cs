using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Characters.Customization;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Rendering;
using Dwellara.Game.Economy;
using Dwellara.Game.GameData;
using Dwellara.Game.Parties;
using Dwellara.Kernel.Utils;

namespace Dwellara.UI.Frame;

/// <summary>
/// How the screens read the parties: the current party and its style, the outfit being tried on and what it is worth,
/// the timers as shown, and the way from the stylist to the outfit screen, the catwalk and the credit.
/// </summary>
public class PartyUIAdapter
{
    public const float PERFECT_ANIMATION_MATCH = 0.6f;
    public const float REGULAR_ANIMATION_MATCH = 0.2f;
    public const string PartiesSheet = PartyStaticModel.TextSheet;
    public const string StyleKeyPrefix = "PT_STYLE_";
    public const string StyleIconPrefix = "icon_style_";
    public const float FadeTime = 0.25f;
    public const int TimeUnits = 4;

    private readonly PartySystem? _partySystem;
    private readonly ICultureProvider _cultures;
    private readonly CustomizationShopSystem? _shopSystem;
    private readonly DwellaraGameStaticModel? _gameStaticModel;
    private readonly BonusSystem? _bonusSystem;
    private readonly ILocalization? _localization;
    private DwellaraUISystem? _uiSystem;
    private bool _attendingParty;

    public PartyUIAdapter(ICultureProvider cultures, PartySystem? partySystem = null, CustomizationShopSystem? shopSystem = null,
        DwellaraGameStaticModel? gameStaticModel = null, BonusSystem? bonusSystem = null, ILocalization? localization = null,
        DwellaraUISystem? uiSystem = null)
    {
        _cultures = cultures ?? throw new ArgumentNullException(nameof(cultures));
        _partySystem = partySystem;
        _shopSystem = shopSystem;
        _gameStaticModel = gameStaticModel;
        _bonusSystem = bonusSystem;
        _localization = localization;
        _uiSystem = uiSystem;
    }

    public bool IsStylistAvailable => _partySystem?.IsStylistAvailable() ?? false;

    public PartySystem? Parties => _partySystem;

    /// <summary>True from the confirmation of the outfit until the party is credited.</summary>
    public bool IsAttending => _attendingParty;

    /// <summary>The frame; set when the adapter is made before it.</summary>
    public DwellaraUISystem? UiSystem
    {
        get => _uiSystem;
        set => _uiSystem = value;
    }

    public PartyStaticModel? GetCurrentParty() => _partySystem?.CurrentParty;

    public bool CanShowCTA() => _partySystem?.CanShowCTA() ?? false;

    public bool HasPartyStarted() => _partySystem is { CurrentParty: not null } party && party.PartyStarted;

    public bool IsFirstParty() => GetCurrentParty()?.id == PartyStaticModel.FirstPartyId;

    public string GetPartyName() => Text(GetCurrentParty()?.id, PartiesSheet);

    public string GetStyleName(string? style) => Text(StyleKeyPrefix + (style ?? "").ToUpperInvariant(), PartiesSheet);

    public static string GetStyleIconName(string? style) => StyleIconPrefix + (style ?? "").ToLowerInvariant();

    public Sprite? GetStyleIcon(string? style) => Dwellara.UI.Look.StyleIcons.Get(GetStyleIconName(style), style);

    public float GetStylePointsOfCustomPart(string partId, string? style) =>
        Part(partId) is { } part ? part.GetStyleValue(style) : 0f;

    /// <summary>Rounded down to a whole number, with group separators.</summary>
    public string GetStylePointsFormatted(string? style, float amount) => FormatWhole(amount);

    public float GetCustomPartStyleForCurrentParty(string partId) => GetStylePointsOfCustomPart(partId, GetCurrentParty()?.styleAttribute);

    /// <summary>The base of 3 and the current party's style of every part tried on.</summary>
    public float GetTotalStylePointsForCurrentParty() =>
        PartySystem.MIN_STYLE_VALUE + GetTempParts().Sum(GetCustomPartStyleForCurrentParty);

    public List<string> GetTempParts() => ReadTempParts().Where(id => id is not null).ToList();

    /// <summary>The part ids of the look being tried on, one per placement.</summary>
    protected virtual IEnumerable<string> ReadTempParts() => _shopSystem?.TempParts.Values ?? Enumerable.Empty<string>();

    /// <summary>The parts tried on that carry the style, in the order they are worn.</summary>
    public List<CustomPartStaticModel> GetTempPartsOfStyle(string? style) =>
        GetTempParts().Select(Part).Where(p => p is not null && p.GetStyleValue(style) > 0f).Select(p => p!).ToList();

    public PartyAppearanceData GetPartyAppearance()
    {
        var data = new PartyAppearanceData { parts = GetTempParts() };
        if (_shopSystem is { } shop)
        {
            foreach (var (part, index) in shop.TempColors)
                data.colors[part.ToString()] = index;
        }
        return data;
    }

    public float GetPopularityToEarn() => Bonus(_partySystem?.CalculatePopularity(GetTempParts()) ?? 0f);

    public float GetMaxPopularityToEarnInCurrentParty() => Bonus(_partySystem?.GetMaxPopularityToEarn() ?? 0f);

    /// <summary>Popularity to earn against the most the party gives; 0 when it gives none.</summary>
    public float GetCurrentPartyStyleMatch()
    {
        var max = GetMaxPopularityToEarnInCurrentParty();
        return max > 0f ? GetPopularityToEarn() / max : 0f;
    }

    /// <summary>The match as a whole percentage, rounded down: 0.599 shows 59%.</summary>
    public static string FormatMatch(float match) => ((int)Math.Floor(match * 100f + 1e-4f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";

    /// <summary>Rounded down to a whole number, with group separators.</summary>
    public string FormatPopularity(double value) => FormatWhole(value);

    public string GetCurrentPopularityFormatted() => FormatPopularity(_partySystem?.GetCurrentPopularity() ?? 0f);

    /// <summary>"+" and the stylist's bonus over the base in two decimals: "+20.00%" at 1.2.</summary>
    public string GetStylistMultiplierFormatted() =>
        "+" + (((_partySystem?.GetStylistMultiplier() ?? 1f) - 1f) * 100f).ToString("N2", _cultures.CurrentCulture) + "%";

    public string GetPartyTimeLeftFormatted() => FormatTime(_partySystem?.GetPartyTimeLeft() ?? 0);

    public string GetTimeForNextPartyFormatted() => FormatTime(_partySystem?.GetNextPartyTimeLeft() ?? 0);

    /// <summary>The party waits while the player dresses for it; the outfit screen opens.</summary>
    public void GetReadyForParty()
    {
        _attendingParty = false;
        _partySystem?.FreezeCurrentParty(true);
        Ui().ShowPartyCustomizationMenu();
    }

    /// <summary>Into black, the outfit screen goes, the catwalk's popup comes, and back out of black.</summary>
    public void AttendParty()
    {
        _attendingParty = true;
        var ui = Ui();
        void Swap()
        {
            // The outfit screen goes, and the stylist menu under it with it.
            ui.HideAllMenus();
            ui.ShowPartyEndedPopup(() => ui.FadeController?.FadeInBlack(FadeTime, null));
        }
        if (ui.FadeController is { } fader)
            fader.FadeOutBlack(FadeTime, Swap);
        else
            Swap();
    }

    /// <summary>Credits the outfit once: a second call finds the party already over and the player not attending.</summary>
    public float SetPartyAsAttended()
    {
        if (!_attendingParty)
            return 0f;
        _attendingParty = false;
        _partySystem?.FreezeCurrentParty(false);
        var earned = _partySystem?.AttendParty(GetTempParts()) ?? 0f;
        _uiSystem?.RefreshStylistMenu();
        return earned;
    }

    /// <summary>Leaving the outfit screen without attending lets the party run on.</summary>
    public void ExitPartyPreparation()
    {
        if (!_attendingParty)
            _partySystem?.FreezeCurrentParty(false);
    }

    private float Bonus(float popularity) => _bonusSystem?.GetPopularity(popularity) ?? popularity;

    private string FormatWhole(double value) => Math.Floor(value).ToString("N0", _cultures.CurrentCulture);

    private string FormatTime(int seconds) =>
        Math.Max(0, seconds).ToShortReadableTime(TimeUnits, TIME_UNIT.SECOND, TIME_UNIT.DAY, _cultures);

    private CustomPartStaticModel? Part(string? partId) =>
        partId is not null && _gameStaticModel?.GetCustomParts().GetValueOrDefault(partId) is { } part ? part : null;

    /// <summary>The localised text of a key on a sheet; a key without a text shows as itself.</summary>
    public string Text(string? key, string sheet = "")
    {
        if (string.IsNullOrEmpty(key))
            return "";
        var text = _localization?.Get(key, sheet) ?? "";
        return text.Length > 0 ? text : key;
    }

    private DwellaraUISystem Ui() => _uiSystem ?? throw new InvalidOperationException("The party screens need the game's UI system.");
}
