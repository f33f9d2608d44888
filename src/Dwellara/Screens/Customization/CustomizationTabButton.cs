/*
 * Drives a selectable tab and a swipe area that turns the preview figure. SetTabData gives the tab
 * its icon and label, and the select and deselect overrides all end in SetInstantly or Animate,
 * which apply the same position and colours at once or over time. The swipe widget needs
 * Initialize before SubscribeToEvents; from then on each swipe step goes through the adapter to
 * the preview.
 */
using System;
using System.Numerics;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.Game.GameData;
using Dwellara.UI.Framework;

namespace Dwellara.Screens.Customization;

/// <summary>A tab of the customization menus (also the shop's and the room editor's): it rises and takes its colours when selected.</summary>
public sealed class CustomizationTabButton : TabButtonBase
{
    public const float SelectedPosY = 0f;
    public const float DeselectedPosY = -36f;
    public const float ColorFadeTime = 0.3f;
    public const float TransformMoveTime = 0.3f;
    public const string Sheet = "UI";

    public RectTransform? _rectTransform;
    public Image? _background;
    public Color _selectedBackgroundColor = Color.white;
    public Color _deselectedBackgroundColor = Color.white;
    public Color _selectedIconColor = Color.white;
    public Color _deselectedIconColor = Color.white;
    public ILocalization? _localization;

    public bool IsSelected { get; private set; }

    public void SetTabData(CustomPartStaticModel.eType type)
    {
        // The enum name goes into the label key unchanged, so HAIR gives
        // "UI_CUSTOMIZATION_HAIR_TAB" and renaming a member changes the key looked up.
        var name = type.ToString();
        SetTabData(CustomizationIcons.TabIcon(type), Localize("UI_CUSTOMIZATION_" + name + "_TAB"));
    }

    /// <summary>A tab of another screen's kind: its icon "icon_tab_…" and its label key.</summary>
    public void SetTabData(string kind, string labelPrefix)
    {
        ArgumentException.ThrowIfNullOrEmpty(kind);
        // Only the icon name is lowercased: kind "Chairs" with prefix "UI_SHOP_" gives
        // "icon_tab_chairs" but "UI_SHOP_Chairs_TAB".
        SetTabData(Sprites.Get("icon_tab_" + kind.ToLowerInvariant()), Localize(labelPrefix + kind + "_TAB"));
    }

    private string Localize(string key)
    {
        // With no localization set, or an empty text, the key itself becomes the label.
        var text = _localization?.Get(key, Sheet) ?? "";
        return text.Length > 0 ? text : key;
    }

    protected override Sequence SelectInternal() => Animate(true);

    protected override Sequence DeselectInternal() => Animate(false);

    protected override void SelectInstantlyInternal() => SetInstantly(true);

    protected override void DeselectInstantlyInternal() => SetInstantly(false);

    private void SetInstantly(bool selected)
    {
        IsSelected = selected;
        var rect = Rect();
        // X is kept, so only the height changes: 0 when selected, 36 units lower otherwise.
        rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, selected ? SelectedPosY : DeselectedPosY);
        if (_icon is not null)
            _icon.color = selected ? _selectedIconColor : _deselectedIconColor;
        if (_background is not null)
            _background.color = selected ? _selectedBackgroundColor : _deselectedBackgroundColor;
    }

    private Sequence Animate(bool selected)
    {
        // Set before the tweens run, so IsSelected already holds the new state while the tab is
        // still moving.
        IsSelected = selected;
        var sequence = Tweens.Sequence().SetId(UIAnimations.TweenId);
        // OutBack overshoots the target slightly before settling. The colour fades are joined to
        // this move, so they start with it and the whole sequence lasts 0.3 seconds.
        sequence.Append(Rect().DOAnchorPosY(selected ? SelectedPosY : DeselectedPosY, TransformMoveTime).SetEase(Ease.OutBack));
        if (_icon is not null)
            sequence.Join(_icon.DOColor(selected ? _selectedIconColor : _deselectedIconColor, ColorFadeTime));
        if (_background is not null)
            sequence.Join(_background.DOColor(selected ? _selectedBackgroundColor : _deselectedBackgroundColor, ColorFadeTime));
        return sequence;
    }

    /// <summary>
    /// Looked up on first use and then kept; the cast requires the object to have a RectTransform.
    /// </summary>
    private RectTransform Rect() => _rectTransform ??= (RectTransform)transform;
}

/// <summary>Turns the preview figure with horizontal swipes over its area.</summary>
public sealed class RenderRotationWidget : Dwellara.Engine.Objects.Behaviour, HorizontalSwipeHelper.IEventsListener
{
    public RectTransform? _swipeArea;
    public CustomizationUIAdapter? _customizationAdapter;

    private HorizontalSwipeHelper? _swipeHelper;

    public void Initialize(Dwellara.Engine.UI.Events.BaseRaycaster? raycaster, Dwellara.Engine.Rendering.Camera? uiCamera)
    {
        _swipeHelper = new HorizontalSwipeHelper(raycaster, uiCamera, _swipeArea ?? (RectTransform)transform);
        _swipeHelper.Initialize(this);
    }

    /// <summary>
    /// Does nothing before Initialize or after Dispose, because the helper is null then.
    /// </summary>
    public void SubscribeToEvents() => _swipeHelper?.SubscribeToEvents();

    public void UnsubscribeToEvents() => _swipeHelper?.UnsubscribeToEvents();

    public void Dispose()
    {
        _swipeHelper?.Dispose();
        // Clearing the field makes a second Dispose harmless.
        _swipeHelper = null;
    }

    public void OnSwipeStart() { }

    /// <summary>
    /// Ignored while there is no adapter, or while the adapter has no preview.
    /// </summary>
    public void OnSwipe(float deltaX) => _customizationAdapter?.RotateRender(deltaX);

    public void OnSwipeRightEnd() { }

    public void OnSwipeLeftEnd() { }
}
