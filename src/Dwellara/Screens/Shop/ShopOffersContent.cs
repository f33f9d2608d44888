/*
 * Runs the page of special offers: three groups of cards whose contents and visibility follow one
 * shared ShopOffersUIAdapter. Inject comes first and hands the adapter to the groups and the
 * services to their cards; InitializeAfterCareer then fills the cards that depend on the career
 * area, and PreShow those for the current stylish offer. Cards report purchases to the adapter's
 * callbacks, and the page, as the adapter's listener, answers with RefreshVisuals on each group.
 * That method decides from the adapter's state what is shown, while Tick updates countdowns and
 * gem buttons.
 */
using System;
using System.Collections.Generic;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.UI;
using Dwellara.Game.Offers;
using Dwellara.Kernel.Utils;
using Dwellara.Screens.Offers;
using Dwellara.UI.Look;

namespace Dwellara.Screens.Shop;

/// <summary>The offers page: the advantages, the stylish offer and the super offer, refreshed after every grant.</summary>
public sealed class ShopOffersContent : Behaviour, ShopOffersUIAdapter.IPurchasesListener
{
    public AdvantagesOfferGroup? _advantagesOfferGroup;
    public DecoClothesOfferGroup? _decoClothesOfferGroup;
    public SuperOfferGroup? _superOfferGroup;

    private ShopOffersUIAdapter? _offersAdapter;

    public ShopOffersUIAdapter? Adapter => _offersAdapter;

    /// <summary>
    /// Must run before InitializeAfterCareer, which does nothing without an adapter and whose cards
    /// read their prices from the shop handed on here.
    /// </summary>
    public void Inject(ShopOffersUIAdapter? adapter, ILocalization? localization, ICultureProvider? cultures)
    {
        _offersAdapter = adapter;
        foreach (var group in Groups())
            group.Inject(adapter, localization, cultures ?? CultureProvider.EnUs);
    }

    /// <summary>
    /// Skips the groups that are not assigned, but not the inactive ones, so a group that hid
    /// itself is still refreshed and can show itself again.
    /// </summary>
    private IEnumerable<OfferGroupBase> Groups()
    {
        if (_advantagesOfferGroup is not null)
            yield return _advantagesOfferGroup;
        if (_decoClothesOfferGroup is not null)
            yield return _decoClothesOfferGroup;
        if (_superOfferGroup is not null)
            yield return _superOfferGroup;
    }

    public void InitializeAfterCareer()
    {
        if (_offersAdapter is null)
            return;
        // An empty string replaces a missing area because the groups lower-case it for sprite
        // names, which null would break.
        var area = _offersAdapter.Shop?.CareerAreaId ?? "";
        _offersAdapter.SetCurrentCareerData(area);
        _advantagesOfferGroup?.InitializeAfterCareer(area);
        _superOfferGroup?.InitializeAfterCareer(area);
    }

    public void SubscribeToEvents()
    {
        foreach (var group in Groups())
            group.SubscribeToEvents();
        _offersAdapter?.SetListener(this);
    }

    public void UnsubscribeToEvents()
    {
        foreach (var group in Groups())
            group.UnsubscribeToEvents();
        _offersAdapter?.SetListener(null);
    }

    public void PreShow()
    {
        // The order matters: the adapter refreshes the stylish offer, the group then loads its ids
        // and prices into the cards, and RefreshVisuals comes last to decide what is shown.
        // Loading the cards first could leave them with the previous offer.
        _offersAdapter?.RefreshStylishOffer();
        _decoClothesOfferGroup?.RefreshStylishOffer();
        RefreshVisuals();
    }

    public void Tick(float deltaTime)
    {
        // The countdowns and gem prices belong to the stylish offer, so without one there is
        // nothing to update.
        if (_offersAdapter?.CurrentStylishOffer is null)
            return;
        _decoClothesOfferGroup?.Tick(deltaTime);
        _superOfferGroup?.Tick(deltaTime);
    }

