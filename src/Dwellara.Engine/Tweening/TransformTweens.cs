/*
 * Extension methods that animate a transform's position, rotation and scale over time, and control
 * the tweens aimed at a component or game object. A creating method passes a getter, a setter, an
 * end value and a duration to the manager found through the object's engine, then sets the
 * transform as the tween's target. That target is what the group controls at the end match on.
 * Vector and Axis hold the shared set-up for whole vectors and single components, while quaternion
 * turns and jumps call the manager directly with their own value operations.
 */
using System;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;

namespace Dwellara.Engine.Tweening;

/// <summary>Tweens of a transform's pose, targeting the transform (so <c>transform.DOKill()</c> stops them).</summary>
public static class TransformTweens
{
    /// <summary>
    /// Looks the manager up through the target's own engine, so creating a tween and later
    /// controlling it by target reach the same manager.
    /// </summary>
    internal static TweenManager ManagerOf(EngineObject target) => TweenManager.For(target.Engine);

    private static Tweener<Vector3> Vector(Transform t, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration, bool snapping)
    {
        // Must come before ManagerOf, which reads t.Engine. The getter and setter only capture t,
        // so they would not report a null here.
        ArgumentNullException.ThrowIfNull(t);
        var tween = ManagerOf(t).To(TweenValues.Vector3, get, set, end, duration).SetTarget(t);
        return snapping ? tween.SetSnapping() : tween;
    }

    /// <summary>
    /// Tweens one float. The setter passed in has to write that component back into the whole
    /// vector, since the transform exposes vectors.
    /// </summary>
    private static Tweener<float> Axis(Transform t, Func<float> get, Action<float> set, float end, float duration, bool snapping)
    {
        ArgumentNullException.ThrowIfNull(t);
        var tween = ManagerOf(t).To(TweenValues.Float, get, set, end, duration).SetTarget(t);
        return snapping ? tween.SetSnapping() : tween;
    }

    public static Tweener<Vector3> DOMove(this Transform t, Vector3 endValue, float duration, bool snapping = false) =>
        Vector(t, () => t.position, v => t.position = v, endValue, duration, snapping);

    /// <summary>
    /// The setter reads the position again on each write and replaces X alone, so Y and Z keep
    /// whatever other code or a parallel DOMoveY or DOMoveZ has set meanwhile. The other
    /// single-axis methods work the same way.
    /// </summary>
    public static Tweener<float> DOMoveX(this Transform t, float endValue, float duration, bool snapping = false) =>
        Axis(t, () => t.position.X, x => t.position = t.position with { X = x }, endValue, duration, snapping);

    public static Tweener<float> DOMoveY(this Transform t, float endValue, float duration, bool snapping = false) =>
        Axis(t, () => t.position.Y, y => t.position = t.position with { Y = y }, endValue, duration, snapping);

    public static Tweener<float> DOMoveZ(this Transform t, float endValue, float duration, bool snapping = false) =>
        Axis(t, () => t.position.Z, z => t.position = t.position with { Z = z }, endValue, duration, snapping);

    public static Tweener<Vector3> DOLocalMove(this Transform t, Vector3 endValue, float duration, bool snapping = false) =>
        Vector(t, () => t.localPosition, v => t.localPosition = v, endValue, duration, snapping);

    public static Tweener<float> DOLocalMoveX(this Transform t, float endValue, float duration, bool snapping = false) =>
        Axis(t, () => t.localPosition.X, x => t.localPosition = t.localPosition with { X = x }, endValue, duration, snapping);

    public static Tweener<float> DOLocalMoveY(this Transform t, float endValue, float duration, bool snapping = false) =>
        Axis(t, () => t.localPosition.Y, y => t.localPosition = t.localPosition with { Y = y }, endValue, duration, snapping);

    public static Tweener<float> DOLocalMoveZ(this Transform t, float endValue, float duration, bool snapping = false) =>
        Axis(t, () => t.localPosition.Z, z => t.localPosition = t.localPosition with { Z = z }, endValue, duration, snapping);

