using System.Numerics;

namespace Dwellara.Kernel.Utils;

/// <summary>A half-line from an origin along a direction.</summary>
public readonly record struct Ray(Vector3 origin, Vector3 direction);