    public void RefreshVisuals()
    {
        foreach (var group in Groups())
            group.RefreshVisuals();
    }

    public void OnAnyPurchaseDone() => RefreshVisuals();
}

/// <summary>What the three groups share: the adapter, the texts and their widgets' buy buttons.</summary>
public abstract class OfferGroupBase : Behaviour
{
    protected ShopOffersUIAdapter? _adapter;
    protected ILocalization? _localization;
    protected ICultureProvider _cultures = CultureProvider.EnUs;
    protected string _lastTimePrinted = "";

    public void Inject(ShopOffersUIAdapter? adapter, ILocalization? localization, ICultureProvider cultures)
    {
        _adapter = adapter;
        _localization = localization;
        _cultures = cultures;
        // The card's type decides its service: store cards get the shop, gem cards the purchases
        // controller. A null adapter takes them away again.
        foreach (var widget in Widgets())
            if (widget is OfferPurchaseWidget store)
                store._shop = adapter?.Shop;
            else if (widget is OfferPremiumPurchaseWidget premium)
                premium._purchases = adapter?.Purchases;
    }

    protected abstract IEnumerable<OfferWidgetBase> Widgets();

    public void SubscribeToEvents()
    {
        foreach (var widget in Widgets())
            widget.SubscribeToEvents();
    }

    public void UnsubscribeToEvents()
    {
        foreach (var widget in Widgets())
            widget.UnsubscribeToEvents();
    }

    public abstract void RefreshVisuals();

    protected string Text(string key, string sheet = ShopOffersUIAdapter.Sheet)
    {
        // A missing or empty translation falls back to the key, so the label shows something and
        // Format still gets a valid pattern: a key such as UI_SHOP_OFFER_DECO_COUNT has no braces
        // and comes out unchanged.
        var text = _localization?.Get(key, sheet) ?? "";
        return text.Length > 0 ? text : key;
    }

    /// <summary>
    /// Numbers are written the invariant way. A translation may only use placeholders for the
    /// values passed, as string.Format throws on an index beyond them.
    /// </summary>
    protected string Format(string key, params object[] values) => string.Format(System.Globalization.CultureInfo.InvariantCulture, Text(key), values);

    protected static void SetText(Text? label, string text)
    {
        if (label is not null)
            label.text = text;
    }

    protected static void Show(Behaviour? widget, bool shown) => widget?.gameObject.SetActive(shown);
}

/// <summary>The robot, the mentor, no ads, and the three together while none of them is owned.</summary>
public sealed class AdvantagesOfferGroup : OfferGroupBase
{
    public const string ROBOT_SKU = "dwellara_rob";
    public const string MENTOR_SKU = "dwellara_ment";
    public const string NOADS_SKU = "dwellara_no_ads";
    public const string COMBO_SKU = "dwellara_combo";
    /// <summary>
    /// 43200 / 3600 = 12 hours; this class uses it just for the robot's description text.
    /// </summary>
    public const int RobotSeconds = 43200;

    public OfferPurchaseWidget? _robotWidget;
    public OfferPurchaseWidget? _mentorWidget;
    public OfferPurchaseWidget? _noAdsWidget;
    public OfferPurchaseWidget? _comboWidget;
    public Text? _comboMentorLabel;
    public Text? _comboGemsLabel;

    protected override IEnumerable<OfferWidgetBase> Widgets()
    {
        // Inject and the subscriptions go through this list, so a new card has to be added here to
        // get its shop and its click listener.
        foreach (var widget in new[] { _robotWidget, _mentorWidget, _noAdsWidget, _comboWidget })
            if (widget is not null)
                yield return widget;
    }