    /// <summary>Turns to the Euler angles: along the shortest arc, or through the angles as written (Euler).</summary>
    public static Tween DORotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Shortest)
    {
        // Vector checks for null itself; this check covers the quaternion branch, which calls
        // ManagerOf directly.
        ArgumentNullException.ThrowIfNull(t);
        if (mode == RotateMode.Euler)
            return Vector(t, () => t.eulerAngles, v => t.eulerAngles = v, endEuler, duration, false);
        // The end angles become one quaternion, so whole turns are lost: (0, 360, 0) is the same
        // orientation as (0, 0, 0), whereas Euler mode would count through all 360 degrees. The
        // branches yield tweeners of different value types, hence the plain Tween return type.
        return ManagerOf(t).To(TweenValues.Rotation, () => t.rotation, q => t.rotation = q, Quat.Euler(endEuler), duration).SetTarget(t);
    }

    public static Tween DOLocalRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Shortest)
    {
        ArgumentNullException.ThrowIfNull(t);
        // Euler mode interpolates the three local angles as separate numbers; any other mode takes
        // the quaternion path below.
        if (mode == RotateMode.Euler)
            return Vector(t, () => t.localEulerAngles, v => t.localEulerAngles = v, endEuler, duration, false);
        return ManagerOf(t).To(TweenValues.Rotation, () => t.localRotation, q => t.localRotation = q, Quat.Euler(endEuler), duration).SetTarget(t);
    }

    public static Tweener<Quaternion> DORotateQuaternion(this Transform t, Quaternion endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        return ManagerOf(t).To(TweenValues.Rotation, () => t.rotation, q => t.rotation = q, endValue, duration).SetTarget(t);
    }

    public static Tweener<Quaternion> DOLocalRotateQuaternion(this Transform t, Quaternion endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        return ManagerOf(t).To(TweenValues.Rotation, () => t.localRotation, q => t.localRotation = q, endValue, duration).SetTarget(t);
    }

    /// <summary>Adds the Euler angles to the local ones, read when it starts (360 on an axis is a full turn).</summary>
    public static Tweener<Vector3> DOLocalRotateAdd(this Transform t, Vector3 byEuler, float duration) =>
        Vector(t, () => t.localEulerAngles, v => t.localEulerAngles = v, byEuler, duration, false).SetRelative();

    public static Tweener<Vector3> DOScale(this Transform t, Vector3 endValue, float duration) =>
        Vector(t, () => t.localScale, v => t.localScale = v, endValue, duration, false);

    /// <summary>A uniform scale.</summary>
    public static Tweener<Vector3> DOScale(this Transform t, float endValue, float duration) =>
        t.DOScale(new Vector3(endValue), duration);

    public static Tweener<float> DOScaleX(this Transform t, float endValue, float duration) =>
        Axis(t, () => t.localScale.X, x => t.localScale = t.localScale with { X = x }, endValue, duration, false);

    public static Tweener<float> DOScaleY(this Transform t, float endValue, float duration) =>
        Axis(t, () => t.localScale.Y, y => t.localScale = t.localScale with { Y = y }, endValue, duration, false);

    public static Tweener<float> DOScaleZ(this Transform t, float endValue, float duration) =>
        Axis(t, () => t.localScale.Z, z => t.localScale = t.localScale with { Z = z }, endValue, duration, false);

    /// <summary>
    /// Moves the local position to endValue in jumps: jumpCount arcs of height jumpPower along local Y on top of the
    /// straight move. Linear unless eased otherwise.
    /// </summary>
    public static Tweener<Vector3> DOLocalJump(this Transform t, Vector3 endValue, float jumpPower, int jumpCount, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        // With zero jumps the phase in JumpOps.Lerp would stay at 0 and the arcs would vanish, so
        // the count is rejected before a tween exists.
        if (jumpCount < 1)
            throw new ArgumentOutOfRangeException(nameof(jumpCount), jumpCount, "A jump tween makes one or more jumps.");
        // The operations object carries this tween's height and count, so a new one is made per
        // call. Easing shapes the progress that drives both travel and arcs; a later SetEase by
        // the caller therefore changes the rhythm of the jumps too.
        return ManagerOf(t).To(new JumpOps(jumpPower, jumpCount), () => t.localPosition, v => t.localPosition = v, endValue, duration)
            .SetTarget(t)
            .SetEase(Ease.Linear);
    }

    /// <summary>Kills the root tweens targeting this object; returns how many.</summary>
    public static int DOKill(this Component target, bool complete = false) => ManagerOf(target).Kill(target, complete);

    /// <summary>
    /// Passes the game object itself as the target to match, not its transform.
    /// </summary>
    public static int DOKill(this GameObject target, bool complete = false) => ManagerOf(target).Kill(target, complete);

    public static int DOComplete(this Component target) => ManagerOf(target).Complete(target);

    public static int DOComplete(this GameObject target) => ManagerOf(target).Complete(target);

    public static int DOPause(this Component target) => ManagerOf(target).Pause(target);

    public static int DOPlay(this Component target) => ManagerOf(target).Play(target);

    // Straight interpolation with parabolic arcs along Y, one per jump.
    private sealed class JumpOps : TweenValueOps<Vector3>
    {
        private readonly float _power;
        private readonly int _count;

        public JumpOps(float power, int count)
        {
            _power = power;
            _count = count;
        }

        public override Vector3 Lerp(Vector3 a, Vector3 b, float t)
        {
            // The straight move already includes any height difference between a and b; the arc is
            // added on top, so landings lie on the line.
            var straight = a + (b - a) * t;
            // Progress outside 0 to 1, as an overshooting ease can give, follows the straight
            // line. Without this, t = 1.25 with two jumps would give u = 0.5 and start an extra
            // arc beyond the end.
            if (t <= 0f || t >= 1f)
                return straight;
            var phase = t * _count;
            // The fraction within the current jump, restarting at 0 on each landing. With two
            // jumps, t = 0.25 gives phase 0.5 and u = 0.5, the top of the first; t = 0.5 gives
            // phase 1 and u = 0, a landing.
            var u = phase - MathF.Floor(phase);
            // u * (1 - u) peaks at 0.25, so the factor 4 makes the top exactly _power: u = 0.5
            // adds _power, u = 0.25 adds 0.75 of it. A negative power bends the arcs downward.
            return straight + new Vector3(0f, _power * 4f * u * (1f - u), 0f);
        }

        public override Vector3 Add(Vector3 value, Vector3 offset) => value + offset;
    }
}
