/*
 * Slides a button between a shown and a hidden position inside a fixed slot, following an
 * availability test supplied by the owner. Initialize hides the slot, Subscribe connects taps, and
 * repeated RefreshButton calls then compare the test and the player's place with _buttonVisible to
 * choose ShowButton, HideButton or nothing. Both share _slide, so a new slide replaces the running
 * one. Subclasses override the show, hide and click steps to add their own work around the same
 * slide.
 */
using System;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;

namespace Dwellara.Screens.Main;

/// <summary>
/// A call-to-action button that slides in from the right edge while its feature calls the player, and only while the
/// player is at home with the main screen in front; it slides out again once the call is over.
/// </summary>
public class RightCTAContent
{
    public const float BUTTON_IN_POS_X = 0f;
    /// <summary>
    /// Offset from the slot's centre while hidden; at 0 the button sits centred in the slot.
    /// </summary>
    public const float BUTTON_OUT_POS_X = 235f;
    public const float SlideSeconds = 0.5f;
    public const float Width = 250f;

    /// <summary>
    /// Asked again at each refresh and not cached, so the owner only has to change its own state.
    /// </summary>
    private readonly Func<bool> _isAvailable;
    private readonly Action _onClick;

    public RightCTAContent(GameObject buttonParent, DwellaraButtonBase ctaButton, Text caption, Func<bool> isAvailable, Action onClick)
    {
        _buttonParent = buttonParent ?? throw new ArgumentNullException(nameof(buttonParent));
        _ctaButton = ctaButton ?? throw new ArgumentNullException(nameof(ctaButton));
        Caption = caption ?? throw new ArgumentNullException(nameof(caption));
        _isAvailable = isAvailable ?? throw new ArgumentNullException(nameof(isAvailable));
        _onClick = onClick ?? throw new ArgumentNullException(nameof(onClick));
    }

    protected readonly GameObject _buttonParent;
    protected readonly DwellaraButtonBase _ctaButton;
    private RectTransform? _buttonTransform;
    /// <summary>
    /// Holds the direction of the last slide, not its end: it turns false as soon as hiding starts,
    /// while the slot is still active.
    /// </summary>
    private bool _buttonVisible;
    private Tween? _slide;

    public DwellaraButtonBase Button => _ctaButton;

    public GameObject ButtonParent => _buttonParent;

    public Text Caption { get; }

    public bool ButtonVisible => _buttonVisible;

    /// <summary>A slot on the right edge with its button out of sight.</summary>
    public static (GameObject Parent, DwellaraButtonBase Button, Text Caption) Build(RectTransform root, string name, float y, Color color)
    {
        // The offset from the right edge is -250 / 2 - 12 = -137.
        var slot = UiFactory.Anchored(root, name, new Vector2(1f, 0f), new Vector2(-Width / 2f - 12f, y), new Vector2(Width, UiTheme.ButtonHeight));
        var rect = UiFactory.Anchored(slot, name + ".Button", new Vector2(0.5f, 0.5f), new Vector2(BUTTON_OUT_POS_X, 0f),
            new Vector2(Width, UiTheme.ButtonHeight));
        var button = UiFactory.Button<DwellaraButtonBase>(rect, "", color, UiTheme.OnAccent);
        var caption = UiFactory.Label(UiFactory.Stretch(rect, name + ".Caption"), "", UiTheme.CaptionSize, UiTheme.OnAccent);
        return (slot.gameObject, button, caption);
    }

    /// <summary>
    /// Hides the slot at once, without a slide, so the first RefreshButton that finds the call
    /// active slides the button in.
    /// </summary>
    public void Initialize()
    {
        _buttonTransform = (RectTransform)_ctaButton.transform;
        _buttonParent.SetActive(false);
        _buttonVisible = false;
    }

    public void Subscribe() => _ctaButton.onClick.AddListener(OnCTAButtonClick);

    public void Unsubscribe() => _ctaButton.onClick.RemoveListener(OnCTAButtonClick);

    public virtual bool IsCTAAvailable() => _isAvailable();

    public virtual void OnCTAButtonClick() => _onClick();

    /// <summary>In while the feature calls and the player is at home; out otherwise. Slides only on a change.</summary>
    public void RefreshButton(bool atHome)
    {
        if (IsCTAAvailable() && atHome)
        {
            if (!_buttonVisible)
                ShowButton();
        }
        else if (_buttonVisible)
        {
            HideButton();
        }
    }

    public virtual void ShowButton()
    {
        var rect = _buttonTransform ??= (RectTransform)_ctaButton.transform;
        // A hide still under way would switch the slot off when it completes, so it is stopped
        // before the slot is shown.
        _slide?.Kill();
        _buttonVisible = true;
        // Each entry starts from 235, even when it interrupts a hide halfway.
        rect.anchoredPosition = new Vector2(BUTTON_OUT_POS_X, rect.anchoredPosition.Y);
        _buttonParent.SetActive(true);
        _buttonParent.transform.SetAsLastSibling();
        _slide = rect.DOAnchorPosX(BUTTON_IN_POS_X, SlideSeconds).SetEase(Ease.OutBack);
    }

    public virtual void HideButton()
    {
        var rect = _buttonTransform ??= (RectTransform)_ctaButton.transform;
        _slide?.Kill();
        _buttonVisible = false;
        // The slot stays active until the slide ends; switching it off earlier would cut the
        // animation. The slide starts from the button's present position.
        _slide = rect.DOAnchorPosX(BUTTON_OUT_POS_X, SlideSeconds).SetEase(Ease.InBack).OnComplete(() => _buttonParent.SetActive(false));
    }
}
