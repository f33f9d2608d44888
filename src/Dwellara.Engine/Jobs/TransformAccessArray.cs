using System;
using System.Collections.Generic;

namespace Dwellara.Engine.Jobs;

/// <summary>
/// Transforms addressed by slot for transform jobs. Slots are handed out in order and never reused; a destroyed
/// transform's slot is skipped. One job at a time may run over an array.
/// </summary>
public sealed class TransformAccessArray : IDisposable
{
    private readonly List<IJobTransform?> _transforms;
    private TransformAccess[] _buffer;
    private bool _disposed;

    public TransformAccessArray(int capacity = 0)
    {
        if (capacity < 0)
            throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "The capacity cannot be negative.");
        _transforms = new List<IJobTransform?>(capacity);
        _buffer = new TransformAccess[capacity];
    }

    public int Length => _transforms.Count;

    public bool IsDisposed => _disposed;

    public IJobTransform? this[int index] => _transforms[index];

    /// <summary>The running (not yet completed) job over this array, if any.</summary>
    internal JobRun? Running { get; set; }

    /// <summary>Appends the transform and returns its slot.</summary>
    public int Add(IJobTransform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        ThrowIfDisposed();
        _transforms.Add(transform);
        return _transforms.Count - 1;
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
            _buffer[i] = transform is { IsAlive: true }
                ? new TransformAccess(transform.Position, transform.Rotation)
                : default;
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
            if (transform is not { IsAlive: true })
                continue;
            if (access.PositionSet)
                transform.Position = access.Position;
            if (access.RotationSet)
                transform.Rotation = access.Rotation;
        }
    }

    internal void ThrowIfDisposed()
    {
        if (_disposed)
            throw new ObjectDisposedException(nameof(TransformAccessArray));
    }
}
