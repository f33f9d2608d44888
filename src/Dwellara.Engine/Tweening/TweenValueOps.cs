using System;
using System.Numerics;
using Dwellara.Engine.Mathematics;

namespace Dwellara.Engine.Tweening;

/// <summary>
/// How a tween moves one kind of value: interpolation (unclamped, so overshooting eases pass the end), the sum a
/// relative end needs, and rounding for snapping. Subclass it to tween a new kind of value with
/// <see cref="Tweens.To{T}(TweenValueOps{T}, Func{T}, Action{T}, T, float)"/>.
/// </summary>
public abstract class TweenValueOps<T>
{
    /// <summary>a at t = 0, b at t = 1, and beyond on either side.</summary>
    public abstract T Lerp(T a, T b, float t);

    /// <summary>The end of a relative tween: the start moved by offset.</summary>
    public abstract T Add(T value, T offset);

    /// <summary>The value rounded to whole units (for snapping); the identity where that means nothing.</summary>
    public virtual T Snap(T value) => value;
}

/// <summary>The value kinds the engine tweens.</summary>
public static class TweenValues
{
    public static readonly TweenValueOps<float> Float = new FloatOps();
    public static readonly TweenValueOps<double> Double = new DoubleOps();
    public static readonly TweenValueOps<int> Int = new IntOps();
    public static readonly TweenValueOps<Vector2> Vector2 = new Vector2Ops();
    public static readonly TweenValueOps<Vector3> Vector3 = new Vector3Ops();
    public static readonly TweenValueOps<Vector4> Vector4 = new Vector4Ops();
    public static readonly TweenValueOps<Color> Color = new ColorOps();

    /// <summary>Moves only the alpha; red, green and blue stay those of the start.</summary>
    public static readonly TweenValueOps<Color> Alpha = new AlphaOps();

    /// <summary>Spherical interpolation along the shorter arc; a relative end turns the start by the offset.</summary>
    public static readonly TweenValueOps<Quaternion> Rotation = new RotationOps();

    private sealed class FloatOps : TweenValueOps<float>
    {
        public override float Lerp(float a, float b, float t) => a + (b - a) * t;
        public override float Add(float value, float offset) => value + offset;
        public override float Snap(float value) => MathF.Round(value);
    }

    private sealed class DoubleOps : TweenValueOps<double>
    {
        public override double Lerp(double a, double b, float t) => a + (b - a) * t;
        public override double Add(double value, double offset) => value + offset;
        public override double Snap(double value) => Math.Round(value);
    }

    private sealed class IntOps : TweenValueOps<int>
    {
        public override int Lerp(int a, int b, float t) => (int)Math.Round(a + ((double)b - a) * t, MidpointRounding.AwayFromZero);
        public override int Add(int value, int offset) => value + offset;
    }

    private sealed class Vector2Ops : TweenValueOps<Vector2>
    {
        public override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
        public override Vector2 Add(Vector2 value, Vector2 offset) => value + offset;
        public override Vector2 Snap(Vector2 value) => new(MathF.Round(value.X), MathF.Round(value.Y));
    }

    private sealed class Vector3Ops : TweenValueOps<Vector3>
    {
        public override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
        public override Vector3 Add(Vector3 value, Vector3 offset) => value + offset;
        public override Vector3 Snap(Vector3 value) => new(MathF.Round(value.X), MathF.Round(value.Y), MathF.Round(value.Z));
    }

    private sealed class Vector4Ops : TweenValueOps<Vector4>
    {
        public override Vector4 Lerp(Vector4 a, Vector4 b, float t) => a + (b - a) * t;
        public override Vector4 Add(Vector4 value, Vector4 offset) => value + offset;
        public override Vector4 Snap(Vector4 value) =>
            new(MathF.Round(value.X), MathF.Round(value.Y), MathF.Round(value.Z), MathF.Round(value.W));
    }

    private sealed class ColorOps : TweenValueOps<Color>
    {
        public override Color Lerp(Color a, Color b, float t) => Mathematics.Color.LerpUnclamped(a, b, t);
        public override Color Add(Color value, Color offset) => value + offset;
    }

    private sealed class AlphaOps : TweenValueOps<Color>
    {
        public override Color Lerp(Color a, Color b, float t) => new(a.r, a.g, a.b, a.a + (b.a - a.a) * t);
        public override Color Add(Color value, Color offset) => new(value.r, value.g, value.b, value.a + offset.a);
    }

    private sealed class RotationOps : TweenValueOps<Quaternion>
    {
        public override Quaternion Lerp(Quaternion a, Quaternion b, float t) =>
            t == 0f ? a : t == 1f ? b : Quat.SlerpUnclamped(a, b, t);

        public override Quaternion Add(Quaternion value, Quaternion offset) => Quaternion.Normalize(value * offset);
    }
}
