using System;
using System.Numerics;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Mathematics;

namespace Dwellara.Engine.Tweening;

/// <summary>
/// Makes and controls the current engine's tweens. Generic tweens go through a getter and a setter; the shortcuts for
/// engine components (DOMove, DOScale…) are extension methods built on them, and other facilities add theirs the same
/// way (see Tweening/README.md).
/// </summary>
public static class Tweens
{
    /// <summary>The ease a tween has unless set.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private static TweenManager Manager => TweenManager.For(EngineLoop.Current);

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Manager.To(TweenValues.Float, getter, setter, endValue, duration);

    public static Tweener<double> To(Func<double> getter, Action<double> setter, double endValue, float duration) =>
        Manager.To(TweenValues.Double, getter, setter, endValue, duration);

    /// <summary>An integer tween; intermediate values are rounded.</summary>
    public static Tweener<int> To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        Manager.To(TweenValues.Int, getter, setter, endValue, duration);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Manager.To(TweenValues.Vector2, getter, setter, endValue, duration);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Manager.To(TweenValues.Vector3, getter, setter, endValue, duration);

    public static Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) =>
        Manager.To(TweenValues.Vector4, getter, setter, endValue, duration);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Manager.To(TweenValues.Color, getter, setter, endValue, duration);

    /// <summary>A rotation along the shorter arc.</summary>
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Manager.To(TweenValues.Rotation, getter, setter, endValue, duration);

    /// <summary>A tween of a colour's alpha only; red, green and blue keep their start values.</summary>
    public static Tweener<Color> ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration) =>
        Manager.To(TweenValues.Alpha, getter, setter, new Color(0f, 0f, 0f, endAlpha), duration);

    /// <summary>A tween of any value kind with its own interpolation.</summary>
    public static Tweener<T> To<T>(TweenValueOps<T> ops, Func<T> getter, Action<T> setter, T endValue, float duration) =>
        Manager.To(ops, getter, setter, endValue, duration);

    /// <summary>A new empty sequence; it plays from its first update.</summary>
    public static Sequence Sequence() => Manager.Sequence();

    /// <summary>Kills the root tweens whose target or id is targetOrId (completing them first if asked).</summary>
    public static int Kill(object targetOrId, bool complete = false) => Manager.Kill(targetOrId, complete);

    public static int KillAll(bool complete = false) => Manager.KillAll(complete);

    public static int Complete(object targetOrId) => Manager.Complete(targetOrId);

    public static int Pause(object targetOrId) => Manager.Pause(targetOrId);

    public static int Play(object targetOrId) => Manager.Play(targetOrId);

    /// <summary>True when a live root tween has this target or id; only root tweens count.</summary>
    public static bool IsTweening(object targetOrId, bool alsoCheckIfPlaying = false) =>
        Manager.IsTweening(targetOrId, alsoCheckIfPlaying);

    public static int ActiveCount => Manager.ActiveCount;

    public static int PlayingCount => Manager.PlayingCount;

    /// <summary>Accepted; it has no effect.</summary>
    public static void SetCapacity(int tweeners, int sequences) => Manager.SetCapacity(tweeners, sequences);
}
