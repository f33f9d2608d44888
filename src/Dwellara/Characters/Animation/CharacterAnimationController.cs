using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Characters.Behaviours;
using Dwellara.Characters.Movement;
using Dwellara.Characters.Views;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;

namespace Dwellara.Characters.Animation;

/// <summary>Hears the animation's own events: an interaction started or ended, the clothes changed.</summary>
public interface ICharacterAnimationEventsListener
{
    void SendAnimationEvent(string fsmEvent);
}

/// <summary>The player's character: animation events go to its behaviour graph.</summary>
public sealed class CharacterAnimationEventsListener : ICharacterAnimationEventsListener
{
    private readonly CharacterBehaviourFSM _fsm;

    public CharacterAnimationEventsListener(CharacterBehaviourFSM fsm) => _fsm = fsm ?? throw new ArgumentNullException(nameof(fsm));

    public void SendAnimationEvent(string fsmEvent) => _fsm.SendEvent(fsmEvent);
}

/// <summary>
/// Drives a character's animator from the game: the walk blended in and out from the movement, furniture played by
/// swapping the clips of the placeholder states for the piece's own, the change into work clothes, and the timed
/// events that tell the listener when an interaction starts and ends. The delays run on the game time of
/// <see cref="Tick"/>.
/// </summary>
public class CharacterAnimationController : Behaviour
{
    public const string INTERACT_SIMPLE_ANIM = "character_art_interaction_draw_1";
    public const string INTERACT_START_ANIM = "charactr_enter_sleep_1_right";
    public const string INTERACT_LOOP_ANIM = "charactr_loop_sleep_1_right";
    public const string INTERACT_END_ANIM = "charactr_exit_sleep_1_right";
    public const string WORK_CLOTHES_ANIM = "character_change_work_clothes_event";
    public const string IDLE_ANIM = "character_idle";
    public const string SELECTED_ANIM = "character_selected";
    public const string SELECTED_TRIGGER = "Selected";
    public const float SPEED_SMOOTH_TIME = 0.1f;

    public static readonly int SPEED_FLOAT = Animator.StringToHash("Speed");
    public static readonly int INTERACT_START_TRIGGER = Animator.StringToHash("InteractStart");
    public static readonly int INTERACT_END_TRIGGER = Animator.StringToHash("InteractEnd");
    public static readonly int INTERACT_CYCLE_START_TRIGGER = Animator.StringToHash("InteractCycleStart");
    public static readonly int INTERACT_CYCLE_END_TRIGGER = Animator.StringToHash("InteractCycleEnd");
    public static readonly int WORK_CLOTHES_TRIGGER = Animator.StringToHash("ChangeWorkClothes");

    // Set in the template.
    public Animator? _animator;
    public CharacterCustomizationView? _customizationView;
    public GameObject? _closedEyes;
    public CharacterParticlesController? _particlesController;
    public ProceduralPose? _pose;
    /// <summary>Where grabbed objects go, each named by the id of the object it takes.</summary>
    public List<Transform> _placeholders = new();

    private Dictionary<string, Transform> _placeholderDictionary = new(StringComparer.Ordinal);
    private readonly List<Delayed> _delays = new();
    private AnimatorOverrideController? _animatorOverrideController;
    private CharacterMovementController? _movementController;
    private ICharacterAnimationEventsListener? _listener;
    private DecorationInteractData? _currentInteractData;
    private AnimationClipOverrides? _overrides;
    private float _animatorSpeed;
    private float _speedChangeVelocity;

    public Animator? Animator => _animator;

    public AnimatorOverrideController? OverrideController => _animatorOverrideController;

    public DecorationInteractData? CurrentInteractData => _currentInteractData;

    public float AnimatorSpeed => _animatorSpeed;

    /// <summary>Delayed triggers and events still to come.</summary>
    public int PendingDelays => _delays.Count;

    public bool EyesClosed => _closedEyes is not null && _closedEyes.activeSelf;

