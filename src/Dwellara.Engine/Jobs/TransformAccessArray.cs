using System;
using System.Collections.Generic;
using Dwellara.Engine.Objects;

namespace Dwellara.Engine.Jobs;

/// <summary>
/// Transforms addressed by slot for transform jobs. Slots are handed out in order and never reused; a destroyed
/// transform's slot is skipped. One job at a time may run over an array.
/// </summary>
public sealed class TransformAccessArray : IDisposable
{
    private readonly List<Transform> _transforms;
    private TransformAccess[] _buffer;
    private bool _disposed;

    public TransformAccessArray(int capacity = 0)
    {
        if (capacity < 0)
            throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "The capacity cannot be negative.");
        _transforms = new List<Transform>(capacity);
        _buffer = new TransformAccess[capacity];
    }

    public int Length => _transforms.Count;

    public bool IsDisposed => _disposed;

    /// <summary>The slot's transform; compares equal to null once destroyed.</summary>
    public Transform this[int index] => _transforms[index];

    /// <summary>The running (not yet completed) job over this array, if any.</summary>
    internal JobRun? Running { get; set; }

    /// <summary>Appends the transform and returns its slot.</summary>
    public int Add(Transform transform)
    {
        if (!transform.IsAlive())
            throw new ArgumentException("A missing or destroyed transform cannot be added.", nameof(transform));
        ThrowIfDisposed();
        _transforms.Add(transform);
        return _transforms.Count - 1;
    }

    /// <summary>Puts another transform in a slot whose owner has let it go; completes any running job first.</summary>
    public void Replace(int index, Transform transform)
    {
        if (!transform.IsAlive())
            throw new ArgumentException("A missing or destroyed transform cannot be added.", nameof(transform));
        ThrowIfDisposed();
        Running?.Complete();
        _transforms[index] = transform;
    }

    /// <summary>Completes any running job, then lets the transforms go.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        Running?.Complete();
        _transforms.Clear();
        _buffer = Array.Empty<TransformAccess>();
        _disposed = true;
    }

    /// <summary>Captures every live slot's pose into the job buffer; main thread only.</summary>
    internal TransformAccess[] Capture(int count)
    {
        if (_buffer.Length < count)
            _buffer = new TransformAccess[Math.Max(count, _buffer.Length * 2)];
        for (var i = 0; i < count; i++)
        {
            var transform = _transforms[i];
            _buffer[i] = transform.Alive ? new TransformAccess(transform.position, transform.rotation) : default;
        }
        return _buffer;
    }

    /// <summary>Writes back what the job set, for slots whose transforms are still alive; main thread only.</summary>
    internal void Apply(TransformAccess[] buffer, int count)
    {
        for (var i = 0; i < count; i++)
        {
            ref var access = ref buffer[i];
            if (!access.IsValid || (!access.PositionSet && !access.RotationSet))
                continue;
            var transform = _transforms[i];
            if (!transform.Alive)
                continue;
            if (access.PositionSet)
                transform.position = access.Position;
            if (access.RotationSet)
                transform.rotation = access.Rotation;
        }
    }

    internal void ThrowIfDisposed()
    {
        if (_disposed)
            throw new ObjectDisposedException(nameof(TransformAccessArray));
    }
}
