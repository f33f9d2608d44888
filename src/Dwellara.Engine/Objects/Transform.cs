using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Mathematics;

namespace Dwellara.Engine.Objects;

/// <summary>Position, rotation and scale of an object, and its place in the hierarchy.</summary>
public class Transform : Component
{
    internal Transform? _parent;
    internal List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform() { }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    /// <summary>The topmost ancestor (itself for a root).</summary>
    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
                t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;

    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            OnLocalPositionWritten();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set => _localRotation = value;
    }

    public Vector3 localScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    public Vector3 position
    {
        get => _parent is null ? _localPosition : _parent.TransformPoint(_localPosition);
        set
        {
            _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
            OnLocalPositionWritten();
        }
    }

    public Quaternion rotation
    {
        get => _parent is null ? _localRotation : _parent.rotation * _localRotation;
        set => _localRotation = _parent is null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    /// <summary>World Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 eulerAngles
    {
        get => Quat.EulerAngles(rotation);
        set => rotation = Quat.Euler(value);
    }

    public Vector3 localEulerAngles
    {
        get => Quat.EulerAngles(_localRotation);
        set => _localRotation = Quat.Euler(value);
    }

    /// <summary>The world scale as the product of the local scales (exact without rotated non-uniform scales).</summary>
    public Vector3 lossyScale => _parent is null ? _localScale : _parent.lossyScale * _localScale;

    /// <summary>World +Z; setting it turns the object to look along the value.</summary>
    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Quat.LookRotation(value);
    }

    /// <summary>World +X; setting it turns the object by the smallest rotation onto the value.</summary>
    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = Quat.FromToRotation(Vector3.UnitX, value);
    }

    /// <summary>World +Y; setting it turns the object by the smallest rotation onto the value.</summary>
    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = Quat.FromToRotation(Vector3.UnitY, value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            var local = Mat4.TRS(_localPosition, _localRotation, _localScale);
            return _parent is null ? local : local * _parent.localToWorldMatrix;
        }
    }

    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        position = worldPosition;
        rotation = worldRotation;
    }

    public void SetLocalPositionAndRotation(Vector3 local, Quaternion localRot)
    {
        _localPosition = local;
        _localRotation = localRot;
        OnLocalPositionWritten();
    }

    /// <summary>A local point in world space.</summary>
    public Vector3 TransformPoint(Vector3 point)
    {
        var p = _localPosition + Vector3.Transform(_localScale * point, _localRotation);
        return _parent is null ? p : _parent.TransformPoint(p);
    }

    public Vector3 TransformPoint(float x, float y, float z) => TransformPoint(new Vector3(x, y, z));

    /// <summary>A world point in local space; an axis of zero scale maps to 0.</summary>
    public Vector3 InverseTransformPoint(Vector3 point)
    {
        var p = _parent is null ? point : _parent.InverseTransformPoint(point);
        return DivideByScale(Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation)));
    }

    /// <summary>A local direction in world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);

    public Vector3 TransformDirection(float x, float y, float z) => TransformDirection(new Vector3(x, y, z));

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(rotation));

    /// <summary>A local vector in world space (rotation and scale, no translation).</summary>
    public Vector3 TransformVector(Vector3 vector)
    {
        var v = Vector3.Transform(_localScale * vector, _localRotation);
        return _parent is null ? v : _parent.TransformVector(v);
    }

    public Vector3 InverseTransformVector(Vector3 vector)
    {
        var v = _parent is null ? vector : _parent.InverseTransformVector(vector);
        return DivideByScale(Vector3.Transform(v, Quaternion.Inverse(_localRotation)));
    }

    private Vector3 DivideByScale(Vector3 v) => new(
        _localScale.X != 0f ? v.X / _localScale.X : 0f,
        _localScale.Y != 0f ? v.Y / _localScale.Y : 0f,
        _localScale.Z != 0f ? v.Z / _localScale.Z : 0f);

    /// <summary>Turns by Euler angles (degrees, Z then X then Y) about the local axes, or the world axes.</summary>
    public void Rotate(float xAngle, float yAngle, float zAngle, Space relativeTo = Space.Self) =>
        Rotate(Quat.Euler(xAngle, yAngle, zAngle), relativeTo);

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self) => Rotate(Quat.Euler(eulers), relativeTo);

    /// <summary>Turns angle degrees about axis, given in local or world space.</summary>
    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self) => Rotate(Quat.AngleAxis(angle, axis), relativeTo);

    private void Rotate(Quaternion turn, Space relativeTo)
    {
        if (relativeTo == Space.Self)
            _localRotation = _localRotation * turn;
        else
            rotation = turn * rotation;
    }

    /// <summary>Moves by translation, given in local axes (Self) or world axes.</summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    /// <summary>Turns forward toward the target's position; nothing happens when they coincide.</summary>
    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var direction = worldPosition - position;
        if (Vec3.Normalize(direction) == Vector3.Zero)
            return;
        rotation = Quat.LookRotation(direction, worldUp);
    }

    /// <summary>
    /// Makes parent this transform's parent (null detaches to a root of the same scene). With worldPositionStays the
    /// world pose is kept; otherwise the local values are.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true) => Reparent(parent, worldPositionStays, refreshActivation: true);

    internal void Reparent(Transform? parent, bool worldPositionStays, bool refreshActivation)
    {
        if (_destroyed)
            return;
        if (parent is not null && parent._destroyed)
            throw new ArgumentException("The new parent has been destroyed.", nameof(parent));
        if (ReferenceEquals(parent, _parent))
            return;
        if (parent is not null && (ReferenceEquals(parent, this) || parent.IsChildOf(this)))
            throw new InvalidOperationException($"'{name}' cannot become a child of itself or of its own descendant.");

        var worldPosition = Vector3.Zero;
        var worldRotation = Quaternion.Identity;
        var worldScale = Vector3.One;
        if (worldPositionStays)
        {
            worldPosition = position;
            worldRotation = rotation;
            worldScale = lossyScale;
        }

        var go = gameObject;
        var oldParent = _parent;
        Engine.Hierarchy.Changed();
        if (_parent is not null)
            _parent._children.Remove(this);
        else
            go._scene.RemoveRoot(go);

        _parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            var scene = parent.gameObject._scene;
            if (!ReferenceEquals(scene, go._scene))
                Hierarchy.SetScene(this, scene);
        }
        else
        {
            go._scene.AddRoot(go);
        }

        oldParent?.OnChildrenChanged();
        parent?.OnChildrenChanged();
        OnParentChanged();

        if (worldPositionStays)
        {
            position = worldPosition;
            rotation = worldRotation;
            var parentScale = parent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(
                parentScale.X != 0f ? worldScale.X / parentScale.X : worldScale.X,
                parentScale.Y != 0f ? worldScale.Y / parentScale.Y : worldScale.Y,
                parentScale.Z != 0f ? worldScale.Z / parentScale.Z : worldScale.Z);
        }

        if (refreshActivation)
            Engine.Lifecycle.RefreshActivation(go);
    }

    /// <summary>True when this is parent or lies below it.</summary>
    public bool IsChildOf(Transform parent)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (ReferenceEquals(t, parent))
                return true;
        }
        return false;
    }

    public Transform GetChild(int index)
    {
        if (index < 0 || index >= _children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"'{name}' has {_children.Count} children.");
        return _children[index];
    }

    /// <summary>The descendant at a relative path of child names ("A/B"), inactive ones included, or null.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0)
                continue;
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    /// <summary>The index among the parent's children, or among the scene's roots for a root.</summary>
    public int GetSiblingIndex() => _parent is null ? gameObject._scene.IndexOfRoot(gameObject) : _parent._children.IndexOf(this);

    /// <summary>Moves to index among its siblings (clamped to the valid range).</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            gameObject._scene.MoveRoot(gameObject, index);
            OnRootOrderChanged();
            return;
        }
        var siblings = _parent._children;
        Engine.Hierarchy.Changed();
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
        _parent.OnChildrenChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Makes every child a root of this scene, keeping world poses.</summary>
    public void DetachChildren()
    {
        for (var i = _children.Count - 1; i >= 0; i--)
            _children[i].SetParent(null);
    }

    /// <summary>The local position was written through a public setter (UI transforms keep their anchored position in step).</summary>
    internal virtual void OnLocalPositionWritten() { }

    /// <summary>The parent changed; called before a kept world pose is restored.</summary>
    internal virtual void OnParentChanged() { }

    /// <summary>A child was added, removed or reordered.</summary>
    internal virtual void OnChildrenChanged() { }

    /// <summary>The object's activeSelf changed.</summary>
    internal virtual void OnActiveSelfChanged() { }

    /// <summary>This root moved among its scene's roots.</summary>
    internal virtual void OnRootOrderChanged() { }

    /// <summary>Writes the local position without the change hook (for transforms that derive it).</summary>
    internal void SetLocalPositionRaw(Vector3 value) => _localPosition = value;

    internal virtual void CopyPoseAndHierarchyFrom(Transform old)
    {
        _localPosition = old._localPosition;
        _localRotation = old._localRotation;
        _localScale = old._localScale;
        _parent = old._parent;
        Engine.Hierarchy.Changed();
        _children = old._children;
        old._children = new List<Transform>();
        foreach (var child in _children)
            child._parent = this;
        if (_parent is not null)
        {
            var index = _parent._children.IndexOf(old);
            _parent._children[index] = this;
        }
    }

    internal override void ResetCopiedEngineState()
    {
        base.ResetCopiedEngineState();
        _parent = null;
        _children = new List<Transform>();
    }
}
