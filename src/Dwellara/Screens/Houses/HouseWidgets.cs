/*
 * Holds the pieces the house list is made of: a house row, the dotted path between rows, the strip
 * of decoration sets inside a row, and one set icon. Each is built once as a template by its
 * static factory and then copied by a pool, so an instance is used again for different houses and
 * must be reset before it is filled. HouseMenu drives the rows through Initialize,
 * SubscribeToEvents and Refresh; a for-sale or locked row in turn asks its set strip to refresh,
 * which spawns the icons. Pictures come from HouseIcons, texts from the localization, and prices
 * and sets from the adapter.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.Game.GameData;
using Dwellara.Home.Houses;
using Dwellara.Kernel.Utils;
using Dwellara.UI;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;

namespace Dwellara.Screens.Houses;

/// <summary>
/// One house of the area's path: its picture, name and reference, and what the player can do with it: nothing (owned),
/// buy it (for sale), wait for a status level (locked), or guess at it (the hidden house at the top). A house for sale
/// or locked lists the decoration sets it brings, with a button to see them.
/// </summary>
public sealed class HouseWidget : Behaviour
{
    /// <summary>
    /// Serves both as the hidden row's key in the menu's dictionary and as its entry in ListOrder,
    /// so no real house may have this id.
    /// </summary>
    public const string HideKey = "HIDE";
    public const string HousesSheet = "HOUSES";
    public const string LockedDescriptionKey = "UI_HOUSE_LOCKED_DESCRIPTION";
    public const string HideDescriptionKey = "UI_HOUSE_HIDE_DESCRIPTION";
    public const string HideLastDescriptionKey = "UI_HOUSE_HIDE_LAST_DESCRIPTION";
    public static readonly Vector2 Size = new(940f, 480f);

    public GameObject? _nameTag;
    public GameObject? _descriptionTag;
    public GameObject? _hideDescriptionTag;
    public GameObject? _ownedTag;
    public GameObject? _forSaleTag;
    public GameObject? _lockedTag;
    public GameObject? _lockedDescriptionTag;
    public Text? _lockedDescription;
    public Text? _refLabel;
    public Text? _name;
    public Text? _description;
    public Text? _hideDescription;
    public Image? _houseIcon;
    public ButtonPriceReactive? _buyButton;
    public GameObject? _newDecorationButtonObject;
    public DwellaraButtonBase? _showNewDecorationButton;
    public HouseWidgetSetContent? _newSetsContent;

    private HouseSystem? _houseSystem;
    private HouseUIAdapter? _adapter;
    private DwellaraGameStaticModel? _gameData;
    private DwellaraUISystem? _uiSystem;
    private ILocalization? _localization;
    /// <summary>
    /// Keeps the last house shown until the next Initialize, also while the row waits in the pool;
    /// ResetWidget relies on that.
    /// </summary>
    private HouseStaticModel? _staticModel;
    private Action? _onBuyAction;

    [Inject]
    public void InjectHouse(HouseSystem? houseSystem = null, HouseUIAdapter? adapter = null, DwellaraGameStaticModel? gameData = null,
        DwellaraUISystem? uiSystem = null, ILocalization? localization = null)
    {
        // All of these may be missing. Without the house system a row cannot tell its state and is
        // drawn as the hidden house even when it is given a model.
        _houseSystem = houseSystem;
        _adapter = adapter;
        _gameData = gameData;
        _uiSystem = uiSystem;
        _localization = localization;
    }

    public enum eState { OWNED, FOR_SALE, LOCKED, HIDDEN }

    public eState State { get; private set; }

    public HouseStaticModel? StaticModel => _staticModel;

    public string? RefText => _refLabel?.text;

    public string? NameText => _name?.text;

    /// <summary>
    /// Locked and hidden rows have labels of their own. A locked row also shows its house
    /// description, but what is returned here is the text about the level it waits for.
    /// </summary>
    public string? DescriptionText => State switch
    {
        eState.LOCKED => _lockedDescription?.text,
        eState.HIDDEN => _hideDescription?.text,
        _ => _description?.text,
    };

    /// <summary>
    /// Reads the button's own flag, so the answer is the same while a parent of the row is
    /// inactive.
    /// </summary>
    public bool IsBuyShown => _buyButton is { } b && b.gameObject.activeSelf;

    public bool IsBuyEnabled => IsBuyShown && _buyButton!.interactable;

    public bool IsNewDecorationButtonShown => _newDecorationButtonObject is { activeSelf: true };

    /// <summary>
    /// Told from the sprite's name, which ends in the grey suffix, and not from its pixels.
    /// </summary>
    public bool IsIconGrey => HouseIcons.IsGrey(_houseIcon?.sprite);

    public Sprite? IconSprite => _houseIcon?.sprite;

    public void Initialize(HouseStaticModel? house, int index)
    {
        // Runs before the new model is stored, because a row from the pool may still show the
        // tags, buttons and grey picture of its last house.
        ResetWidget();
        _staticModel = house;
        _newSetsContent?.Initialize();
        if (house is not null && _houseSystem is { } houses)
        {
            _nameTag?.SetActive(true);
            // The place in the area chooses the shape and colours of the picture and takes part in
            // the state test below; the index passed in is used for the reference number.
            var areaIndex = houses.GetHouseIndex(house.id ?? "");
            if (_houseIcon is not null)
                _houseIcon.sprite = HouseIcons.House(house, areaIndex);
            SetText(_name, Localize("HO_" + house.id, HousesSheet));
            SetText(_description, Localize("HO_" + house.id + "_DESCRIPTION", HousesSheet));
            // With the current house at index 2, houses 0 and 1 are owned by their index and house
            // 2 by its id; house 3 is for sale if it is unlocked, otherwise locked. The coloured
            // picture set above stays for owned houses, while the other two states replace it with
            // the grey one.
            if (house.id == houses.LocalId || areaIndex < houses.CurrentHouseIndex)
                SetAsOwnedHouse();
            else if (houses.IsHouseUnlocked(house.id ?? ""))
                SetAsForSaleHouse();
            else
                SetAsLockedHouse(house.levelRequired);
        }
        else
        {
            SetAsHideHouse(index);
        }
        // Padded to three digits whatever the player's language: index 3 gives "REF-003". The
        // hidden row gets a number too, one past the last house row.
        SetText(_refLabel, "REF-" + index.ToString("000", CultureInfo.InvariantCulture));
    }

    /// <summary>Names the row and its picture after the house, so each row of the list is found by its own name.</summary>
    public void Rename(string rowName)
    {
        name = rowName;
        if (_houseIcon is not null)
            _houseIcon.name = rowName + ".Icon";
    }

    public void ResetWidget()
    {
        // Uses the model of the previous house to take the grey off its picture. A fresh row has
        // no model yet and keeps whatever picture it has.
        if (_houseIcon is not null && _staticModel is not null && _houseSystem is not null)
            _houseIcon.sprite = HouseIcons.House(_staticModel, _houseSystem.GetHouseIndex(_staticModel.id ?? ""));
        // Switches off every part that depends on the state, so the SetAs methods only need to
        // switch on their own. A new state-dependent part has to be listed here, or it will linger
        // when the row is used for another house.
        foreach (var part in new[]
                 {
                     _forSaleTag, _buyButton?.gameObject, _lockedTag, _lockedDescriptionTag, _ownedTag, _nameTag, _descriptionTag,
                     _hideDescriptionTag, _newDecorationButtonObject, _newSetsContent?.gameObject,
                 })
            part?.SetActive(false);
    }

    public void SetAsOwnedHouse()
    {
        State = eState.OWNED;
        _ownedTag?.SetActive(true);
        _descriptionTag?.SetActive(true);
    }

    public void SetAsForSaleHouse()
    {
        State = eState.FOR_SALE;
        Grey();
        _forSaleTag?.SetActive(true);
        if (_buyButton is not null)
        {
            _buyButton.gameObject.SetActive(true);
            // Without an adapter the price is set to 0. The button's reaction to it is brought up
            // to date later by Refresh, which the menu calls on each tick.
            _buyButton.SetRequiredPrice(_adapter?.GetHousePrice(_staticModel?.id ?? "") ?? 0d);
        }
        SetDescriptionAndContent();
    }

    public void SetAsLockedHouse(int levelRequired)
    {
        State = eState.LOCKED;
        Grey();
        _lockedTag?.SetActive(true);
        _lockedDescriptionTag?.SetActive(true);
        SetText(_lockedDescription, ScreenTexts.Format(_localization, LockedDescriptionKey, levelRequired));
        _buyButton?.gameObject.SetActive(false);
        SetDescriptionAndContent();
    }

    public void SetAsHideHouse(int index)
    {
        // The index is the number of house rows below. With 12 houses in the game data they have
        // indices 0 to 11, so index 12 means that none is left to come and the last-house text is
        // chosen; index 5 gets the ordinary one. Without game data the ordinary text is used.
        State = eState.HIDDEN;
        if (_houseIcon is not null)
            _houseIcon.sprite = HouseIcons.Hidden();
        _hideDescriptionTag?.SetActive(true);
        // Whether more houses follow is told against every house of the game, not the area's.
        var key = _gameData is { } data && index == data.houses.Count ? HideLastDescriptionKey : HideDescriptionKey;
        SetText(_hideDescription, Localize(key, "UI"));
    }

    public void SetDescriptionAndContent()
    {
        _descriptionTag?.SetActive(true);
        // The sets are those of the adapter's next house, not looked up by this row's id. That
        // matches because the menu shows just one house beyond the current one. When there are no
        // decorations the button stays off, as ResetWidget left it.
        if (_newSetsContent is not null && _newSetsContent.RefreshSets())
            _newDecorationButtonObject?.SetActive(true);
    }

    public void SubscribeToEvents(Action action)
    {
        _onBuyAction = action;
        if (_buyButton?.button is { } buy)
        {
            // Removed before it is added, because a pooled row is subscribed again at each load;
            // otherwise one press would buy as many times as the row has been used.
            buy.onClick.RemoveListener(OnBuyButtonClick);
            buy.onClick.AddListener(OnBuyButtonClick);
        }
        if (_showNewDecorationButton is { } show)
        {
            show.onClick.RemoveListener(OnShowNewDecorationClick);
            show.onClick.AddListener(OnShowNewDecorationClick);
        }
    }

    public void Refresh()
    {
        // Only a row with its buy button showing has anything that changes from tick to tick.
        if (IsBuyShown)
            _buyButton!.Refresh();
    }

    public void OnBuyButtonClick() => _onBuyAction?.Invoke();

    public void OnShowNewDecorationClick()
    {
        // A row without a model, such as the hidden house, has no id and opens nothing.
        if (_staticModel?.id is { } id)
            _uiSystem?.ShowNewDecorationPopup(id);
    }

    private void Grey()
    {
        // The grey picture is registered under its own name beside the coloured one, so swapping
        // the sprite here does not alter the picture other rows may be using.
        if (_houseIcon is not null && _staticModel is not null && _houseSystem is not null)
            _houseIcon.sprite = HouseIcons.GreyHouse(_staticModel, _houseSystem.GetHouseIndex(_staticModel.id ?? ""));
    }

    private string Localize(string key, string sheet)
    {
        // A missing text shows its key, so a house with id "A1" and no translation is labelled
        // "HO_A1" instead of being left blank.
        var text = _localization?.Get(key, sheet) ?? "";
        return text.Length > 0 ? text : key;
    }

    private static void SetText(Text? label, string text)
    {
        if (label is not null)
            label.text = text;
    }

    /// <summary>
    /// The row as a template: the picture on the left with the texts and tags beside it; along the bottom the sets the
    /// house brings, the button that shows them and the buy button (or, locked, the level it waits for).
    /// </summary>
    public static HouseWidget CreateTemplate(RectTransform parent, string name)
    {
        // Texts start at 330, clear of the picture, which is 290 wide around 165 and so spans 20
        // to 310. The strip for sets and buttons is 150 high, so the contents above it have to end
        // by 330 from the top; the description ends at 190 + 130 = 320.
        const float textLeft = 330f;
        const float bottom = 150f;
        var rect = UiFactory.Anchored(parent, name, new Vector2(0.5f, 1f), Vector2.Zero, Size);
        rect.pivot = new Vector2(0.5f, 1f);
        UiFactory.Panel(rect, UiTheme.Paper);
        var widget = rect.gameObject.AddComponent<HouseWidget>();
        var iconRect = UiFactory.Anchored(rect, name + ".Icon", new Vector2(0f, 1f), new Vector2(165f, -30f - 140f), new Vector2(290f, 290f));
        widget._houseIcon = iconRect.gameObject.AddComponent<Image>();
        widget._houseIcon.preserveAspect = true;
        widget._houseIcon.raycastTarget = false;
        widget._refLabel = UiFactory.Label(UiFactory.Anchored(rect, name + ".Ref", new Vector2(1f, 1f), new Vector2(-110f, -30f), new Vector2(180f, 40f)),
            "", UiTheme.CaptionSize, UiTheme.InkSoft, TextAnchor.MiddleRight);

        // The width is given relative to the row: 940 - 530 = 410, so the name runs from 330 to
        // 740, where the reference label begins.
        var nameTag = TopLeft(rect, name + ".NameTag", textLeft, 24f, -textLeft - 200f, 100f);
        widget._nameTag = nameTag.gameObject;
        widget._name = UiFactory.Label(UiFactory.Stretch(nameTag, name + ".Name"), "", UiTheme.BodySize, UiTheme.Ink, TextAnchor.MiddleLeft);

        // The three tags occupy the same spot, which works because a state switches on at most one
        // of them.
        widget._ownedTag = Tag(rect, name + ".Owned", "Your home", UiTheme.Positive, textLeft);
        widget._forSaleTag = Tag(rect, name + ".ForSale", "For sale", UiTheme.Accent, textLeft);
        widget._lockedTag = Tag(rect, name + ".Locked", "Locked", UiTheme.InkSoft, textLeft);

        var description = TopLeft(rect, name + ".Description", textLeft, 190f, -textLeft - 30f, 130f);
        widget._descriptionTag = description.gameObject;
        widget._description = UiFactory.Label(UiFactory.Stretch(description, name + ".DescriptionText"), "", UiTheme.CaptionSize, UiTheme.InkSoft, TextAnchor.UpperLeft);

        var hide = TopLeft(rect, name + ".HideDescription", textLeft, 60f, -textLeft - 30f, Size.Y - 120f);
        widget._hideDescriptionTag = hide.gameObject;
        widget._hideDescription = UiFactory.Label(UiFactory.Stretch(hide, name + ".HideText"), "", UiTheme.BodySize, UiTheme.InkSoft, TextAnchor.MiddleLeft);

        // Locked, the level it waits for stands where the buy button would.
        var locked = UiFactory.Anchored(rect, name + ".LockedDescription", new Vector2(1f, 0f), new Vector2(-185f, bottom / 2f), new Vector2(330f, 120f));
        widget._lockedDescriptionTag = locked.gameObject;
        widget._lockedDescription = UiFactory.Label(UiFactory.Stretch(locked, name + ".LockedText"), "", UiTheme.CaptionSize, UiTheme.Danger, TextAnchor.MiddleLeft);

        // The buy button: a money price at the bottom right.
        var buy = UiFactory.Anchored(rect, UiNames.HouseMenuBuy, new Vector2(1f, 0f), new Vector2(-170f, bottom / 2f), new Vector2(300f, 100f));
        // The caption is empty because the price is a label of its own beside the coin, written by
        // the price component added next.
        var buyButton = UiFactory.Button<DwellaraButtonBase>(buy, "", UiTheme.Positive, UiTheme.OnAccent);
        var price = buy.gameObject.AddComponent<ButtonPriceReactive>();
        price.button = buyButton;
        UiFactory.Icon(UiFactory.Anchored(buy, UiNames.HouseMenuBuy + ".Coin", new Vector2(0f, 0.5f), new Vector2(48f, 0f), new Vector2(60f, 60f)),
            "coin", Dwellara.Engine.Assets.GeneratedIcon.CoinColor);
        // The label is 88 narrower than the 300 wide button and moved 34 to the right, so it spans
        // 78 to 290 and starts where the coin, 60 wide around 48, ends.
        price._textPrice = UiFactory.Label(UiFactory.Rect(buy, UiNames.HouseMenuBuy + ".Price", Vector2.Zero, Vector2.One, new Vector2(34f, 0f), new Vector2(-88f, 0f)),
            "", UiTheme.BodySize, UiTheme.OnAccent);
        widget._buyButton = price;

        // The sets the house brings, and the button that shows every decoration.
        widget._newSetsContent = HouseWidgetSetContent.Create(rect, name + ".Sets", new Vector2(30f, 15f), new Vector2(340f, 130f));
        // Spans 385 to 555, between the set strip, which ends at 370, and the buy button, which
        // starts at 620.
        var show = UiFactory.Anchored(rect, UiNames.HouseMenuNewDecorations, new Vector2(0f, 0f), new Vector2(470f, bottom / 2f), new Vector2(170f, 90f));
        widget._showNewDecorationButton = UiFactory.Button<DwellaraButtonBase>(show, "See all", UiTheme.Secondary, UiTheme.OnAccent, UiTheme.CaptionSize);
        widget._newDecorationButtonObject = show.gameObject;
        // Leaves the template with its state parts off, so a copy shows none of them before
        // Initialize has run.
        widget.ResetWidget();
        return widget;
    }

    private static RectTransform TopLeft(RectTransform row, string name, float left, float top, float widthDelta, float height)
    {
        // Stretches across the row's width with the pivot at the top left, so left and top are
        // distances from that corner, and widthDelta is negative by the margins on both sides
        // together.
        var rect = UiFactory.Rect(row, name, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(left, -top), new Vector2(widthDelta, height));
        rect.pivot = new Vector2(0f, 1f);
        return rect;
    }

    private static GameObject Tag(RectTransform row, string name, string caption, Color color, float left)
    {
        // Positioned by its centre: adding half of the 220 width puts the tag's left edge level
        // with the texts.
        var tag = UiFactory.Anchored(row, name, new Vector2(0f, 1f), new Vector2(left + 110f, -155f), new Vector2(220f, 54f));
        UiFactory.Panel(tag, color);
        UiFactory.Label(UiFactory.Stretch(tag, name + "Label"), caption, UiTheme.CaptionSize, UiTheme.OnAccent);
        return tag.gameObject;
    }
}

/// <summary>The dotted path between two houses; lit up to the house the player can reach.</summary>
public sealed class HousePathWidget : Behaviour
{
    public const int Dots = 4;
    public const float DotScaleSeconds = 0.05f;
    public static readonly Vector2 Size = new(940f, 150f);
    public static readonly Color OnColor = UiTheme.Accent;
    public static readonly Color OffColor = UiTheme.Disabled;

    public RectTransform? _path;
    public Sprite? _onSprite;
    public Sprite? _offSprite;

    /// <summary>
    /// Kept so that a second call to AnimatePath can finish the animation before it.
    /// </summary>
    private Sequence? _sequence;

    public bool IsCompleted { get; private set; }

    public IEnumerable<Image> DotImages()
    {
        // No dot container means no dots, so lighting and animating such a path simply touch
        // nothing. Children without an image are passed over.
        if (_path is null)
            yield break;
        for (var i = 0; i < _path.childCount; i++)
        {
            if (_path.GetChild(i).GetComponent<Image>() is { } image)
                yield return image;
        }
    }

    public void SetPathCompleted(bool completed)
    {
        IsCompleted = completed;
        foreach (var dot in DotImages())
            Light(dot, completed);
    }

    /// <summary>The dots light up one by one from the bottom, each popping back to its size.</summary>
    public Sequence AnimatePath()
    {
        // Takes effect while the sequence is being built, not when it plays, so in the menu a path
        // that was loaded as lit is already dark during the opening wait.
        SetPathCompleted(false);
        _sequence?.Complete();
        var sequence = Tweens.Sequence();
        _sequence = sequence;
        var dots = new List<Image>(DotImages());
        // The children run from top to bottom, as CreateTemplate makes them, while the light has
        // to climb from the current house to the next.
        dots.Reverse();
        foreach (var dot in dots)
        {
            var image = dot;
            // A callback lights the dot, then it shrinks from 1.1 to its normal size before the
            // next one starts. Four dots at 0.05 s take 0.2 s in all.
            sequence.AppendCallback(() => Light(image, true));
            sequence.Append(image.transform.DOScale(Vector3.One, DotScaleSeconds).From(new Vector3(1.1f, 1.1f, 1f)));
        }
        // Set only when the last dot has finished, so the path does not count as completed while
        // it is still lighting up.
        sequence.AppendCallback(() => IsCompleted = true);
        return sequence;
    }

    private void Light(Image dot, bool on)
    {
        dot.sprite = on ? _onSprite : _offSprite;
        dot.color = on ? OnColor : OffColor;
    }

    public static HousePathWidget CreateTemplate(RectTransform parent, string name)
    {
        var rect = UiFactory.Anchored(parent, name, new Vector2(0.5f, 1f), Vector2.Zero, Size);
        rect.pivot = new Vector2(0.5f, 1f);
        var widget = rect.gameObject.AddComponent<HousePathWidget>();
        var path = UiFactory.Stretch(rect, name + ".Dots");
        widget._path = path;
        var sprite = UiTheme.MakeRounded(11);
        // Lit and unlit dots use the same sprite in this template, so what tells them apart is the
        // colour set in Light.
        widget._onSprite = sprite;
        widget._offSprite = sprite;
        for (var i = 0; i < Dots; i++)
        {
            // Each dot sits in the middle of its quarter of the 150 height: 56.25, 18.75, -18.75
            // and -56.25 from the centre, top first. The x offset alternates between -12 and 12 to
            // make the trail wind.
            var y = Size.Y / 2f - (i + 0.5f) * (Size.Y / Dots);
            var dot = UiFactory.Anchored(path, name + ".Dot" + i.ToString(CultureInfo.InvariantCulture), new Vector2(0.5f, 0.5f),
                new Vector2((i % 2 == 0 ? -1f : 1f) * 12f, y), new Vector2(24f, 24f));
            var image = dot.gameObject.AddComponent<Image>();
            image.sprite = sprite;
            image.raycastTarget = false;
        }
        widget.SetPathCompleted(false);
        return widget;
    }
}

/// <summary>The row of set icons a house brings, with how many decorations come with them.</summary>
public sealed class HouseWidgetSetContent : Behaviour
{
    public const string SetsLabelKey = "UI_HOUSE_NEW_SETS_LABEL";
    public const int PoolSize = 2;

    public RectTransform? _widgetContainer;
    public NewSetWidget? _setWidgetTemplate;
    public RectTransform? _scrollRectTransform;
    public Text? _setCountLabel;

    private IContainer? _container;
    private HouseUIAdapter? _adapter;
    private ILocalization? _localization;
    private InternalPool<NewSetWidget>? _widgetPool;
    /// <summary>
    /// The icons now out of the pool, in the order shown; HideColors needs this list to give them
    /// back.
    /// </summary>
    private List<NewSetWidget> _widgets = new();

    [Inject]
    public void InjectSets(IContainer container, HouseUIAdapter? adapter = null, ILocalization? localization = null)
    {
        _container = container;
        _adapter = adapter;
        _localization = localization;
    }

    public IReadOnlyList<NewSetWidget> Widgets => _widgets;

    public string? CountText => _setCountLabel?.text;

    public void Initialize()
    {
        // The row calls this each time it is filled, so the strip begins with an empty list and a
        // new pool.
        _widgets = new List<NewSetWidget>();
        // Without a template, a parent or an injection container there is no pool, and RefreshSets
        // then shows the count but no icons.
        if (_setWidgetTemplate is not null && _widgetContainer is not null && _container is not null)
            _widgetPool = new InternalPool<NewSetWidget>(_setWidgetTemplate, _widgetContainer, PoolSize, _container);
        // The list was just replaced and no longer knows icons from earlier use, so they are found
        // through the hierarchy, inactive ones included, and switched off.
        foreach (var icon in _widgetContainer?.GetComponentsInChildren<NewSetWidget>(includeInactive: true) ?? Array.Empty<NewSetWidget>())
            icon.gameObject.SetActive(false);
    }

    /// <summary>Shows the next house's sets; false, hidden, when it brings no decoration.</summary>
    public bool RefreshSets()
    {
        // Icons from the previous refresh go back first; otherwise the new ones would be laid over
        // them from the same left edge.
        HideColors();
        var decorations = _adapter?.GetUnlockedDecorationFromNextHouse() ?? new List<DecorationStaticModel>();
        if (decorations.Count == 0)
        {
            gameObject.SetActive(false);
            return false;
        }
        gameObject.SetActive(true);
        // Counts single decorations and not sets: five decorations spread over two sets give the
        // number 5 above two icons.
        if (_setCountLabel is not null)
            _setCountLabel.text = ScreenTexts.Format(_localization, SetsLabelKey, decorations.Count);
        // Runs along the left edges while positions are centres: with icons 76 wide and a gap of 8
        // the centres lie at 38, 122, 206 and so on.
        var x = 0f;
        // The adapter cannot be null here: without one the decoration list is empty and the method
        // has already returned.
        foreach (var set in _adapter!.GetUnlockedDecorationSetsFromNextHouse().Values)
        {
            if (_widgetPool is null)
                break;
            var widget = _widgetPool.Spawn();
            widget.transform.SetParent(_widgetContainer, false);
            ((RectTransform)widget.transform).anchoredPosition = new Vector2(x + NewSetWidget.Size.X / 2f, 0f);
            x += NewSetWidget.Size.X + 8f;
            widget.Initialize(set);
            _widgets.Add(widget);
        }
        return true;
    }

    public void HideColors()
    {
        // Despawned before the list is cleared, as the list is the only record of which icons are
        // out.
        foreach (var widget in _widgets)
            _widgetPool?.Despawn(widget);
        _widgets.Clear();
    }

    public void Dispose()
    {
        // The icons have to return while the pool still exists. Afterwards the pool is null, so a
        // later refresh draws no icons until Initialize makes another.
        HideColors();
        _widgetPool?.Dispose();
        _widgetPool = null;
    }

    public static HouseWidgetSetContent Create(RectTransform row, string name, Vector2 bottomLeft, Vector2 size)
    {
        var rect = UiFactory.Anchored(row, name, Vector2.Zero, bottomLeft, size);
        // With the pivot in its corner, the position given is the strip's bottom left corner and
        // not its centre.
        rect.pivot = Vector2.Zero;
        rect.anchoredPosition = bottomLeft;
        var content = rect.gameObject.AddComponent<HouseWidgetSetContent>();
        content._setCountLabel = UiFactory.Label(UiFactory.Rect(rect, name + ".Count", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -20f),
            new Vector2(0f, 40f)), "", UiTheme.CaptionSize, UiTheme.Ink, TextAnchor.MiddleLeft);
        // The icons take the lower 90 and the count the upper 40, which together fill the height
        // of 130 the house row passes in.
        var icons = UiFactory.Rect(rect, name + ".Icons", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 45f), new Vector2(0f, 90f));
        icons.pivot = new Vector2(0.5f, 0.5f);
        // Cuts off icons past the strip's width. In 340 four icons fit whole, as 4 × 76 + 3 × 8 =
        // 328; a fifth would start at 336.
        icons.gameObject.AddComponent<RectMask2D>();
        content._scrollRectTransform = icons;
        var list = UiFactory.Rect(icons, name + ".List", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(10f, 90f));
        // The pivot and anchor on the left edge make RefreshSets' x offsets count from the left
        // end of the strip; the list's own width of 10 plays no part.
        list.pivot = new Vector2(0f, 0.5f);
        content._widgetContainer = list;
        var templates = UiFactory.Stretch(rect, name + ".Templates");
        content._setWidgetTemplate = NewSetWidget.CreateTemplate(templates, name + ".SetIcon");
        templates.gameObject.SetActive(false);
        return content;
    }
}

/// <summary>One decoration set's icon.</summary>
public sealed class NewSetWidget : Behaviour
{
    public static readonly Vector2 Size = new(76f, 76f);

    public Image? _setIcon;

    private DecorationSetStaticModel? _set;

    public DecorationSetStaticModel? Set => _set;

    public void Initialize(DecorationSetStaticModel set)
    {
        // The picture is painted the first time a set is asked for and then found by name, so
        // filling a pooled icon again with a known set is cheap.
        _set = set;
        if (_setIcon is not null)
            _setIcon.sprite = HouseIcons.Set(set);
    }

    public static NewSetWidget CreateTemplate(RectTransform parent, string name)
    {
        var rect = UiFactory.Anchored(parent, name, new Vector2(0f, 0.5f), Vector2.Zero, Size);
        var widget = rect.gameObject.AddComponent<NewSetWidget>();
        widget._setIcon = rect.gameObject.AddComponent<Image>();
        widget._setIcon.preserveAspect = true;
        widget._setIcon.raycastTarget = false;
        return widget;
    }
}
