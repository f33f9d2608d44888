/*
 * Every change of value ends in Set, which clamps and rounds, stores, moves the visuals and, if
 * asked, notifies. A press or drag is turned into a fraction along the parent of the handle (or of
 * the fill), and that fraction travels through normalizedValue and value to Set with notification.
 * Changes to the range or rounding, and enabling, call Set without it. The visuals are written as
 * anchors, that is, as fractions of the parent rect.
 */
using System;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI.Events;

namespace Dwellara.Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, shown by a fill rect and a handle and set by pressing or dragging along
/// the slider (drags start at once, without the threshold).
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;
    private Direction _direction = Direction.LeftToRight;
    private float _minValue;
    private float _maxValue = 1f;
    private bool _wholeNumbers;
    private float _value;
    /// <summary>
    /// Where in the handle's local space the press landed. UpdateDrag subtracts it, so a handle
    /// gripped near its edge does not jump to centre itself under the pointer.
    /// </summary>
    private Vector2 _offset;
    private UIEvent<float> _onValueChanged = new();

    public RectTransform? fillRect
    {
        get => _fillRect;
        set { _fillRect = value; UpdateVisuals(); }
    }

    public RectTransform? handleRect
    {
        get => _handleRect;
        set { _handleRect = value; UpdateVisuals(); }
    }

    public Direction direction
    {
        get => _direction;
        set { _direction = value; UpdateVisuals(); }
    }

    public float minValue
    {
        get => _minValue;
        set { _minValue = value; Set(_value, false); UpdateVisuals(); }
    }

    public float maxValue
    {
        get => _maxValue;
        // Set returns early when the value still fits, but its fraction has changed, so the
        // visuals are updated separately: 5 lies at 0.5 in 0 to 10 and at 0.25 in 0 to 20.
        set { _maxValue = value; Set(_value, false); UpdateVisuals(); }
    }

    public bool wholeNumbers
    {
        get => _wholeNumbers;
        // Turning rounding on rewrites the stored value, 2.6 to 3 for example; turning it off does
        // not bring the fraction back.
        set { _wholeNumbers = value; Set(_value, false); UpdateVisuals(); }
    }

    public UIEvent<float> onValueChanged
    {
        get => _onValueChanged;
        set => _onValueChanged = value ?? new UIEvent<float>();
    }

    /// <summary>Clamped to [minValue, maxValue] and rounded with wholeNumbers; a change raises onValueChanged.</summary>
    public virtual float value
    {
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range.</summary>
    public float normalizedValue
    {
        // Equal bounds leave no range to divide by, so the fraction is taken as 0.
        get => Mathf.Approximately(_minValue, _maxValue) ? 0f : Mathf.InverseLerp(_minValue, _maxValue, value);
        // The plain name is the incoming fraction, this.value the slider's value. With whole
        // numbers from 0 to 4, writing 0.6 gives 2.4, stored as 2, which reads back as 0.5.
        set => this.value = Mathf.Lerp(_minValue, _maxValue, value);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    private int Axis => _direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    /// <summary>
    /// True when the value grows towards lower coordinates, leftwards or downwards; positions are
    /// then mirrored as 1 minus the fraction.
    /// </summary>
    private bool Reversed => _direction is Direction.RightToLeft or Direction.TopToBottom;

    private float Clamp(float input)
    {
        // Math.Clamp throws when its lower bound exceeds the upper one. The bounds are set one at
        // a time and may cross, as when minValue becomes 5 while maxValue is still 1, so they are
        // put in order here.
        var clamped = Math.Clamp(input, MathF.Min(_minValue, _maxValue), MathF.Max(_minValue, _maxValue));
        // MathF.Round sends halves to the even number: 2.5 gives 2 and 3.5 gives 4.
        return _wholeNumbers ? MathF.Round(clamped) : clamped;
    }

    protected virtual void Set(float input, bool sendCallback)
    {
        var next = Clamp(input);
        if (_value == next)
            return;
        _value = next;
        UpdateVisuals();
        if (sendCallback)
            _onValueChanged.Invoke(next);
    }

    /// <summary>Moves the fill and the handle to the value.</summary>
    protected void UpdateVisuals()
    {
        var nv = normalizedValue;
        if (_fillRect.IsAlive())
        {
            var fillImage = _fillRect!.GetComponent<Image>();
            var min = Vector2.Zero;
            var max = Vector2.One;
            // A Filled image keeps the full rect and is cut by its fill amount. Other fills are
            // resized through one anchor: at 0.3 the fill spans 0 to 0.3 of the axis, or 0.7 to 1
            // when reversed.
            if (fillImage is not null && fillImage.type == Image.Type.Filled)
                fillImage.fillAmount = nv;
            else if (Reversed)
                SetAxis(ref min, 1f - nv);
            else
                SetAxis(ref max, nv);
            _fillRect.anchorMin = min;
            _fillRect.anchorMax = max;
        }
        if (_handleRect.IsAlive())
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            var at = Reversed ? 1f - nv : nv;
            // Both anchors get the same place on the slider's axis, which pins the handle to a
            // point there while it spans the parent on the other axis.
            SetAxis(ref min, at);
            SetAxis(ref max, at);
            _handleRect!.anchorMin = min;
            _handleRect.anchorMax = max;
        }
    }

    private void SetAxis(ref Vector2 v, float value)
    {
        if (Axis == 0)
            v.X = value;
        else
            v.Y = value;
    }

    private bool MayDrag(PointerEventData eventData) => IsActive() && IsInteractable() && eventData.button == PointerEventData.InputButton.Left;

    public override void OnPointerDown(PointerEventData eventData)
    {
        // Returns before the base call, so a press that may not drag neither selects the slider
        // nor marks it pressed.
        if (!MayDrag(eventData))
            return;
        base.OnPointerDown(eventData);
        _offset = Vector2.Zero;
        // A press on the handle only records the grip and leaves the value alone; a press
        // elsewhere moves the value to the pointer at once.
        if (_handleRect.IsAlive() && RectTransformUtility.RectangleContainsScreenPoint(_handleRect!, eventData.position))
        {
            if (RectTransformUtility.ScreenPointToLocalPointInRectangle(_handleRect!, eventData.position, out var local))
                _offset = local;
        }
        else
        {
            UpdateDrag(eventData);
        }
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        // Tested on each drag event, so a slider that is disabled in mid-drag stops following the
        // pointer.
        if (MayDrag(eventData))
            UpdateDrag(eventData);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    private void UpdateDrag(PointerEventData eventData)
    {
        var clickRect = (_handleRect.IsAlive() ? _handleRect!.parent as RectTransform : null)
            ?? (_fillRect.IsAlive() ? _fillRect!.parent as RectTransform : null);
        if (clickRect is null)
            return;
        var size = Axis == 0 ? clickRect.rect.width : clickRect.rect.height;
        // A rect without length would make the division below meaningless, so the pointer is
        // ignored.
        if (size <= 0f || !RectTransformUtility.ScreenPointToLocalPointInRectangle(clickRect, eventData.position, out var local))
            return;
        // Makes the point relative to the rect's lower-left corner. For a rect that starts at x =
        // -100 and is 200 wide, local x = -50 becomes 50, a fraction of 0.25, or 0.75 from right
        // to left.
        local -= clickRect.rect.position + _offset;
        var along = Axis == 0 ? local.X : local.Y;
        var fraction = Mathf.Clamp01(along / size);
        normalizedValue = Reversed ? 1f - fraction : fraction;
    }

    protected override void OnEnable()
    {
        // Brings the stored value into range without notifying; the call after it is needed
        // because Set does nothing when the value already fits.
        Set(_value, false);
        UpdateVisuals();
    }

    internal override void ResetCopiedEngineState()
    {
        base.ResetCopiedEngineState();
        _onValueChanged = new UIEvent<float>();
    }

    public enum Direction
    {
        LeftToRight = 0,
        RightToLeft = 1,
        BottomToTop = 2,
        TopToBottom = 3,
    }
}
