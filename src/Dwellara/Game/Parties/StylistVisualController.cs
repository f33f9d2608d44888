using System;
using Dwellara.Characters;
using Dwellara.Characters.Animation;
using Dwellara.Characters.Customization;
using Dwellara.Characters.NPCs;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Randomness;
using Dwellara.Engine.Rendering;
using Dwellara.Game.Ports;

namespace Dwellara.Game.Parties;

/// <summary>
/// The stylist at her point in the house from the unlock on, with the sparkle over her while a party runs. She stands
/// only while the game is in the house; a house without her point is tried again on later frames. While she stands
/// her figure is animated each frame and her <see cref="StylistAnimationController"/> switches her idle poses and
/// plays her interactions.
/// </summary>
public sealed class StylistVisualController : IStylistVisuals
{
    public const string StylistId = NPCPersistentDataProvider.STYLIST_ID;
    public const string CtaEffect = CharacterParticlesController.VIDEO_CURRENCY_FX_ID;

    private readonly CharacterSystem _characters;
    private readonly ILog? _log;
    private readonly IRandom? _random;
    private readonly System.Collections.Generic.HashSet<AnimatorController> _stylistControllers = new();
    private StylistAnimationController? _idle;
    private bool _wanted;
    private bool _cta;
    private bool _placed;
    private object? _placedHouse;

    public StylistVisualController(CharacterSystem characters, ILog? log = null, IRandom? random = null)
    {
        _characters = characters ?? throw new ArgumentNullException(nameof(characters));
        _log = log;
        _random = random;
    }

    /// <summary>The stylist's idle animation, once she has stood in the house; none without a random source.</summary>
    public StylistAnimationController? Idle => _idle;

    /// <summary>The parties are unlocked, so the stylist belongs in the house.</summary>
    public bool Wanted => _wanted;

    public bool CtaShown => _cta;

    /// <summary>The stylist stands at her point now.</summary>
    public bool IsShown => _placed && Stylist() is { IsVisible: true };

    private bool IsAtHouse => _characters.World is not { } world || world.CurrentMode == eGameMode.HOUSE;

    public void RefreshStylistVisuals()
    {
        _wanted = true;
        Apply();
    }

    public void HideStylist()
    {
        _wanted = false;
        _cta = false;
        if (!_placed)
            return;
        _characters.EnableBoughtNPCInPoint(StylistId, false);
        _placed = false;
    }

    public void EnableCTA(bool enable)
    {
        _cta = enable;
        ApplyCta();
    }

    public void Tick(float deltaTime)
    {
        Apply();
        if (!_placed || Stylist() is not { IsInitialized: true } stylist || !stylist.IsVisible)
            return;
        var idle = IdleOf(stylist);
        stylist.Tick(deltaTime);
        idle?.Tick(deltaTime);
    }

    /// <summary>The idle animation on the stylist's figure, added and started the first time the figure is seen.</summary>
    private StylistAnimationController? IdleOf(NPCController stylist)
    {
        if (_random is null || stylist.Animation.Animator is not { } animator)
            return null;
        if (_idle is not null && ReferenceEquals(_idle.animator, animator))
            return _idle;
        var root = animator.gameObject;
        var idle = root.GetComponent<StylistAnimationController>() ?? root.AddComponent<StylistAnimationController>();
        idle.animator = animator;
        AddStylistStates(animator);
        idle.InjectStylist(_random);
        idle.Initialize();
        _idle = idle;
        return idle;
    }

    /// <summary>Her triggers lead to the figure's states: a change of idle hops, an interaction works with the hands.</summary>
    private void AddStylistStates(Animator animator)
    {
        var controller = animator.runtimeAnimatorController as AnimatorController
            ?? (animator.runtimeAnimatorController as AnimatorOverrideController)?.runtimeAnimatorController as AnimatorController;
        if (controller is null || !_stylistControllers.Add(controller))
            return;
        controller.AddTriggerTransition(StylistAnimationController.ChangeIdleTrigger, CharacterAnimationController.SELECTED_ANIM);
        controller.AddTriggerTransition(StylistAnimationController.InteractTrigger, CharacterAnimationController.INTERACT_SIMPLE_ANIM);
    }

    private void Apply()
    {
        if (!_wanted)
            return;
        var house = _characters.Houses.GetCurrentHouse();
        var show = IsAtHouse && house?.GetNPCPoint(StylistId) is not null;
        if (show && (!_placed || !ReferenceEquals(house, _placedHouse) || Stylist() is not { IsVisible: true }))
        {
            _characters.EnableBoughtNPCInPoint(StylistId, true);
            _placed = true;
            _placedHouse = house;
            _log?.Info("#Party# The stylist is in the house.");
            ApplyCta();
        }
        else if (!show && _placed)
        {
            _characters.EnableBoughtNPCInPoint(StylistId, false);
            _placed = false;
        }
    }

    private void ApplyCta()
    {
        if (!_placed || Stylist() is not { IsInitialized: true } stylist)
            return;
        if (_cta)
            stylist.Particles.PlayParticles(CtaEffect, true);
        else
            stylist.Particles.StopParticles(CtaEffect);
    }

    /// <summary>The call-to-action mark is on the stylist now.</summary>
    public bool CtaPlaying => _placed && Stylist() is { IsInitialized: true } stylist && Contains(stylist.Particles.ActiveParticles, CtaEffect);

    private static bool Contains(System.Collections.Generic.IReadOnlyList<string> ids, string id)
    {
        foreach (var each in ids)
        {
            if (each == id)
                return true;
        }
        return false;
    }

    private NPCController? Stylist() => _characters.NPCs.TryGetValue(StylistId, out var npc) ? npc : null;
}
