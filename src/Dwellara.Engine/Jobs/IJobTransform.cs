using System.Numerics;

namespace Dwellara.Engine.Jobs;

/// <summary>What a transform job moves: a world pose that the main thread reads and writes.</summary>
public interface IJobTransform
{
    /// <summary>False once destroyed; jobs skip such slots.</summary>
    bool IsAlive { get; }

    Vector3 Position { get; set; }

    Quaternion Rotation { get; set; }
}
