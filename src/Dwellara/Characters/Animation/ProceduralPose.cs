/*
 * Moves a figure's body, hands, feet and torso by formula rather than from clip data. Each call to
 * Apply reads the animator's first layer, reduces state name and speed to one pose, advances a
 * running phase and writes new local positions and rotations. Those writes are offsets from rest
 * values captured once by Initialize, so nothing accumulates from call to call. Pose and Lying
 * hold the outcome of the latest call.
 */
using System;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;

namespace Dwellara.Characters.Animation;

/// <summary>What the figure is doing, read from the animator's state.</summary>
public enum ePose
{
    Idle,
    Walk,
    Work,
    LieDown,
    Sleep,
    GetUp,
    ChangeClothes,
    Selected,
}

/// <summary>
/// Poses the figure's primitives from the animator: the walk bobs the body and swings feet and hands with the
/// "Speed" float; working raises the hands in front and leans over them; sleeping lays the body flat; the change of clothes
/// spins it; being selected makes it hop. The rest pose is taken when it starts.
/// </summary>
public sealed class ProceduralPose : Behaviour
{
    public const float StepsPerSecond = 1.8f;
    public const float WalkBob = 0.07f;
    public const float StepReach = 0.14f;
    public const float WorkHandsUp = 0.32f;
    public const float LyingLift = 0.22f;
    public const float BodyLength = 1.7f;

    // Set in the template: the figure's root and its slots.
    public Transform? _body;
    public Transform? _hands;
    public Transform? _feet;
    public Transform? _torso;

    private Vector3 _bodyRest;
    private Quaternion _bodyRestRotation = Quaternion.Identity;
    private Vector3 _handsRest;
    private Vector3 _feetRest;
    private Quaternion _torsoRestRotation = Quaternion.Identity;
    private bool _hasRest;
    /// <summary>
    /// Grows with time and speed and is not reset on a pose change, so the swing carries on without
    /// a jump. One unit is half a sine cycle, which is one step.
    /// </summary>
    private float _phase;

    public ePose Pose { get; private set; }

    /// <summary>0 standing, 1 flat on its back.</summary>
    public float Lying { get; private set; }

    /// <summary>
    /// Captures only once, because a later capture would take an already moved figure for the rest
    /// pose. A slot that is null at that moment gets zero or identity as its rest.
    /// </summary>
    public void Initialize()
    {
        if (_hasRest)
            return;
        _bodyRest = _body?.localPosition ?? Vector3.Zero;
        _bodyRestRotation = _body?.localRotation ?? Quaternion.Identity;
        _handsRest = _hands?.localPosition ?? Vector3.Zero;
        _feetRest = _feet?.localPosition ?? Vector3.Zero;
        _torsoRestRotation = _torso?.localRotation ?? Quaternion.Identity;
        _hasRest = true;
    }

    /// <summary>The pose of an animator state (a placeholder's base name) at that speed.</summary>
    public static ePose PoseOf(string state, float speed)
    {
        var pose = state switch
        {
            CharacterAnimationController.INTERACT_SIMPLE_ANIM => ePose.Work,
            CharacterAnimationController.INTERACT_START_ANIM or CharacterAnimationController.INTERACT_LOOP_ANIM => ePose.LieDown,
            CharacterAnimationController.INTERACT_END_ANIM => ePose.GetUp,
            CharacterAnimationController.WORK_CLOTHES_ANIM => ePose.ChangeClothes,
            CharacterAnimationController.SELECTED_ANIM => ePose.Selected,
            _ => ePose.Idle,
        };
        // Speed counts only when no known state matched: at 0.5 an empty name gives Walk, while an
        // interaction keeps its own pose.
        return pose == ePose.Idle && speed > 0.05f ? ePose.Walk : pose;
    }

