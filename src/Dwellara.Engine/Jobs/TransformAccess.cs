using System.Numerics;

namespace Dwellara.Engine.Jobs;

/// <summary>
/// A job's view of one slot: the pose captured when the job was scheduled. What the job sets is buffered and
/// written back on the main thread when the job completes; what it leaves alone is not written.
/// </summary>
public struct TransformAccess
{
    private Vector3 _position;
    private Quaternion _rotation;

    internal TransformAccess(Vector3 position, Quaternion rotation)
    {
        _position = position;
        _rotation = rotation;
        IsValid = true;
        PositionSet = false;
        RotationSet = false;
    }

    /// <summary>False for a slot whose transform was destroyed; such slots are not executed.</summary>
    public bool IsValid { get; }

    public Vector3 Position
    {
        readonly get => _position;
        set
        {
            _position = value;
            PositionSet = true;
        }
    }

    public Quaternion Rotation
    {
        readonly get => _rotation;
        set
        {
            _rotation = value;
            RotationSet = true;
        }
    }

    internal bool PositionSet { get; private set; }

    internal bool RotationSet { get; private set; }
}

/// <summary>A job run once per slot of a <see cref="TransformAccessArray"/>, possibly on worker threads.</summary>
public interface ITransformJob
{
    /// <summary>Must touch nothing but its own data and the given slot.</summary>
    void Execute(int index, ref TransformAccess transform);
}
