using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Dwellara.Characters;
using Dwellara.Characters.Animation;
using Dwellara.Characters.Movement;
using Dwellara.Characters.NPCs;

namespace Dwellara.Game.VideoCurrency;

/// <summary>
/// A visitor of the character system, moved and shown by the feature that owns its visit. Her waiting is standing at
/// her point: the figure's drawn interaction cycle is lying down, which is no way to wait for a visitor, so the end of
/// her wait is told after <see cref="InteractionEndSeconds"/> without it.
/// </summary>
public sealed class NpcVisitor : IVisitorCharacter, ICharacterMovementEventsListener, ICharacterAnimationEventsListener
{
    private readonly NPCController _npc;
    private readonly List<Vector3> _path = new(2);
    private IVisitorMovementListener? _movementListener;
    private IVisitorAnimationListener? _animationListener;
    private bool _interactable;
    private float _endIn = -1f;

    public const float InteractionEndSeconds = 0.4f;

    public NpcVisitor(NPCController npc) => _npc = npc ?? throw new ArgumentNullException(nameof(npc));

    public NPCController NPC => _npc;

    public bool IsVisible => _npc.IsInitialized && _npc.IsVisible;

    public bool IsInteractable => _npc.IsInitialized && _interactable;

    public Vector3 Position => _npc.Movement.Position;

    public bool IsWalking => _npc.IsInitialized && _npc.Movement.IsMoving;

    public void ShowVisual() => _npc.ShowVisual();

    public void HideVisual() => _npc.HideVisual();

    public void SetInteractable(bool interactable)
    {
        _interactable = interactable;
        _npc.SetInteractable(interactable);
    }

    public void SetInPoint(Vector3 position, Quaternion rotation) => _npc.Movement.Teleport(position, rotation);

    /// <summary>Along the street's row first: in from the pavement to the point's side, or out to the pavement and along it.</summary>
    public void GoToPosition(Vector3 position)
    {
        var from = _npc.Movement.Position;
        _path.Clear();
        _path.Add(from.Z < position.Z ? new Vector3(position.X, from.Y, from.Z) : new Vector3(from.X, from.Y, position.Z));
        _path.Add(position);
        _npc.Movement.MoveThroughPath(_path);
    }

    public void StopWalking() => _npc.Movement.StopWalking();

    public void SetMovementListener(IVisitorMovementListener? listener)
    {
        _movementListener = listener;
        _npc.SetMovementListener(listener is null ? null : this);
    }

    public void SetAnimationListener(IVisitorAnimationListener? listener)
    {
        _animationListener = listener;
        _npc.SetAnimationListener(listener is null ? null : this);
    }

    public bool IsWaiting { get; private set; }

    public void StartInteractionCycle()
    {
        IsWaiting = true;
        _endIn = -1f;
    }

    public void EndInteractionCycle()
    {
        IsWaiting = false;
        _endIn = InteractionEndSeconds;
    }

    public void PlayParticles(string effectId, bool loop) => _npc.Particles.PlayParticles(effectId, loop);

    public void StopParticles(string effectId) => _npc.Particles.StopParticles(effectId);

    public bool IsPlaying(string effectId) => _npc.IsInitialized && _npc.Particles.ActiveParticles.Contains(effectId);

    public void Tick(float deltaTime)
    {
        _npc.Tick(deltaTime);
        if (_endIn < 0f)
            return;
        _endIn -= deltaTime;
        if (_endIn < 0f)
            _animationListener?.OnAnimationEvent(IVisitorCharacter.InteractionEndedEvent);
    }

    public void Dispose()
    {
        _movementListener = null;
        _animationListener = null;
        _npc.SetMovementListener(null);
        _npc.SetAnimationListener(null);
        _npc.Dispose();
    }

    void ICharacterMovementEventsListener.OnNavigationCompleted() => _movementListener?.OnNavigationCompleted();

    /// <summary>Her own animation's events (a tap's hop, for one) reach the owner too.</summary>
    void ICharacterAnimationEventsListener.SendAnimationEvent(string fsmEvent) => _animationListener?.OnAnimationEvent(fsmEvent);
}

/// <summary>The character system's visitors, each one shared by id and initialised on request.</summary>
public sealed class CharacterSystemVisitors : IVisitorCharacters
{
    private readonly CharacterSystem _characters;
    private readonly Dictionary<string, NpcVisitor> _visitors = new(StringComparer.Ordinal);

    public CharacterSystemVisitors(CharacterSystem characters) => _characters = characters ?? throw new ArgumentNullException(nameof(characters));

    public IVisitorCharacter? GetNPC(string id)
    {
        if (_characters.GetNPC(id) is not { } npc)
            return null;
        // A new character set-up makes new visitors; the old one's wrapper goes with it.
        if (!_visitors.TryGetValue(id, out var visitor) || !ReferenceEquals(visitor.NPC, npc))
        {
            visitor = new NpcVisitor(npc);
            _visitors[id] = visitor;
        }
        return visitor;
    }
}
