using System.Numerics;

namespace Dwellara.Engine.Raylib;

/// <summary>
/// The engine is left-handed (Y up, +Z forward) and raylib right-handed: drawing mirrors Z. Screen rows also flip,
/// since the engine's screen origin is bottom-left with y up and raylib's is top-left with y down.
/// </summary>
public static class RaylibAxes
{
    /// <summary>(x, y, z) becomes (x, y, −z).</summary>
    public static Vector3 Point(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    /// <summary>(x, y, z, w) becomes (−x, −y, z, w).</summary>
    public static Quaternion Rotation(Quaternion engine) => new(-engine.X, -engine.Y, engine.Z, engine.W);

    /// <summary>
    /// An engine transform (row vectors, as System.Numerics) as the same transform in raylib's axes, still in row-vector
    /// form: the Z mirror on both sides, so a symmetric primitive drawn by it lands where the engine's would.
    /// </summary>
    public static Matrix4x4 Transform(in Matrix4x4 engine)
    {
        // S·M·S with S = diag(1, 1, −1, 1): every element with exactly one Z index changes sign.
        var m = engine;
        m.M13 = -m.M13;
        m.M23 = -m.M23;
        m.M43 = -m.M43;
        m.M31 = -m.M31;
        m.M32 = -m.M32;
        m.M34 = -m.M34;
        return m;
    }

    /// <summary>An engine screen point (origin bottom-left, y up) as a raylib one (origin top-left, y down).</summary>
    public static Vector2 ScreenToRaylib(Vector2 engine, int screenHeight) => new(engine.X, screenHeight - engine.Y);

    /// <summary>A raylib screen point as an engine one.</summary>
    public static Vector2 ScreenFromRaylib(Vector2 raylib, int screenHeight) => new(raylib.X, screenHeight - raylib.Y);
}
