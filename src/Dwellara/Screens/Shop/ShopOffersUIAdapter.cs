/*
 * Keeps the state behind the offers page and turns it into texts, icon names and purchase checks.
 * RefreshStylishOffer caches the current offer with its set, its outfit and the missing pieces;
 * the checks, the texts and the decoration and outfit grants read that cache, so it must run
 * before them and again when the offer changes. Purchase callbacks pass through Grant, which
 * applies the grant and then notifies the listener. The game systems are optional, and a missing
 * one is skipped or replaced by a neutral value.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Dwellara.Characters.Customization;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Localisation;
using Dwellara.Game.GameData;
using Dwellara.Game.Offers;
using Dwellara.Game.Parties;
using Dwellara.Game.Purchases;
using Dwellara.Game.Status;
using Dwellara.Home.Decorations;
using Dwellara.Kernel.Utils;
using Dwellara.Screens.Offers;
using Dwellara.UI.Frame;

namespace Dwellara.Screens.Shop;

/// <summary>
/// The offers page's facade: the career's mentor texts, the current stylish offer with its set and outfit, and the
/// grants of what was bought. A bought set or outfit is added here and then shown in the gift popup; the listener (the
/// offers page while it is subscribed) hears of every grant.
/// </summary>
public sealed class ShopOffersUIAdapter
{
    /// <summary>
    /// An exclusive limit on owned pieces: a set with 2 owned can still be bought, one with 3
    /// can't.
    /// </summary>
    public const int MAX_BOUGHT_DECORATIONS_TO_SHOW = 3;
    public const int MentorMultiplier = 2;
    public const string Sheet = "UI";

    public interface IPurchasesListener
    {
        void OnAnyPurchaseDone();
    }

    private readonly IOfferShop? _shop;
    private readonly PurchasesController? _purchases;
    private readonly StylishOfferSystem? _stylishOffers;
    private readonly DecorationSystem? _decorations;
    private readonly CustomizationInventorySystem? _inventory;
    private readonly StatusSystem? _status;
    private readonly DwellaraGameStaticModel? _gameData;
    private readonly DwellaraUISystem? _uiSystem;
    private readonly ILocalization? _localization;
    private readonly ICultureProvider _cultures;

    private string _mentorName = "";
    private string _mentorDescription = "";
    private IPurchasesListener? _purchasesListener;
    private StylishOfferStaticModel? _currentStylishOffer;
    private DecorationSetDynamicModel? _currentSet;
    private OutfitStaticModel? _currentOutfit;
    /// <summary>
    /// Keyed by decoration id and refilled in place, so DecorationsToBuy is a live view whose
    /// content changes with the next refresh.
    /// </summary>
    private readonly Dictionary<string, DecorationStaticModel> _decorationsToBuy = new(StringComparer.Ordinal);

    public ShopOffersUIAdapter(IOfferShop? shop = null, PurchasesController? purchases = null,
        StylishOfferSystem? stylishOffers = null, DecorationSystem? decorations = null, CustomizationInventorySystem? inventory = null,
        StatusSystem? status = null, DwellaraGameStaticModel? gameData = null, DwellaraUISystem? uiSystem = null, ILocalization? localization = null,
        ICultureProvider? cultures = null)
    {
        _shop = shop;
        _purchases = purchases;
        _stylishOffers = stylishOffers;
        _decorations = decorations;
        _inventory = inventory;
        _status = status;
        _gameData = gameData;
        _uiSystem = uiSystem;
        _localization = localization;
        _cultures = cultures ?? CultureProvider.EnUs;
    }

    public string MentorName => _mentorName;
    public string MentorDescription => _mentorDescription;
    public StylishOfferStaticModel? CurrentStylishOffer => _currentStylishOffer;
    public DecorationSetDynamicModel? CurrentSet => _currentSet;
    public OutfitStaticModel? CurrentOutfit => _currentOutfit;
    public IOfferShop? Shop => _shop;
    public PurchasesController? Purchases => _purchases;

    public bool Owns(OfferKind kind) => _shop?.Owns(kind) ?? false;

    public bool OwnsAnyAdvantage => Owns(OfferKind.Robot) || Owns(OfferKind.Mentor) || Owns(OfferKind.NoAds);

    public void SetListener(IPurchasesListener? listener) => _purchasesListener = listener;

    public void SetCurrentCareerData(string areaId)
    {
        _mentorName = Text("UI_MENTOR_TITLE_" + areaId);
        _mentorDescription = Format("UI_SHOP_MENTOR_DESC", MentorMultiplier, Text("UI_CAREER_" + areaId).ToLowerInvariant());
    }

    /// <summary>The first active stylish offer becomes the one shown, with its set, its outfit and the set's pieces not owned.</summary>
    public void RefreshStylishOffer()
    {
        // The old state goes before the early returns, so an offer that has ended leaves no set,
        // outfit or pieces behind to be granted.
        _decorationsToBuy.Clear();
        var offer = _stylishOffers?.GetActiveOffers().FirstOrDefault();
        _currentStylishOffer = offer;
        _currentSet = null;
        _currentOutfit = null;
        if (offer is null)
            return;
        if (_decorations is not null && _decorations.TryGetSet(offer.decoSetId, out var set))
            _currentSet = set;
        // A non-null offer can only have come from _stylishOffers, so the access holds. The outfit
        // is looked up even when the set is unknown; the two halves are checked separately later.
        _currentOutfit = _stylishOffers!.GetOutfit(offer.outfitId);
        if (_currentSet is null || _decorations is null)
            return;
        // A row qualifies when it belongs to the set and isn't owned yet: of a set of five with
        // two owned, three remain.
        foreach (var (id, row) in _decorations.GetStaticModels())
            if (row.set == _currentSet.Id && !_decorations.HasDecoration(id))
                _decorationsToBuy[id] = row;
    }

    /// <summary>The decorations of the set still to buy, in the game data's order.</summary>
    public IReadOnlyCollection<string> DecorationsToBuy => _decorationsToBuy.Keys;

    public bool CanPurchaseDecorationOffer() => _currentSet is { } set && set.AvailableDecorationsCount < MAX_BOUGHT_DECORATIONS_TO_SHOW;

    /// <summary>
    /// One part already owned rules out the whole outfit, since the loop returns at the first
    /// match. An outfit without parts passes, and so does one checked without an inventory.
    /// </summary>
    public bool CanPurchaseOutfitOffer()
    {
        if (_currentOutfit is null)
            return false;
        foreach (var part in _currentOutfit.parts ?? new List<string>())
            if (_inventory?.IsPartInInventory(part) ?? false)
                return false;
        return true;
    }

    public string GetStylishOfferTimeLeftFormatted()
    {
        var left = _currentStylishOffer is { } offer && _stylishOffers is not null ? _stylishOffers.GetOfferTimeLeft(offer) : 0;
        // The time left is held between 0 and int.MaxValue before the cast, so an expired offer
        // can't show a negative time and a huge value can't wrap.
        return ((int)Math.Clamp(left, 0, int.MaxValue)).ToShortReadableTime(2, TIME_UNIT.SECOND, TIME_UNIT.DAY, _cultures);
    }

    public string GetOfferGemsFormatted(string sku) =>
        string.Format(CultureInfo.InvariantCulture, "{0} {1}", (_purchases?.GetInAppGems(sku) ?? 0).ToDotSeparated("N0", _cultures),
            Text("gems", "RESOURCES"));

    public string GetDecorationSetName() => _currentSet is { } set ? Format("UI_SHOP_OFFER_DECO_FORMAT", Text(set.Id, "DECORATIONS")) : "";

    /// <summary>How many pieces the set offer gives: the set's count less those owned.</summary>
    public int DecorationsOffered => _currentSet is { } set ? set.setCount - set.AvailableDecorationsCount : 0;

    /// <summary>
    /// Sums the pieces still to buy, not the whole set, so the figure is what this purchase adds.
    /// Without a status system the sum stays 0 and reads +0.00 in the en-US culture.
    /// </summary>
    public string GetDecorationSetStatusPointsFormatted()
    {
        var sum = 0d;
        if (_status is not null)
            foreach (var row in _decorationsToBuy.Values)
                sum += _status.GetDecorationStatus(row);
        return "+" + sum.ToString("N2", _cultures.CurrentCulture);
    }

    /// <summary>
    /// With the format "icon_{0}" the id SET_Garden becomes icon_garden. Without a set the id
    /// counts as empty and the placeholder gets nothing.
    /// </summary>
    public string GetDecorationSetIconName(string format) => IconName(format, _currentSet?.Id, "SET_");

    public string GetOutfitName() => _currentOutfit?.id is { } id ? Text(id, OutfitStaticModel.TextSheet) : "";

    public string GetOutfitIconName(string format) => IconName(format, _currentOutfit?.id, "SUIT_");

    /// <summary>The icon name of an offered piece: the id without its kind's prefix, in lower case, put into the format.</summary>
    public static string IconName(string format, string? id, string prefix) =>
        string.Format(CultureInfo.InvariantCulture, format, (id ?? "").Replace(prefix, "", StringComparison.Ordinal).ToLowerInvariant());

    /// <summary>
    /// The first style of the first part speaks for the whole outfit. The result is null if there
    /// are no parts, the part isn't in the game data or it has no styles.
    /// </summary>
    public string? GetOutfitPrimaryStyle() =>
        _currentOutfit?.parts is { Count: > 0 } parts && Part(parts[0])?.styleAttributes is { Count: > 0 } styles ? styles[0] : null;

    public string GetOutfitStylePointsFormatted(string? style)
    {
        var sum = 0f;
        foreach (var id in _currentOutfit?.parts ?? new List<string>())
            if (Part(id) is { } part)
                sum += part.GetStyleValue(style);
        // Rounded down once, after the sum: parts worth 2.6 and 1.7 give 4.3 and so +4, where
        // rounding them one by one would give +3.
        return "+" + ((int)Math.Floor(sum)).ToDotSeparated("N0", _cultures);
    }

    public static string GetStyleIconName(string? style) => "icon_style_" + (style ?? "").ToLowerInvariant();

    // Grants, each after its purchase was confirmed.
    public void OnRobotPurchased() => Grant(() => _shop?.OnPurchased(OfferKind.Robot));
    public void OnMentorPurchased() => Grant(() => _shop?.OnPurchased(OfferKind.Mentor));
    public void OnNoAdsPurchased() => Grant(() => _shop?.OnPurchased(OfferKind.NoAds));
    public void OnAdvantagesComboPurchased() => Grant(() => _shop?.OnComboPurchased());

    public void OnDecorationSetPurchased() => Grant(() => ShowReceivedElements(AddDecorationToInventory(), new List<string>()));

    public void OnOutfitPurchased() => Grant(() => ShowReceivedElements(new List<string>(), AddOutfitToInventory()));

    public void OnOutfitDecoComboPurchased() => Grant(() =>
    {
        // Both additions come before the one popup, which then lists the set's pieces and the
        // outfit's parts together.
        var parts = AddOutfitToInventory();
        ShowReceivedElements(AddDecorationToInventory(), parts);
    });

    public void OnSuperOfferComboPurchased() => Grant(() =>
    {
        var parts = AddOutfitToInventory();
        var decorations = AddDecorationToInventory();
        // The items are added and the shop has its combo before the popup is asked for, so the
        // grant is complete even when there is no UI system to show it.
        _shop?.OnComboPurchased();
        ShowReceivedElements(decorations, parts);
    });

    private void Grant(Action grant)
    {
        // The listener is called after the grant so that it reads the new ownership; if the grant
        // throws, it isn't called. It runs as soon as the grant returns, not from the gift popup's
        // close callback.
        grant();
        _purchasesListener?.OnAnyPurchaseDone();
    }

    private List<string> AddDecorationToInventory()
    {
        var added = new List<string>();
        // The limit is tested once, before the loop, so pieces added below can't stop the rest
        // when the owned count reaches 3. An empty result means nothing was added.
        if (_currentStylishOffer is null || _currentSet is not { AvailableDecorationsCount: < MAX_BOUGHT_DECORATIONS_TO_SHOW } || _decorations is null)
            return added;
        foreach (var id in _decorationsToBuy.Keys.ToList())
            if (!_decorations.HasDecoration(id) && _decorations.AddDecoration(id))
                added.Add(id);
        return added;
    }

    private List<string> AddOutfitToInventory()
    {
        var added = new List<string>();
        // CanPurchaseOutfitOffer is false without an outfit, which is what makes the
        // null-forgiving access below hold.
        if (_currentStylishOffer is null || !CanPurchaseOutfitOffer() || _inventory is null)
            return added;
        foreach (var part in _currentOutfit!.parts ?? new List<string>())
            if (_inventory.TryAddPartToInventory(part))
                added.Add(part);
        return added;
    }

    /// <summary>Decorations first, then parts; once the gift popup has closed the waiting popup goes at once.</summary>
    private void ShowReceivedElements(List<string> decorations, List<string> parts)
    {
        var gifts = decorations.Select(GiftData.Decoration).Concat(parts.Select(GiftData.CustomPart)).ToList();
        if (_uiSystem is null)
            return;
        _uiSystem.ShowReceiveGiftPopup(gifts, () => _uiSystem.HideServerResponsePopup(0f, null));
    }

    private CustomPartStaticModel? Part(string id) => _gameData?.customParts.TryGetValue(id, out var part) == true ? part : null;

    private string Text(string key, string sheet = Sheet)
    {
        // An absent localization and an empty text both end in the key, so a missing translation
        // shows up as its key and not as a blank label.
        var text = _localization?.Get(key, sheet) ?? "";
        return text.Length > 0 ? text : key;
    }

    /// <summary>
    /// When the text is missing, the key itself serves as the format; a key without placeholders is
    /// printed as it is and the values are dropped.
    /// </summary>
    private string Format(string key, params object[] values) => string.Format(CultureInfo.InvariantCulture, Text(key), values);
}