    public void Apply(Animator? animator, float speed, float deltaTime)
    {
        if (!_hasRest)
            Initialize();
        var state = "";
        var progress = 1f;
        if (animator is not null)
        {
            var info = animator.GetCurrentAnimatorStateInfo(0);
            state = StateName(info);
            progress = Math.Clamp(info.normalizedTime, 0f, 1f);
        }
        var pose = PoseOf(state, speed);
        // Progress is clamped, so it stays at 1 once the clip has run out, and that holds the
        // figure in Sleep.
        if (pose == ePose.LieDown && progress >= 1f)
            pose = ePose.Sleep;
        Pose = pose;
        // At speed 1 the phase gains 1.8 a second. The floors keep it moving at speed 0: 2.16 a
        // second while working, 0.63 otherwise.
        _phase += deltaTime * StepsPerSecond * MathF.Max(speed, pose == ePose.Work ? 1.2f : 0.35f);
        var swing = MathF.Sin(_phase * MathF.PI);
        // Clamped here but not in the phase, so speed 2 doubles the step rate and leaves the
        // stride length alone.
        var walk = pose == ePose.Walk ? Math.Clamp(speed, 0f, 1f) : 0f;

        Lying = pose switch
        {
            ePose.LieDown => Ease(progress),
            ePose.Sleep => 1f,
            ePose.GetUp => 1f - Ease(progress),
            _ => 0f,
        };

        var bodyOffset = new Vector3(0f, WalkBob * walk * MathF.Abs(swing), 0f);
        var bodyTurn = Quaternion.Identity;
        switch (pose)
        {
            case ePose.Work:
                bodyTurn = Quat.Euler(10f, 0f, 0f);
                break;
            case ePose.ChangeClothes:
                // Ends on a full 360 degrees, which equals the rest rotation, so leaving the pose
                // causes no snap.
                bodyTurn = Quat.Euler(0f, 360f * Ease(progress), 0f);
                break;
            case ePose.Selected:
                bodyOffset.Y += 0.3f * MathF.Sin(MathF.PI * progress);
                break;
        }
        // Overwrites the turn chosen above, which loses nothing because Work and ChangeClothes
        // have Lying at 0. Fully flat means 90 degrees back, 0.22 up and 0.85 along Z.
        if (Lying > 0f)
        {
            // Flat on its back, head toward the front, centred on where it stands.
            bodyTurn = Quat.Euler(-90f * Lying, 0f, 0f);
            bodyOffset += new Vector3(0f, LyingLift * Lying, BodyLength / 2f * Lying);
            if (pose == ePose.Sleep)
                bodyOffset.Y += 0.015f * MathF.Sin(_phase * 0.6f);
        }
        if (_body is not null)
        {
            _body.localPosition = _bodyRest + bodyOffset;
            _body.localRotation = _bodyRestRotation * bodyTurn;
        }
        if (_feet is not null)
            _feet.localPosition = _feetRest + new Vector3(0f, 0.04f * walk * MathF.Max(0f, swing), StepReach * walk * swing);
        if (_hands is not null)
        {
            // The sign is opposite to the feet's, so hands go back as feet go forward.
            var hands = new Vector3(0f, 0f, -StepReach * walk * swing);
            // The cosine runs at twice the swing's frequency, so the hands reach out twice for
            // each rise and fall.
            if (pose == ePose.Work)
                hands = new Vector3(0f, WorkHandsUp + 0.05f * swing, 0.28f + 0.06f * MathF.Cos(_phase * MathF.PI * 2f));
            _hands.localPosition = _handsRest + hands;
        }
        if (_torso is not null)
            _torso.localRotation = _torsoRestRotation * Quat.Euler(0f, 0f, 4f * walk * swing);
    }

    private static string StateName(AnimatorStateInfo info)
    {
        foreach (var name in KnownStates)
        {
            if (info.IsName(name))
                return name;
        }
        return "";
    }

    /// <summary>
    /// Must cover the states PoseOf maps; one left out here would come back as an empty name and
    /// show as Idle or Walk.
    /// </summary>
    private static readonly string[] KnownStates =
    {
        CharacterAnimationController.INTERACT_SIMPLE_ANIM, CharacterAnimationController.INTERACT_START_ANIM,
        CharacterAnimationController.INTERACT_LOOP_ANIM, CharacterAnimationController.INTERACT_END_ANIM,
        CharacterAnimationController.WORK_CLOTHES_ANIM, CharacterAnimationController.SELECTED_ANIM,
    };

    /// <summary>
    /// Smoothstep, with no speed at either end: 0.25 gives about 0.16, 0.5 gives 0.5.
    /// </summary>
    private static float Ease(float t) => t * t * (3f - 2f * t);
}