    public void InitializeAfterCareer(string areaId)
    {
        var adapter = _adapter;
        if (adapter is null)
            return;
        _robotWidget?.Initialize(ROBOT_SKU, "ROBOT_OFFERS", adapter.OnRobotPurchased);
        _mentorWidget?.Initialize(MENTOR_SKU, "MENTOR_OFFERS", adapter.OnMentorPurchased);
        _noAdsWidget?.Initialize(NOADS_SKU, "NOADS_OFFERS", adapter.OnNoAdsPurchased);
        _comboWidget?.Initialize(COMBO_SKU, "COMBO_OFFERS", adapter.OnAdvantagesComboPurchased);
        _mentorWidget?.SetGradientColor(GameColors.Library.GetAssociatedColor(GameColors.CareerKey(areaId)));
        // Lower-casing keeps one sprite name per area: "Fashion" gives "offer_mentor_fashion", and
        // the invariant form gives the same name under every system culture. The mentor card and
        // the combo card share this sprite.
        var icon = OfferIcons.Get("offer_mentor_" + areaId.ToLowerInvariant(), OfferArt.Mentor);
        _mentorWidget?.SetIcon(icon);
        _comboWidget?.SetIcon(icon);
        _mentorWidget?.SetTitleAndDescription(adapter.MentorName, adapter.MentorDescription);
        SetText(_comboMentorLabel, adapter.MentorName);
        SetText(_comboGemsLabel, adapter.GetOfferGemsFormatted(COMBO_SKU));
        // The null title leaves the robot's title untouched. The long form of the duration takes a
        // localization, so the short form is used when there is none.
        _robotWidget?.SetTitleAndDescription(null, Format("UI_SHOP_ROBOT_DESC",
            (_localization is null
                ? RobotSeconds.ToShortReadableTime(1, TIME_UNIT.SECOND, TIME_UNIT.DAY, _cultures)
                : RobotSeconds.ToLongReadableTime(1, TIME_UNIT.SECOND, TIME_UNIT.DAY, _cultures, _localization)).ToLowerInvariant()));
    }

    public override void RefreshVisuals()
    {
        var robot = _adapter?.Owns(OfferKind.Robot) ?? false;
        var mentor = _adapter?.Owns(OfferKind.Mentor) ?? false;
        var noAds = _adapter?.Owns(OfferKind.NoAds) ?? false;
        _robotWidget?.RefreshVisuals(robot);
        _mentorWidget?.RefreshVisuals(mentor);
        _noAdsWidget?.RefreshVisuals(noAds);
        // Owning just one advantage hides the combo: with no ads owned alone, that card is dimmed
        // and ticked, robot and mentor stay on sale and the combo goes. A combo that shows is thus
        // never marked as bought.
        var combo = !robot && !mentor && !noAds;
        Show(_comboWidget, combo);
        if (combo)
            _comboWidget?.RefreshVisuals(false);
    }
}

/// <summary>The stylish offer: its decoration set, its outfit, and both together, bought with gems.</summary>
public sealed class DecoClothesOfferGroup : OfferGroupBase
{
    public OfferPremiumPurchaseWidget? _decoWidget;
    public OfferPremiumPurchaseWidget? _outfitWidget;
    public OfferPremiumPurchaseWidget? _comboWidget;
    public Text? _comboDecoLabel;
    public Text? _comboOutfitLabel;
    public Image? _comboDecoImage;
    public Text? _decoStatusLabel;
    public Text? _outfitStyleLabel;
    public Image? _outfitStyleImage;
    public Text[] _timerLabels = Array.Empty<Text>();

    protected override IEnumerable<OfferWidgetBase> Widgets()
    {
        foreach (var widget in new[] { _decoWidget, _outfitWidget, _comboWidget })
            if (widget is not null)
                yield return widget;
    }

