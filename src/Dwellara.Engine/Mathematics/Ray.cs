using System.Numerics;

namespace Dwellara.Engine.Mathematics;

/// <summary>A half-line from origin along a unit direction.</summary>
public struct Ray
{
    public Vector3 origin;
    private Vector3 _direction;

    /// <summary>The direction is normalised (zero stays zero).</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        _direction = Vec3.Normalize(direction);
    }

    public Vector3 direction
    {
        readonly get => _direction;
        set => _direction = Vec3.Normalize(value);
    }

    /// <summary>The point distance units along the ray.</summary>
    public readonly Vector3 GetPoint(float distance) => origin + _direction * distance;

    public override readonly string ToString() => $"Origin: {origin}, Dir: {_direction}";
}
