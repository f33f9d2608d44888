/*
 * Holds what layout groups share and the row and column groups built on it. A layout pass runs in
 * a fixed order per axis: the horizontal calculation gathers the children into rectChildren, each
 * calculation stores its totals through SetLayoutInputForAxis, and the matching SetLayout method
 * reads list and totals to place the children. The vertical calculation does not gather again, so
 * it relies on the horizontal one having run. Row and column groups share CalcAlongAxis and
 * SetChildrenAlongAxis and differ only in the isVertical flag they pass.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Objects;

namespace Dwellara.Engine.UI;

/// <summary>
/// Base of the layout groups: places its active, non-ignored rect children inside its rect less the padding,
/// aligned by <see cref="childAlignment"/>, and reports its own sizes to the layout above.
/// </summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutElement, ILayoutGroup
{
    private RectOffset _padding = new();
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    /// <summary>
    /// Refilled by each horizontal calculation and kept for the passes after it, in child order,
    /// which is also the order of placement.
    /// </summary>
    private List<RectTransform> _rectChildren = new();
    private Vector2 _totalMinSize;
    private Vector2 _totalPreferredSize;
    private Vector2 _totalFlexibleSize;

    /// <summary>Padding; changing its values afterwards needs a <see cref="SetDirty"/>, or set a new one.</summary>
    public RectOffset padding
    {
        get => _padding;
        set
        {
            // Null is refused because the layout code reads the padding without checking. There is
            // no equality test, so assigning the same object again after editing it still marks
            // the layout.
            _padding = value ?? throw new ArgumentNullException(nameof(value));
            SetDirty();
        }
    }

    public TextAnchor childAlignment
    {
        get => _childAlignment;
        set
        {
            if (_childAlignment == value)
                return;
            _childAlignment = value;
            SetDirty();
        }
    }

    /// <summary>The children laid out in the last calculation.</summary>
    protected List<RectTransform> rectChildren => _rectChildren;

    /// <summary>
    /// Overrides must call this before they measure anything, or they would work on the children of
    /// the previous pass.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        _rectChildren.Clear();
        // The list is rented from a pool, and the finally block returns it even if reading a child
        // throws.
        var ignorers = ListPool<ILayoutIgnorer>.Rent();
        try
        {
            var children = rectTransform._children;
            for (var i = 0; i < children.Count; i++)
            {
                if (children[i] is not RectTransform child || !child.gameObject.activeInHierarchy)
                    continue;
                LayoutRebuilder.CollectEnabled(child, ignorers);
                var ignore = false;
                // One ignorer that says yes is enough to leave the child out, whatever the others
                // say.
                for (var j = 0; j < ignorers.Count; j++)
                    ignore |= ignorers[j].ignoreLayout;
                if (!ignore)
                    _rectChildren.Add(child);
            }
        }
        finally
        {
            ListPool<ILayoutIgnorer>.Return(ignorers);
        }
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    public virtual float minWidth => _totalMinSize.X;
    public virtual float preferredWidth => _totalPreferredSize.X;
    public virtual float flexibleWidth => _totalFlexibleSize.X;
    public virtual float minHeight => _totalMinSize.Y;
    public virtual float preferredHeight => _totalPreferredSize.Y;
    public virtual float flexibleHeight => _totalFlexibleSize.Y;
    public virtual int layoutPriority => 0;

    protected float GetTotalMinSize(int axis) => axis == 0 ? _totalMinSize.X : _totalMinSize.Y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? _totalPreferredSize.X : _totalPreferredSize.Y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? _totalFlexibleSize.X : _totalFlexibleSize.Y;

    /// <summary>
    /// Stores the totals for one axis only, leaving the other axis as its own calculation set it.
    /// The size properties above report these values to the parent layout, and the SetLayout pass
    /// reads them back.
    /// </summary>
    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        if (axis == 0)
        {
            _totalMinSize.X = totalMin;
            _totalPreferredSize.X = totalPreferred;
            _totalFlexibleSize.X = totalFlexible;
        }
        else
        {
            _totalMinSize.Y = totalMin;
            _totalPreferredSize.Y = totalPreferred;
            _totalFlexibleSize.Y = totalFlexible;
        }
    }

    /// <summary>Where content of requiredSpaceWithoutPadding starts along an axis, after padding and alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var requiredSpace = requiredSpaceWithoutPadding + (axis == 0 ? _padding.horizontal : _padding.vertical);
        var available = axis == 0 ? rectTransform.rect.width : rectTransform.rect.height;
        // With a width of 500, content of 300 and padding of 20 left and 30 right, the surplus is
        // 150; centred, the content starts at 20 + 75 = 95. Content that is too large makes the
        // surplus negative, so it spills over the far edge when aligned to the start and over both
        // sides when centred.
        var surplus = available - requiredSpace;
        return (axis == 0 ? _padding.left : _padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>0, 0.5 or 1: left, centre, right (axis 0) or top, middle, bottom (axis 1).</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? (int)_childAlignment % 3 * 0.5f : (int)_childAlignment / 3 * 0.5f;

    /// <summary>Anchors the child to the top-left and places it at pos from that edge, sized size along the axis.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size) =>
        SetChildAlongAxisWithScale(rect, axis, pos, size, 1f);

    /// <summary>
    /// The size is written unscaled, as the child's own scale enlarges it when drawn; scaleFactor
    /// only affects where the pivot goes.
    /// </summary>
    protected static void SetChildAlongAxisWithScale(RectTransform rect, int axis, float pos, float size, float scaleFactor)
    {
        var delta = rect.sizeDelta;
        if (axis == 0)
            delta.X = size;
        else
            delta.Y = size;
        Place(rect, axis, pos, size, scaleFactor, delta);
    }

    /// <summary>Places the child at pos from the top-left edge without changing its size.</summary>
    protected static void SetChildAlongAxisWithScale(RectTransform rect, int axis, float pos, float scaleFactor)
    {
        var delta = rect.sizeDelta;
        Place(rect, axis, pos, axis == 0 ? delta.X : delta.Y, scaleFactor, delta);
    }

    /// <summary>
    /// Turns a distance from the top-left edge into an anchored position, which refers to the
    /// pivot. At pos 10 with size 100, pivot 0.5 and scale 2, X becomes 10 + 100 = 110, so the left
    /// edge lands on 10. Y grows upwards from the top anchor, hence the minus signs and 1 -
    /// pivot.Y. Anchors and position on the other axis stay as they were, so the two passes do not
    /// disturb each other.
    /// </summary>
    private static void Place(RectTransform rect, int axis, float pos, float size, float scaleFactor, Vector2 sizeDelta)
    {
        var min = rect.anchorMin;
        var max = rect.anchorMax;
        var position = rect.anchoredPosition;
        var pivot = rect.pivot;
        if (axis == 0)
        {
            min.X = 0f;
            max.X = 0f;
            position.X = pos + size * pivot.X * scaleFactor;
        }
        else
        {
            min.Y = 1f;
            max.Y = 1f;
            position.Y = -pos - size * (1f - pivot.Y) * scaleFactor;
        }
        rect.SetPlacement(min, max, sizeDelta, position);
    }

    /// <summary>Marks this group's layout for the next rebuild.</summary>
    protected void SetDirty()
    {
        // Setters can run before the component has an object or after it is destroyed, and an
        // inactive group needs no layout.
        if (_gameObject is not null && !_destroyed && IsActive())
            LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    protected void SetProperty<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetDirty();
    }

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable()
    {
        // Leaves out the IsActive test of SetDirty, because a group being disabled may already
        // count as inactive while its surroundings still need a new layout.
        if (_gameObject is not null && !_destroyed)
            LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    protected override void OnRectTransformDimensionsChange()
    {
        // A nested group is sized by the group above it, so only the topmost one reacts to a
        // change of its rect. Changes made during a rebuild come from the layout itself and would
        // otherwise request another one.
        if (IsRootLayoutGroup && !UiToolkit.Of(this).IsRebuildingLayout)
            SetDirty();
    }

    private bool IsRootLayoutGroup => rectTransform._parent is not RectTransform parent || !LayoutRebuilder.HasEnabled<ILayoutGroup>(parent);

    internal override void ResetCopiedEngineState()
    {
        base.ResetCopiedEngineState();
        // A copied group starts out with references to the source's padding and child list.
        // Without its own instances, editing one group's padding or laying it out would alter the
        // other.
        _padding = _padding.Clone();
        _rectChildren = new List<RectTransform>();
    }
}

/// <summary>Base of the horizontal and vertical groups: spacing, and whether the group sizes and stretches its children.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _childForceExpandWidth = true;
    private bool _childForceExpandHeight = true;
    private bool _childControlWidth = true;
    private bool _childControlHeight = true;
    private bool _childScaleWidth;
    private bool _childScaleHeight;
    private bool _reverseArrangement;

    public float spacing
    {
        get => _spacing;
        set => SetProperty(ref _spacing, value);
    }

    /// <summary>Children share the leftover width (each gets a flexible width of at least 1).</summary>
    public bool childForceExpandWidth
    {
        get => _childForceExpandWidth;
        set => SetProperty(ref _childForceExpandWidth, value);
    }

    public bool childForceExpandHeight
    {
        get => _childForceExpandHeight;
        set => SetProperty(ref _childForceExpandHeight, value);
    }

    /// <summary>The group sets its children's widths from their layout sizes (else it keeps their own).</summary>
    public bool childControlWidth
    {
        get => _childControlWidth;
        set => SetProperty(ref _childControlWidth, value);
    }

    public bool childControlHeight
    {
        get => _childControlHeight;
        set => SetProperty(ref _childControlHeight, value);
    }

    public bool childScaleWidth
    {
        get => _childScaleWidth;
        set => SetProperty(ref _childScaleWidth, value);
    }

    public bool childScaleHeight
    {
        get => _childScaleHeight;
        set => SetProperty(ref _childScaleHeight, value);
    }

    public bool reverseArrangement
    {
        get => _reverseArrangement;
        set => SetProperty(ref _reverseArrangement, value);
    }

    /// <summary>
    /// Adds up the sizes along the group's direction and takes the largest across it. Children with
    /// minimums of 50 and 70, spacing 10 and a combined padding of 20 give 150 along a row, and 90
    /// as the cross size of a column.
    /// </summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        var padding = this.padding;
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        var controlSize = axis == 0 ? _childControlWidth : _childControlHeight;
        var useScale = axis == 0 ? _childScaleWidth : _childScaleHeight;
        var childForceExpandSize = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        var totalMin = combinedPadding;
        var totalPreferred = combinedPadding;
        var totalFlexible = 0f;
        // True when the axis measured is not the one the children follow: the height of a row or
        // the width of a column.
        var alongOtherAxis = isVertical ^ (axis == 1);
        var children = rectChildren;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[_reverseArrangement ? children.Count - 1 - i : i];
            GetChildSizes(child, axis, controlSize, childForceExpandSize, out var min, out var preferred, out var flexible);
            // Scaled children take up their scaled size, so the totals must use it to match the
            // steps taken when placing.
            if (useScale)
            {
                var scale = axis == 0 ? child.localScale.X : child.localScale.Y;
                min *= scale;
                preferred *= scale;
                flexible *= scale;
            }
            if (alongOtherAxis)
            {
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }
        // The loop adds a spacing after each child; the last one has no neighbour, so its spacing
        // is taken off. An empty group added none.
        if (!alongOtherAxis && children.Count > 0)
        {
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
        // Keeps the preferred total from falling below the minimum, which the interpolation
        // between the two relies on.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>
    /// Needs the totals that CalcAlongAxis stored for the same axis, and the final size of the
    /// group's own rect.
    /// </summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var padding = this.padding;
        var rect = rectTransform.rect;
        var size = axis == 0 ? rect.width : rect.height;
        var controlSize = axis == 0 ? _childControlWidth : _childControlHeight;
        var useScale = axis == 0 ? _childScaleWidth : _childScaleHeight;
        var childForceExpandSize = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        var alignmentOnAxis = GetAlignmentOnAxis(axis);
        var alongOtherAxis = isVertical ^ (axis == 1);
        var children = rectChildren;
        var count = children.Count;
        if (alongOtherAxis)
        {
            var innerSize = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (var i = 0; i < count; i++)
            {
                var child = children[_reverseArrangement ? count - 1 - i : i];
                GetChildSizes(child, axis, controlSize, childForceExpandSize, out var min, out var preferred, out var flexible);
                var scaleFactor = useScale ? (axis == 0 ? child.localScale.X : child.localScale.Y) : 1f;
                // A child with flexible size fills the inner space, others stop at their preferred
                // size, and none goes below its minimum. With 280 inside, a child with minimum 50
                // and preferred 100 gets 100, or 280 if flexible.
                var requiredSpace = Math.Clamp(innerSize, min, flexible > 0f ? size : preferred);
                var startOffset = GetStartOffset(axis, requiredSpace * scaleFactor);
                if (controlSize)
                {
                    SetChildAlongAxisWithScale(child, axis, startOffset, requiredSpace, scaleFactor);
                }
                else
                {
                    // The child keeps its own size and is aligned within the space worked out for
                    // it: 60 centred in 100 moves by 20.
                    var own = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
                    var offsetInCell = (requiredSpace - own) * alignmentOnAxis;
                    SetChildAlongAxisWithScale(child, axis, startOffset + offsetInCell, scaleFactor);
                }
            }
            return;
        }

        float pos = axis == 0 ? padding.left : padding.top;
        var itemFlexibleMultiplier = 0f;
        // The preferred total already includes padding and spacing, so this is the space truly
        // left over.
        var surplusSpace = size - GetTotalPreferredSize(axis);
        if (surplusSpace > 0f)
        {
            // Without flexible children the row or column is aligned as one block; the padding is
            // subtracted here because GetStartOffset adds it again. Otherwise the surplus is
            // shared by weight: 200 left over a total of 4 gives 50 per unit, so weights 1 and 3
            // receive 50 and 150.
            if (GetTotalFlexibleSize(axis) == 0f)
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? padding.horizontal : padding.vertical));
            else if (GetTotalFlexibleSize(axis) > 0f)
                itemFlexibleMultiplier = surplusSpace / GetTotalFlexibleSize(axis);
        }
        var minMaxLerp = 0f;
        // Shows how far the group has grown from its minimum to its preferred size: 300 between
        // 200 and 400 gives 0.5, so each child sits halfway too. Below the minimum it stays 0 and
        // the children overflow. Equal totals are skipped to avoid dividing by zero.
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minMaxLerp = Math.Clamp((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)), 0f, 1f);
        for (var i = 0; i < count; i++)
        {
            var child = children[_reverseArrangement ? count - 1 - i : i];
            GetChildSizes(child, axis, controlSize, childForceExpandSize, out var min, out var preferred, out var flexible);
            var scaleFactor = useScale ? (axis == 0 ? child.localScale.X : child.localScale.Y) : 1f;
            var childSize = float.Lerp(min, preferred, minMaxLerp) + flexible * itemFlexibleMultiplier;
            if (controlSize)
            {
                SetChildAlongAxisWithScale(child, axis, pos, childSize, scaleFactor);
            }
            else
            {
                var own = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
                var offsetInCell = (childSize - own) * alignmentOnAxis;
                SetChildAlongAxisWithScale(child, axis, pos + offsetInCell, scaleFactor);
            }
            // Moves on by the scaled size, the room the child really covers: 100 at scale 2 with
            // spacing 10 moves on by 210.
            pos += childSize * scaleFactor + _spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool childForceExpand, out float min, out float preferred, out float flexible)
    {
        // A child the group does not size counts with its current size as both minimum and
        // preferred, so it never shrinks here.
        if (!controlSize)
        {
            min = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Applies to children the group does not size as well: their cell grows, and they are
        // aligned inside it. A larger weight such as 3 is kept.
        if (childForceExpand)
            flexible = MathF.Max(flexible, 1f);
    }
}

/// <summary>Places its children in a row, left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        // Gathers the children first, since CalcAlongAxis measures whatever rectChildren holds.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, false);
    }

    /// <summary>
    /// Across the row, so the tallest child decides the height.
    /// </summary>
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

/// <summary>Places its children in a column, top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        // Across the column, so the widest child decides the width.
        CalcAlongAxis(0, true);
    }

    /// <summary>
    /// Along the column, so the heights and spacings add up, over the children gathered in the
    /// horizontal calculation.
    /// </summary>
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}