    /// <summary>
    /// Loads the current offer's ids, gem prices and callbacks into the cards. It hides the group
    /// when there is no offer but never shows it; RefreshVisuals does that.
    /// </summary>
    public void RefreshStylishOffer()
    {
        var offer = _adapter?.CurrentStylishOffer;
        if (offer is null)
        {
            gameObject.SetActive(false);
            return;
        }
        var adapter = _adapter!;
        var set = offer.decoSetId ?? "";
        var outfit = offer.outfitId ?? "";
        _decoWidget?.Initialize(new List<string> { set }, StylishOfferSystem.DecoOffersContext, offer.decoSetPrice, adapter.OnDecorationSetPurchased);
        _outfitWidget?.Initialize(new List<string> { outfit }, StylishOfferSystem.OutfitOffersContext, offer.outfitPrice, adapter.OnOutfitPurchased);
        // The combo's ids go set first, outfit second, with the offer's own combo price, not a sum
        // worked out here.
        _comboWidget?.Initialize(new List<string> { set, outfit }, StylishOfferSystem.StyleComboOffersContext, offer.comboPrice,
            adapter.OnOutfitDecoComboPurchased);
    }

    public override void RefreshVisuals()
    {
        var adapter = _adapter;
        if (adapter?.CurrentStylishOffer is null)
        {
            gameObject.SetActive(false);
            return;
        }
        var deco = false;
        // The set is offered while there is one and its count stays below the limit; at the limit
        // the card goes. Its texts are loaded only when it is offered.
        if (adapter.CurrentSet is { } set && set.AvailableDecorationsCount < ShopOffersUIAdapter.MAX_BOUGHT_DECORATIONS_TO_SHOW)
        {
            deco = true;
            RefreshSetData();
        }
        var outfit = adapter.CanPurchaseOutfitOffer();
        if (outfit)
            RefreshOutfitData();
        // With one of the two left, its card stays and the combo goes; with neither, the whole
        // group is hidden. What is not on offer is hidden rather than ticked, hence the false
        // passed to each card below.
        gameObject.SetActive(deco || outfit);
        Show(_decoWidget, deco);
        Show(_outfitWidget, outfit);
        Show(_comboWidget, deco && outfit);
        _decoWidget?.RefreshVisuals(false);
        _outfitWidget?.RefreshVisuals(false);
        _comboWidget?.RefreshVisuals(false);
        RefreshTimers();
    }

    private void RefreshSetData()
    {
        var adapter = _adapter!;
        var title = adapter.GetDecorationSetName();
        _decoWidget?.SetTitleAndDescription(title, Format("UI_SHOP_OFFER_DECO_COUNT", adapter.DecorationsOffered));
        SetText(_comboDecoLabel, title);
        // The name alone cannot tell a set from an outfit, as both are built from "offer_{0}", so
        // the art is passed along.
        _decoWidget?.SetIcon(OfferIcons.Get(adapter.GetDecorationSetIconName("offer_{0}"), OfferArt.DecorationSet));
        if (_comboDecoImage is not null)
            _comboDecoImage.sprite = OfferIcons.Get(adapter.GetDecorationSetIconName("offer_combo_{0}1"), OfferArt.DecorationSet);
        SetText(_decoStatusLabel, adapter.GetDecorationSetStatusPointsFormatted());
    }

    private void RefreshOutfitData()
    {
        var adapter = _adapter!;
        var name = adapter.GetOutfitName();
        _outfitWidget?.SetTitleAndDescription(name, Format("UI_SHOP_OFFER_CLOTHES_COUNT", adapter.CurrentOutfit?.ItemCount ?? 0));
        SetText(_comboOutfitLabel, name);
        _outfitWidget?.SetIcon(OfferIcons.Get(adapter.GetOutfitIconName("offer_{0}"), OfferArt.Outfit));
        _comboWidget?.SetIcon(OfferIcons.Get(adapter.GetOutfitIconName("offer_mannequin_{0}"), OfferArt.Mannequin));
        // One style is picked for both the points and the icon, so that the two agree.
        var style = adapter.GetOutfitPrimaryStyle();
        SetText(_outfitStyleLabel, adapter.GetOutfitStylePointsFormatted(style));
        if (_outfitStyleImage is not null)
            _outfitStyleImage.sprite = StyleIcons.Get(ShopOffersUIAdapter.GetStyleIconName(style), style);
    }

