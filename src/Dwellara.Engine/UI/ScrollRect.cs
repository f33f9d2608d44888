/*
 * Moves a content rect within a view in answer to drags, the wheel, code-set positions and its own
 * velocity. UpdateBounds measures view and content in the view's local space, and CalculateOffset
 * reads those cached bounds, so measuring must come first. A drag starts in OnBeginDrag, which
 * stores the reference points OnDrag works from, and ends in OnEndDrag. Drag, wheel and LateUpdate
 * all write through SetContentAnchoredPosition, which enforces the axis switches. LateUpdate also
 * springs, coasts, samples drag velocity and raises the change event.
 */
using System;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI.Events;

namespace Dwellara.Engine.UI;

/// <summary>
/// Scrolls a content rect inside a viewport by dragging and the wheel. Elastic content springs back into view
/// (elasticity 0.1 s); with inertia it keeps moving after a drag and slows by the deceleration rate (0.135 per
/// second), in LateUpdate. Normalised positions run from 0 (bottom or left) to 1.
/// </summary>
public class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform? _content;
    private RectTransform? _viewport;
    private Vector2 _velocity;
    /// <summary>
    /// Cursor in view space and content position, both as they were when the drag began.
    /// </summary>
    private Vector2 _pointerStartLocalCursor;
    private Vector2 _contentStartPosition;
    private Bounds2 _viewBounds;
    private Bounds2 _contentBounds;
    /// <summary>
    /// The state last recorded for the change event; LateUpdate compares against it to decide
    /// whether to raise the event again.
    /// </summary>
    private Bounds2 _prevViewBounds;
    private Bounds2 _prevContentBounds;
    private Vector2 _prevPosition;
    private bool _dragging;
    /// <summary>
    /// Set by wheel input and cleared at the end of LateUpdate; while set, the spring works over
    /// three times the elasticity.
    /// </summary>
    private bool _scrolling;
    private UIEvent<Vector2> _onValueChanged = new();

    public RectTransform? content
    {
        // A destroyed rect reads as null, so callers need only a null check.
        get => _content.IsAlive() ? _content : null;
        set => _content = value;
    }

    /// <summary>The visible area (the scroll rect's own rect when unset).</summary>
    public RectTransform? viewport
    {
        get => _viewport.IsAlive() ? _viewport : null;
        set => _viewport = value;
    }

    public bool horizontal { get; set; } = true;

    public bool vertical { get; set; } = true;

    public MovementType movementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the content takes to spring back.</summary>
    public float elasticity { get; set; } = 0.1f;

    public bool inertia { get; set; } = true;

    /// <summary>The part of the velocity kept after one second.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per wheel step.</summary>
    public float scrollSensitivity { get; set; } = 1f;

    /// <summary>Canvas units per second.</summary>
    public Vector2 velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public UIEvent<Vector2> onValueChanged
    {
        get => _onValueChanged;
        // Null becomes an empty event, which lets LateUpdate invoke it without a check.
        set => _onValueChanged = value ?? new UIEvent<Vector2>();
    }

    protected RectTransform viewRect => viewport ?? rectTransform;

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>
    /// Axis 0 is x and 1 is y. With the view starting at 0 and 100 long, and content 300 long
    /// starting at -50, the result is 50 / 200 = 0.25. The value is not clamped, so content pulled
    /// past an edge can read below 0 or above 1.
    /// </summary>
    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        var contentSize = _contentBounds.Size(axis);
        var viewSize = _viewBounds.Size(axis);
        // Nothing is hidden, so there is no range to divide by; the answer is just which side the
        // content sits on.
        if (contentSize <= viewSize || Mathf.Approximately(contentSize, viewSize))
            return _viewBounds.Min(axis) > _contentBounds.Min(axis) ? 1f : 0f;
        return (_viewBounds.Min(axis) - _contentBounds.Min(axis)) / (contentSize - viewSize);
    }

    /// <summary>
    /// Moves the content so that its lower edge lies value times the hidden length before the
    /// view's. With 200 hidden and a value of 0.25, the content's edge goes to 50 below the view's.
    /// Does nothing without content.
    /// </summary>
    private void SetNormalizedPosition(float value, int axis)
    {
        var c = content;
        if (c is null)
            return;
        UiToolkit.Of(this).EnsureLayout();
        UpdateBounds();
        var hiddenLength = _contentBounds.Size(axis) - _viewBounds.Size(axis);
        var contentBoundsMinPosition = _viewBounds.Min(axis) - value * hiddenLength;
        var local = c.localPosition;
        var current = axis == 0 ? local.X : local.Y;
        var next = current + contentBoundsMinPosition - _contentBounds.Min(axis);
        // Differences up to 0.01 are ignored, and then the axis keeps its velocity. A real move
        // stops that axis so that coasting does not carry it off the requested position.
        if (MathF.Abs(current - next) > 0.01f)
        {
            if (axis == 0)
                local.X = next;
            else
                local.Y = next;
            c.localPosition = local;
            if (axis == 0)
                _velocity.X = 0f;
            else
                _velocity.Y = 0f;
            UpdateBounds();
        }
    }

    /// <summary>
    /// Pressing the left button stops coasting content before any drag has begun.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left)
            _velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsActive() || content is null)
            return;
        UpdateBounds();
        // Measured in the view's space, which stays put while the content moves under the pointer.
        RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, out _pointerStartLocalCursor);
        _contentStartPosition = content.anchoredPosition;
        _dragging = true;
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left)
            _dragging = false;
    }

    /// <summary>
    /// Works out the position from the drag's start rather than from the last event, so rounding
    /// and pulled-back distance do not build up.
    /// </summary>
    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.button != PointerEventData.InputButton.Left || !IsActive() || content is null)
            return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, out var localCursor))
            return;
        UpdateBounds();
        var pointerDelta = localCursor - _pointerStartLocalCursor;
        var position = _contentStartPosition + pointerDelta;
        var offset = CalculateOffset(position - content.anchoredPosition);
        // This puts the content fully back within its limits, which is the final answer for
        // Clamped; Unrestricted has a zero offset.
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            // Gives back part of the overshoot. The offset points back into view, so subtracting
            // the damped value leaves the content out by that smaller amount.
            if (offset.X != 0f)
                position.X -= RubberDelta(offset.X, _viewBounds.Size(0));
            if (offset.Y != 0f)
                position.Y -= RubberDelta(offset.Y, _viewBounds.Size(1));
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnScroll(PointerEventData data)
    {
        if (!IsActive() || content is null)
            return;
        UiToolkit.Of(this).EnsureLayout();
        UpdateBounds();
        var delta = data.scrollDelta;
        // Wheel up moves the content down, as on every scroll view.
        delta.Y *= -1f;
        // On a single-axis view the stronger wheel direction drives the one axis, so a sideways
        // wheel can scroll a vertical list.
        if (vertical && !horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
                delta.Y = delta.X;
            delta.X = 0f;
        }
        if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
                delta.X = delta.Y;
            delta.Y = 0f;
        }
        if (data.IsScrolling())
            _scrolling = true;
        var position = content.anchoredPosition + delta * scrollSensitivity;
        // Only Clamped is limited here; Elastic may overshoot and is drawn back in LateUpdate.
        if (movementType == MovementType.Clamped)
            position += CalculateOffset(position - content.anchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    /// <summary>
    /// Needs live content. A switched-off axis keeps its current value whatever the caller asked
    /// for, and the bounds are measured again after a change so later offsets use the new position.
    /// </summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        var c = content!;
        var current = c.anchoredPosition;
        if (!horizontal)
            position.X = current.X;
        if (!vertical)
            position.Y = current.Y;
        if (position != current)
        {
            c.anchoredPosition = position;
            UpdateBounds();
        }
    }

    /// <summary>
    /// Order matters: bounds first, then the offset, then movement, then velocity sampling against
    /// _prevPosition, which the event block at the end overwrites.
    /// </summary>
    protected override void LateUpdate()
    {
        var c = content;
        if (c is null)
            return;
        UiToolkit.Of(this).EnsureLayout();
        UpdateBounds();
        // Unscaled time keeps scrolling alive when game time is slowed or stopped.
        var deltaTime = Time.Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // With no elapsed time there is nothing to advance, and the velocity division below would
        // be by zero.
        if (deltaTime > 0f)
        {
            if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
            {
                var position = c.anchoredPosition;
                // The axes are handled apart, so one can spring back while the other is still
                // coasting.
                for (var axis = 0; axis < 2; axis++)
                {
                    var axisOffset = axis == 0 ? offset.X : offset.Y;
                    var speed = axis == 0 ? _velocity.X : _velocity.Y;
                    var at = axis == 0 ? position.X : position.Y;
                    // Takes precedence over inertia: an axis out of bounds is steered to its edge,
                    // starting from the speed it already has.
                    if (movementType == MovementType.Elastic && axisOffset != 0f)
                    {
                        var smoothTime = _scrolling ? elasticity * 3f : elasticity;
                        at = Mathf.SmoothDamp(at, at + axisOffset, ref speed, smoothTime, deltaTime);
                        if (MathF.Abs(speed) < 1f)
                            speed = 0f;
                    }
                    else if (inertia)
                    {
                        // Raising the rate to the elapsed time makes the slowdown independent of
                        // frame rate. At 0.135, a speed of 1000 falls to about 367 after half a
                        // second and 135 after one. Below 1 unit per second it is cut to 0, since
                        // decay alone would not end.
                        speed *= MathF.Pow(decelerationRate, deltaTime);
                        if (MathF.Abs(speed) < 1f)
                            speed = 0f;
                        at += speed * deltaTime;
                    }
                    else
                    {
                        speed = 0f;
                    }
                    if (axis == 0)
                    {
                        position.X = at;
                        _velocity.X = speed;
                    }
                    else
                    {
                        position.Y = at;
                        _velocity.Y = speed;
                    }
                }
                // The step above may have passed an edge, so the total move is checked once more
                // against the bounds measured before it.
                if (movementType == MovementType.Clamped)
                    position += CalculateOffset(position - c.anchoredPosition);
                SetContentAnchoredPosition(position);
            }
            if (_dragging && inertia)
            {
                var newVelocity = (c.anchoredPosition - _prevPosition) / deltaTime;
                // Blends towards the latest drag speed so that one uneven frame does not decide
                // the throw. At 0.02 s the new sample weighs 0.2; from 0.1 s upwards it replaces
                // the old value.
                _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, deltaTime * 10f));
            }
        }
        // A resized view or content raises the event as well as a move. However many inputs
        // arrived during the frame, this block invokes it once.
        if (_viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || c.anchoredPosition != _prevPosition)
        {
            _onValueChanged.Invoke(normalizedPosition);
            // Stored after the handlers run, so a position set by a handler through the normalised
            // properties counts as already reported.
            _prevPosition = c.anchoredPosition;
            _prevViewBounds = _viewBounds;
            _prevContentBounds = _contentBounds;
        }
        _scrolling = false;
    }

    /// <summary>
    /// Takes the present state as the baseline, so enabling does not by itself count as a change.
    /// </summary>
    protected override void OnEnable()
    {
        if (content is not null)
        {
            UpdateBounds();
            _prevPosition = content.anchoredPosition;
            _prevViewBounds = _viewBounds;
            _prevContentBounds = _contentBounds;
        }
    }

    /// <summary>
    /// Drops the drag in progress; after enabling again, OnDrag does nothing until a new
    /// OnBeginDrag.
    /// </summary>
    protected override void OnDisable()
    {
        _dragging = false;
        _scrolling = false;
        _velocity = Vector2.Zero;
    }

    /// <summary>
    /// Damps overshoot so that it grows ever more slowly and approaches the view size without
    /// reaching it. For 100 over a view of 200: 100 * 0.55 / 200 = 0.275, and (1 - 1 / 1.275) * 200
    /// is about 43. The sign follows the input.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>How far the content must move so that moving it by delta would leave no gap in the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        // A zero offset switches off clamping and springing in every caller.
        if (movementType == MovementType.Unrestricted)
            return offset;
        var min = _contentBounds.min;
        var max = _contentBounds.max;
        if (horizontal)
        {
            min.X += delta.X;
            max.X += delta.X;
            var maxOffset = _viewBounds.max.X - max.X;
            var minOffset = _viewBounds.min.X - min.X;
            // For a view from 0 to 100 and content from -50 to 250 moved by 80, the left edge
            // lands at 30, so the offset is -30. The 0.001 tolerance keeps rounding errors from
            // counting as gaps.
            if (minOffset < -0.001f)
                offset.X = minOffset;
            else if (maxOffset > 0.001f)
                offset.X = maxOffset;
        }
        if (vertical)
        {
            min.Y += delta.Y;
            max.Y += delta.Y;
            var maxOffset = _viewBounds.max.Y - max.Y;
            var minOffset = _viewBounds.min.Y - min.Y;
            if (maxOffset > 0.001f)
                offset.Y = maxOffset;
            else if (minOffset < -0.001f)
                offset.Y = minOffset;
        }
        return offset;
    }

    /// <summary>
    /// Refreshes both cached bounds in the view's local space. Without content, the content bounds
    /// become zero.
    /// </summary>
    private void UpdateBounds()
    {
        var view = viewRect;
        var r = view.rect;
        _viewBounds = new Bounds2(r.min, r.max);
        var c = content;
        if (c is null)
        {
            _contentBounds = default;
            return;
        }
        _contentBounds = ContentBoundsIn(view, c);
        // Content smaller than the view counts as the view's size, placed by its pivot.
        var size = _contentBounds.max - _contentBounds.min;
        var center = (_contentBounds.max + _contentBounds.min) / 2f;
        var excess = (_viewBounds.max - _viewBounds.min) - size;
        var pivot = c.pivot;
        // For a view from 0 to 100 and content from 0 to 40 with pivot 0, the excess is 60 and the
        // centre moves from 20 to 50, giving 0 to 100. Content resting on its pivot's side
        // therefore fills the view exactly and gets no offset.
        if (excess.X > 0f)
        {
            center.X -= excess.X * (pivot.X - 0.5f);
            size.X = _viewBounds.Size(0);
        }
        if (excess.Y > 0f)
        {
            center.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = _viewBounds.Size(1);
        }
        _contentBounds = new Bounds2(center - size / 2f, center + size / 2f);
    }

    /// <summary>
    /// Takes the corners through world space into the view's space, so scaled or rotated content
    /// yields its axis-aligned box there.
    /// </summary>
    private static Bounds2 ContentBoundsIn(RectTransform view, RectTransform content)
    {
        var r = content.rect;
        var min = new Vector2(float.MaxValue, float.MaxValue);
        var max = new Vector2(float.MinValue, float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            // Goes round the rect: left bottom, left top, right top, right bottom.
            var corner = new Vector3(i < 2 ? r.xMin : r.xMax, i is 1 or 2 ? r.yMax : r.yMin, 0f);
            var world = content.TransformPoint(corner);
            var local = view.InverseTransformPoint(world);
            min = Vector2.Min(min, new Vector2(local.X, local.Y));
            max = Vector2.Max(max, new Vector2(local.X, local.Y));
        }
        return new Bounds2(min, max);
    }

    internal override void ResetCopiedEngineState()
    {
        base.ResetCopiedEngineState();
        // A new event object is made instead of clearing the present one, which would also strip
        // listeners from anything else holding it.
        _onValueChanged = new UIEvent<Vector2>();
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    /// <summary>
    /// Unrestricted is never pulled back, Elastic may pass an edge and springs back, and Clamped is
    /// put back at the edge in the same step.
    /// </summary>
    public enum MovementType
    {
        Unrestricted = 0,
        Elastic = 1,
        Clamped = 2,
    }

    private readonly record struct Bounds2(Vector2 min, Vector2 max)
    {
        public float Size(int axis) => axis == 0 ? max.X - min.X : max.Y - min.Y;

        public float Min(int axis) => axis == 0 ? min.X : min.Y;
    }
}