    public void Initialize(CharacterMovementController? movementController)
    {
        if (_animatorOverrideController is null && _animator is not null)
        {
            if (_animator.runtimeAnimatorController is AnimatorOverrideController own)
                _animatorOverrideController = own;
            else if (_animator.runtimeAnimatorController is { } baseController)
            {
                _animatorOverrideController = new AnimatorOverrideController(baseController) { name = baseController.name };
                _animator.runtimeAnimatorController = _animatorOverrideController;
            }
        }
        // A copy of a template shares the template's dictionaries until it makes its own.
        _placeholderDictionary = new Dictionary<string, Transform>(StringComparer.Ordinal);
        foreach (var point in _placeholders)
            _placeholderDictionary.TryAdd(point.name, point);
        _movementController = movementController;
        OpenEyes();
        if (_animator is not null)
            _animator.enabled = true;
        _pose?.Initialize();
        InitializeInternal();
    }

    public void Tick(float deltaTime)
    {
        RunDelays(deltaTime);
        var target = _movementController?.IsMoving == true ? 1f : 0f;
        _animatorSpeed = Mathf.SmoothDamp(_animatorSpeed, target, ref _speedChangeVelocity, SPEED_SMOOTH_TIME, deltaTime);
        _animator?.SetFloat(SPEED_FLOAT, _animatorSpeed);
        _pose?.Apply(_animator, _animatorSpeed, deltaTime);
        TickInternal(deltaTime);
    }

    public void Dispose()
    {
        Stop();
        if (_animator is not null)
            _animator.enabled = false;
        _placeholderDictionary.Clear();
    }

    /// <summary>Cancels every delayed trigger and event.</summary>
    public void Stop() => _delays.Clear();

    public void SetListener(ICharacterAnimationEventsListener? listener) => _listener = listener;

    /// <summary>Back to standing at once: nothing pending, no interaction, eyes open, the idle state.</summary>
    public void ResetToIdle()
    {
        Stop();
        RemoveInteractData();
        OpenEyes();
        if (_animator is not null && _animator.runtimeAnimatorController is not null)
            _animator.Play(IDLE_ANIM);
    }

    public void StartInteraction(DecorationInteractData interactData)
    {
        _currentInteractData = interactData ?? throw new ArgumentNullException(nameof(interactData));
        if (interactData.interactionType == eInteractionType.SIMPLE)
            PlaySimpleInteraction(interactData.characterInteractClip, interactData.loopDuration);
        else
            PlayInteractionCycle(interactData.characterInteractClip, interactData.characterEnterClip, interactData.characterExitClip, interactData.loopDuration);
    }

    /// <summary>Plays the clip for time seconds (its length when 0 or less), then ends the interaction.</summary>
    public void PlaySimpleInteraction(AnimationClip? clip, float time)
    {
        SendEvent(CharacterBehaviourFSM.DECORATION_INTERACTION_STARTED_ID);
        if (time <= 0f)
            time = clip?.length ?? 0f;
        Override(INTERACT_SIMPLE_ANIM, clip, null, null, null, null);
        _animator?.SetTrigger(INTERACT_START_TRIGGER);
        Delay(time, INTERACT_END_TRIGGER, null);
        Delay(time, 0, CharacterBehaviourFSM.DECORATION_INTERACTION_ENDED_ID);
    }

    /// <summary>Enters, loops for time seconds (the loop's length when 0 or less), then leaves.</summary>
    public void PlayInteractionCycle(AnimationClip? loop, AnimationClip? start, AnimationClip? end, float time)
    {
        Override(INTERACT_LOOP_ANIM, loop, INTERACT_START_ANIM, start, INTERACT_END_ANIM, end);
        StartInteractionCycle();
        if (time <= 0f)
            time = loop?.length ?? 0f;
        EndInteractionCycle(time + (start?.length ?? 0f));
    }

    public void StartInteractionCycle()
    {
        SendEvent(CharacterBehaviourFSM.DECORATION_INTERACTION_STARTED_ID);
        _animator?.SetTrigger(INTERACT_CYCLE_START_TRIGGER);
    }

    /// <summary>After delay the exit starts; the end is told when the exit clip has played.</summary>
    public void EndInteractionCycle(float delay)
    {
        Delay(delay, INTERACT_CYCLE_END_TRIGGER, null);
        Delay(delay + ClipLength(INTERACT_END_ANIM), 0, CharacterBehaviourFSM.DECORATION_INTERACTION_ENDED_ID);
    }