    public void Tick(float deltaTime)
    {
        _decoWidget?.RefreshButton();
        _outfitWidget?.RefreshButton();
        _comboWidget?.RefreshButton();
        RefreshTimers();
    }

    public void RefreshTimers()
    {
        var text = _adapter?.GetStylishOfferTimeLeftFormatted() ?? "";
        // Tick comes here each time, but the labels are written just when the text changes.
        // _timerLabels must hold no null entries, as they are not checked.
        if (text == _lastTimePrinted)
            return;
        _lastTimePrinted = text;
        foreach (var label in _timerLabels)
            label.text = text;
    }
}

/// <summary>Everything together: the advantages with the stylish offer's set (and its outfit while it can be bought).</summary>
public sealed class SuperOfferGroup : OfferGroupBase
{
    public const string COMBO_SKU = "dwellara_super_combo";

    public OfferPurchaseWidget? _comboWidget;
    public Text? _comboMentorLabel;
    public Text? _comboOutfitLabel;
    public Text? _comboDecoLabel;
    public Text? _comboGemsLabel;
    public Image? _decoIconImage;
    public Image? _outfitIconImage;
    public Text? _timerLabel;

    protected override IEnumerable<OfferWidgetBase> Widgets()
    {
        if (_comboWidget is not null)
            yield return _comboWidget;
    }

    public void InitializeAfterCareer(string areaId)
    {
        if (_adapter is null)
            return;
        _comboWidget?.Initialize(COMBO_SKU, "SUPERCOMBO_OFFERS", _adapter.OnSuperOfferComboPurchased);
        _comboWidget?.SetIcon(OfferIcons.Get("offer_combo_mentor_" + areaId.ToLowerInvariant(), OfferArt.Super));
        SetText(_comboMentorLabel, _adapter.MentorName);
        SetText(_comboGemsLabel, _adapter.GetOfferGemsFormatted(COMBO_SKU));
    }

    public override void RefreshVisuals()
    {
        var adapter = _adapter;
        // Needs a stylish offer, a set that can still be bought and no advantage owned: the bundle
        // includes the advantages, so owning one of them takes it off the page.
        var shown = adapter is { CurrentStylishOffer: not null } && adapter.CanPurchaseDecorationOffer() && !adapter.OwnsAnyAdvantage;
        gameObject.SetActive(shown);
        if (!shown)
            return;
        // The outfit is optional: without it the bundle stays on sale and only its outfit label
        // and picture are hidden.
        var outfit = adapter!.CanPurchaseOutfitOffer();
        _comboOutfitLabel?.gameObject.SetActive(outfit);
        _outfitIconImage?.gameObject.SetActive(outfit);
        if (outfit)
        {
            SetText(_comboOutfitLabel, adapter.GetOutfitName());
            if (_outfitIconImage is not null)
                _outfitIconImage.sprite = OfferIcons.Get(adapter.GetOutfitIconName("offer_mannequin_{0}"), OfferArt.Mannequin);
        }
        SetText(_comboDecoLabel, adapter.GetDecorationSetName());
        // The ending 2 keeps this sprite's name apart from the stylish combo's, which ends in 1,
        // so each has its own entry in the library.
        if (_decoIconImage is not null)
            _decoIconImage.sprite = OfferIcons.Get(adapter.GetDecorationSetIconName("offer_combo_{0}2"), OfferArt.DecorationSet);
        _comboWidget?.RefreshVisuals(false);
        RefreshTimers();
    }

    public void Tick(float deltaTime) => RefreshTimers();

    public void RefreshTimers()
    {
        var text = _adapter?.GetStylishOfferTimeLeftFormatted() ?? "";
        // The last text is kept per group, so this label is written even when the stylish group
        // has already shown the same time.
        if (text == _lastTimePrinted)
            return;
        _lastTimePrinted = text;
        SetText(_timerLabel, text);
    }
}
