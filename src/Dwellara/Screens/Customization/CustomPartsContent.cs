/*
 * Splits the parts of a type into pages of buttons and lets the player flip through them, try them
 * on and unlock them. ShowParts fills pooled pages and lays them side by side in one content rect.
 * A tap travels from button to OnCustomPartClick, which equips the part at once or after a video,
 * and the pages then reread their state from the customization adapter. Arrows and swipes both end
 * in SetNewIndex, which slides the content and refuses moves while a slide runs. Initialize must
 * come before ShowParts, since it builds the page pool.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Dwellara.Data.Currency;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.Engine.UI.Events;
using Dwellara.Game.GameData;
using Dwellara.Game.Utils;
using Dwellara.UI;
using Dwellara.UI.Framework;
using Dwellara.UI.Widgets;

namespace Dwellara.Screens.Customization;

/// <summary>
/// The parts of one type as pages of part buttons, flipped by a swipe or the arrows. A tap tries the part on; a part
/// the player neither owns nor can pay for asks for a video first.
/// </summary>
public sealed class CustomPartsContent : Behaviour, HorizontalSwipeHelper.IEventsListener
{
    public const float SnapDuration = 0.3f;
    public const float DotDuration = 0.2f;
    public const string LeftSound = "pagination_left";
    public const string RightSound = "pagination_right";

    public RectTransform? _scrollRect;
    public RectTransform? _partBlockContent;
    public CustomPartsBlockWidget? _pageTemplate;
    public PaginationWidget? _pagination;
    public DwellaraButtonBase? _leftButton;
    public DwellaraButtonBase? _rightButton;
    public CustomizationUIAdapter? _customizationAdapter;
    public ISoundService? _soundService;
    public Dwellara.Engine.Injection.IContainer? _container;

    private readonly List<CustomPartsBlockWidget> _partBlocks = new();
    private Dwellara.Kernel.Utils.InternalPool<CustomPartsBlockWidget>? _partBlockPool;
    private HorizontalSwipeHelper? _swipeHelper;
    private Action? _onRefreshContent;
    /// <summary>
    /// True while a slide is running. SetNewIndex sets it and the end of the slide clears it, so a
    /// second tap or swipe in between is dropped, not queued.
    /// </summary>
    private bool _moveLocked;
    /// <summary>
    /// The part waiting for its video. OnCustomPartClick sets it and OnVideoShown takes it, since
    /// the video callback brings only a success flag.
    /// </summary>
    private CustomPartStaticModel? _videoPartSelected;

    public IReadOnlyList<CustomPartsBlockWidget> Pages => _partBlocks;

    public bool IsMoveLocked => _moveLocked;

    /// <summary>
    /// The pagination holds the current page number and this class keeps no copy. Without a
    /// pagination it reads as 0.
    /// </summary>
    public int ActiveIndex => _pagination?.CurrentActiveIndex ?? 0;

    public CustomPartStaticModel? VideoPartSelected => _videoPartSelected;

    public int PageSize => _pageTemplate?.MaxWidgets ?? 0;

    public void Initialize(BaseRaycaster? raycaster, Camera? uiCamera)
    {
        _swipeHelper = new HorizontalSwipeHelper(raycaster, uiCamera, _scrollRect ?? (RectTransform)transform);
        // Registers this object as the listener, so finished swipes arrive at OnSwipeLeftEnd and
        // OnSwipeRightEnd.
        _swipeHelper.Initialize(this);
        _partBlocks.Clear();
        var container = _container ?? throw new InvalidOperationException("The parts list has no injection container.");
        _partBlockPool ??= new Dwellara.Kernel.Utils.InternalPool<CustomPartsBlockWidget>(_pageTemplate!, _partBlockContent!, 2, container);
        _pagination?.Initialize(container);
    }

    public void Dispose()
    {
        _swipeHelper?.Dispose();
        _swipeHelper = null;
        foreach (var page in _partBlocks)
            _partBlockPool?.Despawn(page);
        _partBlocks.Clear();
        _pagination?.Dispose();
    }

    public void SubscribeToEvents(Action? onRefreshContent)
    {
        // Called after a part has been equipped, so the owner can update what it shows.
        // UnsubscribeToEvents drops it.
        _onRefreshContent = onRefreshContent;
        _swipeHelper?.SubscribeToEvents();
        _leftButton?.onClick.AddListener(MoveLeftClick);
        _rightButton?.onClick.AddListener(MoveRightClick);
    }

    public void UnsubscribeToEvents()
    {
        _onRefreshContent = null;
        _swipeHelper?.UnsubscribeToEvents();
        _leftButton?.onClick.RemoveListener(MoveLeftClick);
        _rightButton?.onClick.RemoveListener(MoveRightClick);
    }

    /// <summary>
    /// A void method that fits the click event, whereas MoveLeft returns a bool. Being a named
    /// method, it also lets RemoveListener find what AddListener added, which a fresh lambda would
    /// not.
    /// </summary>
    private void MoveLeftClick() => MoveLeft();

    private void MoveRightClick() => MoveRight();

    /// <summary>Pages of the template's button count, in order; an empty list gives one empty page.</summary>
    public void ShowParts(List<CustomPartStaticModel> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        foreach (var page in _partBlocks)
            _partBlockPool!.Despawn(page);
        _partBlocks.Clear();
        var size = PageSize;
        // A copy, because the loop below removes parts from the front and the caller's list must
        // stay whole.
        var left = new List<CustomPartStaticModel>(parts);
        var width = PageWidth();
        while (true)
        {
            var page = _partBlockPool!.Spawn();
            page.transform.SetAsLastSibling();
            var rect = (RectTransform)page.transform;
            // The count is taken before the page is added, so it is the page's own index. With a
            // width of 600 the third page sits at x = 1200.
            rect.anchoredPosition = new Vector2(width * _partBlocks.Count, 0f);
            // Testing with >= makes a list that fits exactly end here. With 6 buttons a page, 12
            // parts give two pages and not a third empty one, 13 give three, and 0 give one empty
            // page.
            if (size >= left.Count)
            {
                page.Initialize(left, OnCustomPartClick);
                _partBlocks.Add(page);
                break;
            }
            page.Initialize(left.GetRange(0, size), OnCustomPartClick);
            left.RemoveRange(0, size);
            _partBlocks.Add(page);
        }
        // The dots are resized first, because ResetPosition then activates the first of them.
        _pagination?.Resize(_partBlocks.Count);
        ResetPosition();
        // ResetPosition has just stopped any running slide, so the lock must not wait for that
        // slide to finish.
        _moveLocked = false;
        RefreshArrows();
    }

    public void ResetPosition()
    {
        if (_partBlockContent is not null)
        {
            // A slide still running would go on moving the content away from the start position
            // set next.
            _partBlockContent.DOKill();
            _partBlockContent.anchoredPosition = new Vector2(0f, _partBlockContent.anchoredPosition.Y);
        }
        _pagination?.ChangeActiveNode(0, 0f);
    }

    public void RefreshContent()
    {
        foreach (var page in _partBlocks)
            page.RefreshData();
    }

    public bool MoveLeft() => Moved(SetNewIndex(ActiveIndex - 1), LeftSound);

    public bool MoveRight() => Moved(SetNewIndex(ActiveIndex + 1), RightSound);

    /// <summary>
    /// The sound plays only for a real move, so a swipe past the last page or during a slide is
    /// silent.
    /// </summary>
    private bool Moved(bool moved, string sound)
    {
        if (moved)
            _soundService?.PlaySound(sound);
        return moved;
    }

    public void OnSwipeStart() { }

    public void OnSwipe(float deltaX) { }

    /// <summary>
    /// Dragging to the right pulls the page on the left into view, so the direction is reversed
    /// here and in OnSwipeLeftEnd.
    /// </summary>
    public void OnSwipeRightEnd() => MoveLeft();

    public void OnSwipeLeftEnd() => MoveRight();

    /// <summary>
    /// Starts the slide to a page and returns whether it did. It returns false while locked, when
    /// the clamped index is the current page, or when there is no content rect.
    /// </summary>
    private bool SetNewIndex(int newIndex)
    {
        if (_moveLocked)
            return false;
        _moveLocked = true;
        // On the last of 3 pages, MoveRight asks for 3, which is clamped to 2. That equals
        // ActiveIndex, so nothing moves. The inner Max keeps the upper bound at 0 when there are
        // no pages.
        newIndex = Math.Clamp(newIndex, 0, Math.Max(0, _partBlocks.Count - 1));
        if (newIndex == ActiveIndex || _partBlockContent is null)
        {
            _moveLocked = false;
            return false;
        }
        // Brings the layout up to date before PageWidth reads the template's rect.
        Canvas.ForceUpdateCanvases();
        // The content moves opposite to the page offsets: with a width of 600, page 2 lies at x =
        // 1200, so the content goes to -1200. SetTarget ties the tween to the content rect, which
        // is what ResetPosition calls DOKill on.
        _partBlockContent.DOAnchorPosX(-PageWidth() * newIndex, SnapDuration).SetTarget(_partBlockContent).OnComplete(() => _moveLocked = false);
        _pagination?.ChangeActiveNode(newIndex, DotDuration);
        // The target index is passed in, so the arrows do not depend on when the pagination
        // changes its own index.
        RefreshArrows(newIndex);
        return true;
    }

    private void RefreshArrows(int? index = null)
    {
        var i = index ?? ActiveIndex;
        if (_leftButton is not null)
            _leftButton.interactable = i > 0;
        if (_rightButton is not null)
            _rightButton.interactable = i < _partBlocks.Count - 1;
    }

    /// <summary>
    /// ShowParts places pages with this width and SetNewIndex slides by it, so both must keep using
    /// the same measure or pages would stop off-centre.
    /// </summary>
    private float PageWidth() => _pageTemplate is null ? 0f : ((RectTransform)_pageTemplate.transform).rect.width;

    public void OnCustomPartClick(CustomPartStaticModel part)
    {
        ArgumentNullException.ThrowIfNull(part);
        var adapter = _customizationAdapter ?? throw new InvalidOperationException("The parts list has no customization adapter.");
        // A part that is not on offer for a video goes straight to EquipPart. Ownership and price
        // are not checked here.
        if (!adapter.IsPartAvailableByVideoAd(part.id ?? ""))
        {
            EquipPart(part);
            return;
        }
        // Stored before the video is requested, so the callback finds the part even if it comes
        // back at once.
        _videoPartSelected = part;
        adapter.ShowVideo(OnVideoShown);
    }

    private void OnVideoShown(bool success)
    {
        if (!success || _videoPartSelected is not { } part)
            return;
        // Cleared before the part is granted, so a repeated callback finds nothing and does not
        // grant it again.
        _videoPartSelected = null;
        _customizationAdapter!.TryAddPartToInventory(part.id ?? "");
        EquipPart(part);
    }

    /// <summary>
    /// The part is equipped first because the buttons read the equipped state from the adapter when
    /// they refresh. The owner's callback comes last and sees the finished state.
    /// </summary>
    private void EquipPart(CustomPartStaticModel part)
    {
        var adapter = _customizationAdapter!;
        adapter.EquipPart(part.placementId ?? "", part.id ?? "");
        if (part.IsCloth)
            adapter.PlayClothesChange();
        RefreshContent();
        _onRefreshContent?.Invoke();
    }
}

/// <summary>One page of part buttons; the buttons past the page's parts are hidden.</summary>
public sealed class CustomPartsBlockWidget : Behaviour
{
    public CustomPartWidget[] _widgets = Array.Empty<CustomPartWidget>();

    private int _activeCount;

    public int MaxWidgets => _widgets.Length;

    public int ActiveCount => _activeCount;

    public IReadOnlyList<CustomPartWidget> Widgets => _widgets;

    public void Initialize(IReadOnlyList<CustomPartStaticModel> parts, Action<CustomPartStaticModel>? onCustomPartClick)
    {
        ArgumentNullException.ThrowIfNull(parts);
        // The number of buttons in use. Parts beyond the number of button slots are not shown, so
        // callers cut their lists to MaxWidgets.
        _activeCount = Math.Min(parts.Count, _widgets.Length);
        // Goes over all slots, not just the used ones, because a reused page may have shown more
        // parts last time and those buttons have to be hidden.
        for (var i = 0; i < _widgets.Length; i++)
        {
            var active = i < _activeCount;
            _widgets[i].gameObject.SetActive(active);
            if (active)
                _widgets[i].Initialize(parts[i], onCustomPartClick);
        }
    }

    public void SetBackgroundAlpha(float alpha)
    {
        for (var i = 0; i < _activeCount; i++)
            _widgets[i].SetBackgroundAlpha(alpha);
    }

    public void RefreshData()
    {
        for (var i = 0; i < _activeCount; i++)
            _widgets[i].RefreshData();
    }
}

/// <summary>One part button: its icon, a tick when owned, else its price (coloured by affordability) and a video tag when a video unlocks it.</summary>
public class CustomPartWidget : Behaviour
{
    public const float HighlightFadeTime = 0.2f;
    public const string TapSound = "ui_pop";

    public string _namePrefix = "Part";
    public DwellaraButtonBase? _button;
    public Image? _background;
    public Image? _partIcon;
    public GameObject? _priceTabObject;
    public GameObject? _videoTabObject;
    public Image? _priceIcon;
    public Text? _priceLabel;
    public GameObject? _tickObject;
    public Image? _backgroundPrice;
    public Color _availableSoftCurrencyColor = Color.white;
    public Color _availableVideoColor = Color.white;
    public CustomizationUIAdapter? _customizationAdapter;
    public ISoundService? _soundService;
    public ICultureProvider _cultures = CultureProvider.EnUs;
    public Dwellara.Engine.Localisation.ILocalization? _localization;

    protected CustomPartStaticModel? _customPart;
    private Action<CustomPartStaticModel>? _onCustomPartClick;

    public CustomPartStaticModel? Part => _customPart;

    public float HighlightAlpha => _background?.color.a ?? 0f;

    public void Initialize(CustomPartStaticModel part, Action<CustomPartStaticModel>? onCustomPartClick)
    {
        _customPart = part ?? throw new ArgumentNullException(nameof(part));
        _onCustomPartClick = onCustomPartClick;
        gameObject.name = UiNames.Row(_namePrefix, part.id ?? "?");
        if (_button is not null)
        {
            // Clears the listener left from the button's last part, so a tap is reported once.
            _button.onClick.RemoveAllListeners();
            _button.onClick.AddListener(OnCustomPartClick);
        }
        SetPartData();
        RefreshData();
    }

    public virtual void SetPartData()
    {
        SetPrice();
        if (_partIcon is not null && _customPart is not null)
            _partIcon.sprite = CustomizationIcons.PartIcon(_customPart);
    }

    /// <summary>
    /// Fills in the price icon and text. A gem price above 0 wins over money. Otherwise the
    /// adapter's money price is used, with the part's own price as the fallback when there is no
    /// adapter.
    /// </summary>
    public void SetPrice()
    {
        if (_customPart is null)
            return;
        var gems = _customPart.gemPrice > 0;
        if (_priceIcon is not null)
            _priceIcon.sprite = Sprites.Get(gems ? CustomizationIcons.GemIcon : CustomizationIcons.MoneyIcon);
        if (_priceLabel is not null)
        {
            var money = _customizationAdapter?.GetMoneyPriceOfPart(_customPart.id ?? "") ?? _customPart.price;
            _priceLabel.text = gems ? _customPart.gemPrice.ToString("N0", _cultures.CurrentCulture) : Money(money);
        }
    }

    /// <summary>
    /// The short unit form needs the localization. Without one the full number is written with the
    /// culture's group separators and no decimals.
    /// </summary>
    private string Money(double value) =>
        _localization is null ? value.ToString("N0", _cultures.CurrentCulture) : value.ToShortUnit(_cultures, _localization);

    /// <summary>
    /// Rereads ownership, affordability and equipped state from the adapter, and leaves the price
    /// text alone. Without a part or an adapter the button stays as it was.
    /// </summary>
    public virtual void RefreshData()
    {
        if (_customPart is null || _customizationAdapter is not { } adapter)
            return;
        var id = _customPart.id ?? "";
        var owned = adapter.IsPartInInventory(id);
        _tickObject?.SetActive(owned);
        _priceTabObject?.SetActive(!owned);
        // Only set for parts not owned, as the price tab is hidden for the others.
        if (!owned && _backgroundPrice is not null)
            _backgroundPrice.color = adapter.IsPartAvailableWithCurrency(id) ? _availableSoftCurrencyColor : _availableVideoColor;
        _videoTabObject?.SetActive(!owned && adapter.IsPartAvailableByVideoAd(id));
        SetBackgroundAlpha(adapter.IsPartEquipped(id) ? 1f : 0f);
    }

    public void SetBackgroundAlpha(float alpha)
    {
        if (_background is null)
            return;
        // Stops an earlier fade on this background, so two fades do not pull the alpha towards
        // different values.
        _background.DOKill();
        _background.DOFade(alpha, HighlightFadeTime).SetTarget(_background);
    }

    public void OnCustomPartClick()
    {
        _soundService?.PlaySound(TapSound);
        if (_customPart is not null)
            _onCustomPartClick?.Invoke(_customPart);
    }
}

/// <summary>The first menu's part button: only owned parts, greyed and not tappable otherwise, never a price.</summary>
public sealed class FirstCustomPartWidget : CustomPartWidget
{
    public Color _disabledColor = new(1f, 1f, 1f, 0.35f);

    /// <summary>
    /// Replaces the base refresh entirely, so the tick and highlight are set again here. Icon
    /// colour and tappability are written for both outcomes, because a reused button may have been
    /// greyed for its last part.
    /// </summary>
    public override void RefreshData()
    {
        if (_customPart is null || _customizationAdapter is not { } adapter)
            return;
        var id = _customPart.id ?? "";
        var owned = adapter.IsPartInInventory(id);
        _tickObject?.SetActive(owned);
        _priceTabObject?.SetActive(false);
        _videoTabObject?.SetActive(false);
        SetBackgroundAlpha(adapter.IsPartEquipped(id) ? 1f : 0f);
        if (_partIcon is not null)
            _partIcon.color = owned ? Color.white : _disabledColor;
        if (_button is not null)
            _button.interactable = owned;
    }
}
