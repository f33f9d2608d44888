/*
 * Holds an on/off state and shows it through the background sprite and the x position of a mark. A
 * click runs OnToggle, which flips the state through SetToggle, sliding the mark, and then reports
 * the new value; Init and SetState place the mark at once instead. These paths share _toggled and
 * the one mark tween.
 */
using System;
using System.Numerics;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;

namespace Dwellara.UI.Framework;

/// <summary>An on/off switch whose mark slides between two x positions.</summary>
public class DwellaraToggleButton : DwellaraButtonBase
{
    public const float MarkDuration = 0.07f;
    public const float DisabledAlpha = 0.6f;

    public RectTransform? _toggleMark;
    public float _onPosX;
    public float _offPosX;
    public CanvasGroup? _canvasGroup;
    public bool _toggled = true;
    public Action<bool>? onToggle;

    private Tween? _markTween;

    public bool IsOn => _toggled;

    protected override void OnEnable() => onClick.AddListener(OnToggle);

    protected override void OnDisable()
    {
        base.OnDisable();
        onClick.RemoveListener(OnToggle);
    }

    public void Init(bool initialState, Action<bool>? onCheckCallback)
    {
        onToggle = onCheckCallback;
        SetState(initialState, false);
    }

    /// <summary>
    /// Kills any running slide before placing the mark, since a live tween would go on writing x
    /// over the snapped value; y is kept as it was.
    /// </summary>
    public void SetState(bool selected, bool invokeCallback)
    {
        _toggled = selected;
        if (_background is not null)
            _background.sprite = selected ? _enabledSprite : _disabledSprite;
        if (invokeCallback)
            onToggle?.Invoke(selected);
        _markTween?.Kill();
        if (_toggleMark is not null)
            _toggleMark.anchoredPosition = new Vector2(selected ? _onPosX : _offPosX, _toggleMark.anchoredPosition.Y);
    }

    public void SetToggle(bool b)
    {
        _toggled = b;
        if (_background is not null)
            _background.sprite = b ? _enabledSprite : _disabledSprite;
        _markTween?.Kill();
        if (_toggleMark is not null)
            _markTween = _toggleMark.DOAnchorPosX(b ? _onPosX : _offPosX, MarkDuration).SetEase(Ease.Linear);
    }

    /// <summary>
    /// Flips first and reports second, so a listener that reads IsOn finds the same value as its
    /// argument: starting from on, both are false.
    /// </summary>
    public void OnToggle()
    {
        SetToggle(!_toggled);
        onToggle?.Invoke(_toggled);
    }

    public override void OnInteractableSet()
    {
        if (_canvasGroup is not null)
            _canvasGroup.alpha = IsEnabled ? 1f : DisabledAlpha;
    }
}
