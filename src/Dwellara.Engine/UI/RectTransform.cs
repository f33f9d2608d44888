using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;

namespace Dwellara.Engine.UI;

/// <summary>
/// A transform laid out in its parent's rectangle: anchors (fractions of the parent rect), a pivot (fraction of its
/// own rect), an anchored position (pivot from the anchor reference point) and a size delta (size minus the anchor
/// span). Values are in canvas units, +Y up. Add it with <c>AddComponent&lt;RectTransform&gt;()</c>.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Rect _rect = new(-50f, -50f, 100f, 100f);
    private Vector2 _anchorReference;

    public RectTransform() { }

    /// <summary>Lower-left anchor as a fraction of the parent rect.</summary>
    public Vector2 anchorMin
    {
        get => _anchorMin;
        set
        {
            if (_anchorMin == value)
                return;
            _anchorMin = value;
            Refresh();
        }
    }

    /// <summary>Upper-right anchor as a fraction of the parent rect.</summary>
    public Vector2 anchorMax
    {
        get => _anchorMax;
        set
        {
            if (_anchorMax == value)
                return;
            _anchorMax = value;
            Refresh();
        }
    }

    /// <summary>The point the rect turns and scales about, as a fraction of its own size; setting it keeps the anchored position.</summary>
    public Vector2 pivot
    {
        get => _pivot;
        set
        {
            if (_pivot == value)
                return;
            _pivot = value;
            Refresh();
        }
    }

    /// <summary>The pivot's offset from the anchor reference point (the anchors' span lerped by the pivot).</summary>
    public Vector2 anchoredPosition
    {
        get => _anchoredPosition;
        set
        {
            if (_anchoredPosition == value)
                return;
            _anchoredPosition = value;
            Refresh();
        }
    }

    /// <summary>The anchored position with the local z.</summary>
    public Vector3 anchoredPosition3D
    {
        get => new(_anchoredPosition.X, _anchoredPosition.Y, localPosition.Z);
        set
        {
            var local = localPosition;
            if (local.Z != value.Z)
                SetLocalPositionRaw(new Vector3(local.X, local.Y, value.Z));
            anchoredPosition = new Vector2(value.X, value.Y);
        }
    }

    /// <summary>The size minus the anchors' span of the parent rect.</summary>
    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set
        {
            if (_sizeDelta == value)
                return;
            _sizeDelta = value;
            Refresh();
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - offsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            Refresh();
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - offsetMax;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            Refresh();
        }
    }

    /// <summary>The rectangle in local space: the pivot is the origin.</summary>
    public Rect rect => _rect;

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var i = (int)axis;
        var parentSize = ParentRect.size;
        var delta = _sizeDelta;
        var span = i == 0 ? (_anchorMax.X - _anchorMin.X) * parentSize.X : (_anchorMax.Y - _anchorMin.Y) * parentSize.Y;
        if (i == 0)
            delta.X = size - span;
        else
            delta.Y = size - span;
        sizeDelta = delta;
    }

    /// <summary>Anchors the rect to one parent edge, inset from it, with the given size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        var axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        var end = edge is Edge.Top or Edge.Right;
        var anchor = end ? 1f : 0f;
        var min = _anchorMin;
        var max = _anchorMax;
        var delta = _sizeDelta;
        var position = _anchoredPosition;
        if (axis == 0)
        {
            min.X = max.X = anchor;
            delta.X = size;
            position.X = end ? -inset - size * (1f - _pivot.X) : inset + size * _pivot.X;
        }
        else
        {
            min.Y = max.Y = anchor;
            delta.Y = size;
            position.Y = end ? -inset - size * (1f - _pivot.Y) : inset + size * _pivot.Y;
        }
        _anchorMin = min;
        _anchorMax = max;
        _sizeDelta = delta;
        _anchoredPosition = position;
        Refresh();
    }

    /// <summary>Sets anchors, size delta and anchored position with one recomputation (layout groups place children so).</summary>
    internal void SetPlacement(Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        if (_anchorMin == anchorMin && _anchorMax == anchorMax && _sizeDelta == sizeDelta && _anchoredPosition == anchoredPosition)
            return;
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _sizeDelta = sizeDelta;
        _anchoredPosition = anchoredPosition;
        Refresh();
    }

    /// <summary>The four corners in local space: bottom-left first, then clockwise.</summary>
    public void GetLocalCorners(Vector3[] fourCorners)
    {
        CheckCorners(fourCorners);
        var r = _rect;
        fourCorners[0] = new Vector3(r.xMin, r.yMin, 0f);
        fourCorners[1] = new Vector3(r.xMin, r.yMax, 0f);
        fourCorners[2] = new Vector3(r.xMax, r.yMax, 0f);
        fourCorners[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>The four corners in world space (screen pixels on an overlay canvas): bottom-left first, then clockwise.</summary>
    public void GetWorldCorners(Vector3[] fourCorners)
    {
        GetLocalCorners(fourCorners);
        for (var i = 0; i < 4; i++)
            fourCorners[i] = TransformPoint(fourCorners[i]);
    }

    private static void CheckCorners(Vector3[] fourCorners)
    {
        ArgumentNullException.ThrowIfNull(fourCorners);
        if (fourCorners.Length < 4)
            throw new ArgumentException("Corners need an array of four.", nameof(fourCorners));
    }

    /// <summary>The parent's rect, or an empty rect at the origin when the parent is not a rect transform.</summary>
    internal Rect ParentRect => _parent is RectTransform p ? p._rect : default;

    /// <summary>Recomputes the rect and the local position from the parent, then the children's; raises the size change.</summary>
    internal void Refresh(bool forceChildren = false)
    {
        var parentRect = ParentRect;
        var min = parentRect.position + parentRect.size * _anchorMin;
        var max = parentRect.position + parentRect.size * _anchorMax;
        var size = max - min + _sizeDelta;
        _anchorReference = min + (max - min) * _pivot;
        var newRect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        var sizeChanged = newRect.width != _rect.width || newRect.height != _rect.height;
        var rectChanged = sizeChanged || newRect != _rect;
        _rect = newRect;
        var local = localPosition;
        SetLocalPositionRaw(new Vector3(_anchorReference.X + _anchoredPosition.X, _anchorReference.Y + _anchoredPosition.Y, local.Z));
        if (rectChanged || forceChildren)
        {
            var children = _children;
            for (var i = 0; i < children.Count; i++)
            {
                if (children[i] is RectTransform child)
                    child.Refresh();
            }
        }
        if (sizeChanged && _gameObject is not null && !_destroyed)
            RaiseDimensionsChanged();
    }

    private void RaiseDimensionsChanged()
    {
        var go = gameObject;
        var components = go._components;
        var found = false;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && b.Traits.HasDimensionsChange)
            {
                found = true;
                break;
            }
        }
        if (!found)
            return;
        var snapshot = ListPool<Component>.Rent();
        try
        {
            snapshot.AddRange(components);
            for (var i = 0; i < snapshot.Count; i++)
            {
                if (snapshot[i] is Behaviour { isActiveAndEnabled: true } b && b.Traits.HasDimensionsChange)
                    go.Engine.Lifecycle.Invoke(b, Message.OnRectTransformDimensionsChange);
            }
        }
        finally
        {
            ListPool<Component>.Return(snapshot);
        }
    }

    internal override void OnLocalPositionWritten()
    {
        var local = localPosition;
        _anchoredPosition = new Vector2(local.X - _anchorReference.X, local.Y - _anchorReference.Y);
    }

    internal override void OnParentChanged()
    {
        Refresh();
        UiToolkit.OfOrNull(this)?.HierarchyChanged();
        if (_parent is not null)
            LayoutRebuilder.MarkLayoutForRebuild(this);
    }

    internal override void OnChildrenChanged()
    {
        UiToolkit.OfOrNull(this)?.HierarchyChanged();
        LayoutRebuilder.MarkLayoutForRebuild(this);
    }

    internal override void OnRootOrderChanged() => UiToolkit.OfOrNull(this)?.HierarchyChanged();

    internal override void OnActiveSelfChanged()
    {
        UiToolkit.OfOrNull(this)?.HierarchyChanged();
        if (_parent is RectTransform parent)
            LayoutRebuilder.MarkLayoutForRebuild(parent);
        if (gameObject.activeInHierarchy)
            LayoutRebuilder.MarkLayoutForRebuild(this);
    }

    internal override void CopyPoseAndHierarchyFrom(Transform old)
    {
        base.CopyPoseAndHierarchyFrom(old);
        var local = localPosition;
        Refresh(forceChildren: true);
        SetLocalPositionRaw(local);
        OnLocalPositionWritten();
        UiToolkit.OfOrNull(this)?.HierarchyChanged();
    }

    /// <summary>Components of the object that drive layout; cached per call site through the pools.</summary>
    internal void GetComponentsNonAlloc<T>(List<T> into) where T : class
    {
        into.Clear();
        var components = gameObject._components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i]._destroyed)
                into.Add(match);
        }
    }

    /// <summary>An axis of a rect.</summary>
    public enum Axis
    {
        Horizontal = 0,
        Vertical = 1,
    }

    /// <summary>An edge of the parent rect.</summary>
    public enum Edge
    {
        Left = 0,
        Right = 1,
        Top = 2,
        Bottom = 3,
    }
}