    /// <summary>The change into work clothes; "CLOTHES/CHANGED" follows the clip when someone listens.</summary>
    public void PutWorkClothesAnimation()
    {
        _animator?.SetTrigger(WORK_CLOTHES_TRIGGER);
        if (_listener is not null)
            Delay(ClipLength(WORK_CLOTHES_ANIM), 0, CharacterBehaviourFSM.CLOTHES_CHANGED_ID);
    }

    public void SelectCharacterAnimation() => _animator?.SetTrigger(SELECTED_TRIGGER);

    public void OpenEyes()
    {
        _customizationView?.Eyes?.gameObject.SetActive(true);
        _closedEyes?.SetActive(false);
    }

    public void CloseEyes()
    {
        _customizationView?.Eyes?.gameObject.SetActive(false);
        _closedEyes?.SetActive(true);
    }

    /// <summary>Takes the interaction's object of that id in the hand of the same id; nothing without both.</summary>
    public void GrabObject(string objectId)
    {
        if (_currentInteractData is null || objectId is null
            || !_currentInteractData.movableObjects.TryGetValue(objectId, out var movable)
            || !_placeholderDictionary.TryGetValue(objectId, out var hand))
            return;
        movable.Transform.SetParent(hand, false);
        movable.Transform.localPosition = Vector3.Zero;
        movable.Transform.localRotation = Quaternion.Identity;
    }

    public void ReleaseObject(string objectId)
    {
        if (_currentInteractData is not null && objectId is not null && _currentInteractData.movableObjects.TryGetValue(objectId, out var movable))
            movable.ReturnToParent();
    }

    /// <summary>Every object goes back, and the interaction is forgotten.</summary>
    public void RemoveInteractData()
    {
        if (_currentInteractData is null)
            return;
        foreach (var movable in _currentInteractData.movableObjects.Values)
            movable.ReturnToParent();
        _currentInteractData = null;
    }

    public void PlayParticles(string particleId) => _particlesController?.PlayParticles(particleId, true);

    public void StopParticles(string particleId) => _particlesController?.StopParticles(particleId);

    public void SendEvent(string fsmEvent) => _listener?.SendAnimationEvent(fsmEvent);

    /// <summary>The clip playing for a placeholder state now, after overrides; 0 when there is none.</summary>
    public float ClipLength(string baseClipName)
    {
        if (_animatorOverrideController is null)
            return 0f;
        try
        {
            return _animatorOverrideController[baseClipName]?.length ?? 0f;
        }
        catch (KeyNotFoundException)
        {
            return 0f;
        }
    }

    protected virtual void InitializeInternal()
    {
    }

    protected virtual void TickInternal(float deltaTime)
    {
    }

    private void Override(string keyA, AnimationClip? clipA, string? keyB, AnimationClip? clipB, string? keyC, AnimationClip? clipC)
    {
        if (_animatorOverrideController is null)
            return;
        _overrides = new AnimationClipOverrides(_animatorOverrideController);
        AnimationClipOverrides.SetOverride(_overrides, keyA, clipA);
        if (keyB is not null)
            AnimationClipOverrides.SetOverride(_overrides, keyB, clipB);
        if (keyC is not null)
            AnimationClipOverrides.SetOverride(_overrides, keyC, clipC);
        AnimationClipOverrides.ApplyOverrides(_animatorOverrideController, _overrides);
    }

    private void Delay(float seconds, int trigger, string? fsmEvent) => _delays.Add(new Delayed(seconds, trigger, fsmEvent));

    private void RunDelays(float deltaTime)
    {
        if (_delays.Count == 0)
            return;
        for (var i = 0; i < _delays.Count; i++)
            _delays[i] = _delays[i] with { Remaining = _delays[i].Remaining - deltaTime };
        // Due ones run in the order they were asked for; what they start waits for the next tick.
        var count = _delays.Count;
        var index = 0;
        for (var n = 0; n < count && index < _delays.Count; n++)
        {
            var delayed = _delays[index];
            if (delayed.Remaining > 1e-5f)
            {
                index++;
                continue;
            }
            _delays.RemoveAt(index);
            if (delayed.Trigger != 0)
                _animator?.SetTrigger(delayed.Trigger);
            if (delayed.Event is not null)
                SendEvent(delayed.Event);
        }
    }

    private readonly record struct Delayed(float Remaining, int Trigger, string? Event);
}
