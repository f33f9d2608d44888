using System.Collections.Generic;
using System.Numerics;

namespace Dwellara.Engine.Tests.Support;

/// <summary>Vectors within a distance of each other count as equal.</summary>
public sealed class Vector3Comparer : IEqualityComparer<Vector3>
{
    private readonly float _tolerance;

    public Vector3Comparer(float tolerance) => _tolerance = tolerance;

    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= _tolerance;

    public int GetHashCode(Vector3 v) => 0;
}
