using System;
using System.Globalization;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;

namespace Dwellara.Kernel.Utils;

/// <summary>Colour helpers (hexadecimal texts and colour distances) and copies of scene objects under a parent.</summary>
public static class Tools
{
    /// <summary>
    /// A copy of the template at that world position and rotation, then put under <paramref name="parent"/>, keeping
    /// its world pose when <paramref name="worlPositionStays"/> is true and its local values otherwise.
    /// </summary>
    public static GameObject Instantiate(GameObject template, Transform? parent, Vector3 position, Quaternion rotation, bool worlPositionStays)
    {
        ArgumentNullException.ThrowIfNull(template);
        var copy = EngineObject.Instantiate(template, position, rotation);
        copy.transform.SetParent(parent, worlPositionStays);
        return copy;
    }

    /// <summary>The same for a template given by one of its components; returns the copy's component.</summary>
    public static T Instantiate<T>(T template, Transform? parent, Vector3 position, Quaternion rotation, bool worlPositionStays)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(template);
        var copy = EngineObject.Instantiate(template, position, rotation);
        copy.transform.SetParent(parent, worlPositionStays);
        return copy;
    }

    /// <summary>A copy at the origin with no rotation and no parent; its <typeparamref name="T"/>, or null when it has none.</summary>
    public static T? Instantiate<T>(GameObject template) where T : class
    {
        ArgumentNullException.ThrowIfNull(template);
        return EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<T>();
    }

    /// <summary>A colour in the L, A, B space as this system computes it (see <see cref="XYZToCIE_LAB"/>).</summary>
    public readonly record struct CIE_LAB(float L, float A, float B);

    /// <summary>"FF8000" → (1, 0.50196, 0, 1). Characters after the sixth are ignored; no "#".</summary>
    /// <exception cref="FormatException">Fewer than six characters, or one of them is not a hexadecimal digit.</exception>
    public static Color HexToRGB(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        if (hex.Length < 6)
        {
            throw new FormatException("A colour needs six hexadecimal digits: \"" + hex + "\".");
        }

        return new Color(HexByte(hex, 0) / 255f, HexByte(hex, 2) / 255f, HexByte(hex, 4) / 255f, 1f);
    }

    /// <summary>Red, green and blue as two upper-case hexadecimal digits each; alpha is not written.</summary>
    public static string ColorToHex(Color32 color)
    {
        return color.r.ToString("X2", CultureInfo.InvariantCulture)
            + color.g.ToString("X2", CultureInfo.InvariantCulture)
            + color.b.ToString("X2", CultureInfo.InvariantCulture);
    }

    /// <summary>Sum of the whole parts of |Δr|·255, |Δg|·255 and |Δb|·255; alpha is ignored.</summary>
    public static int Distance(Color a, Color b)
    {
        return (int)(MathF.Abs(a.r - b.r) * 255f) + (int)(MathF.Abs(a.g - b.g) * 255f) + (int)(MathF.Abs(a.b - b.b) * 255f);
    }

    /// <summary>CIE94-style difference from <paramref name="a"/> to <paramref name="b"/> (not symmetric).</summary>
    public static float ColorDistance(Color a, Color b)
    {
        var lab1 = XYZToCIE_LAB(RGBToXYZ(a));
        var lab2 = XYZToCIE_LAB(RGBToXYZ(b));
        var c1 = MathF.Sqrt(lab1.A * lab1.A + lab1.B * lab1.B);
        var c2 = MathF.Sqrt(lab2.A * lab2.A + lab2.B * lab2.B);
        var dL = lab2.L - lab1.L;
        var dC = c2 - c1;
        var dE = MathF.Sqrt(Square(lab1.L - lab2.L) + Square(lab1.A - lab2.A) + Square(lab1.B - lab2.B));
        var dH = MathF.Sqrt(dE) > MathF.Sqrt(MathF.Abs(dL)) + MathF.Sqrt(MathF.Abs(dC))
            ? MathF.Sqrt(Square(dE) - Square(dL) - Square(dC))
            : 0f;
        var sc = 1f + 0.045f * c1;
        var sh = 1f + 0.015f * c1;
        return MathF.Sqrt(Square(dL) + Square(dC / sc) + Square(dH / sh));
    }

    /// <summary>sRGB to XYZ, scaled to 0–100; alpha is ignored.</summary>
    public static Vector3 RGBToXYZ(Color a)
    {
        var r = Linear(a.r) * 100f;
        var g = Linear(a.g) * 100f;
        var b = Linear(a.b) * 100f;
        return new Vector3(
            0.4124f * r + 0.3576f * g + 0.1805f * b,
            0.2126f * r + 0.7152f * g + 0.0722f * b,
            0.0193f * r + 0.1192f * g + 0.9505f * b);
    }

    /// <summary>XYZ to L, A, B with the cube-root curve applied to x, y and z as given (no reference white).</summary>
    public static CIE_LAB XYZToCIE_LAB(Vector3 xyz)
    {
        var fx = Curve(xyz.X);
        var fy = Curve(xyz.Y);
        var fz = Curve(xyz.Z);
        return new CIE_LAB(116f * fy - 16f, 500f * (fx - fy), 200f * (fy - fz));
    }

    private static int HexByte(string hex, int index)
    {
        return byte.Parse(hex.AsSpan(index, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
    }

    private static float Linear(float v)
    {
        return v > 0.04045f ? MathF.Pow((v + 0.055f) / 1.055f, 2.4f) : v / 12.92f;
    }

    private static float Curve(float t)
    {
        return t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 0.13793103f;
    }

    private static float Square(float v) => v * v;
}
