/*
 * Gives the tutorials' intro scenes their characters, named points and game camera, looked up
 * through the container. A request for a character returns a new walker around an initialized NPC,
 * or null, and the caller then places, walks and ticks it. Walk registers the walker as the NPC's
 * movement listener, and the arrival notice comes back through OnNavigationCompleted to the
 * caller's callback. Camera moves and intro points go straight to the scene's objects.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Characters;
using Dwellara.Characters.Cameras;
using Dwellara.Characters.Movement;
using Dwellara.Characters.NPCs;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Rendering;

namespace Dwellara.Game.Tutorials;

/// <summary>The intro scenes' characters from the character system, and the game camera; a scene without them plays the intro without.</summary>
public sealed class TutorialCast : ITutorialCast, ITutorialCamera
{
    public const string GrandmaId = "GRANDMA";

    private readonly IContainer _container;

    // Looked up on first use: the character system is built after the tutorials.
    public TutorialCast(IContainer container) => _container = container ?? throw new ArgumentNullException(nameof(container));

    /// <summary>
    /// Nothing is cached: each read asks the container again, so a system registered later is found
    /// on the next call.
    /// </summary>
    private CharacterSystem? Characters => _container.TryResolve<CharacterSystem>();

    private CameraController? CameraController => _container.TryResolve<CameraController>();

    /// <summary>
    /// Each call makes a new walker, and the pending arrival callback lives in that walker, not in
    /// the NPC.
    /// </summary>
    public ITutorialWalker? GetGrandma() => Characters?.GetNPC(GrandmaId) is { IsInitialized: true } npc ? new NpcWalker(npc) : null;

    public ITutorialWalker? GetLocalCharacter() => Characters?.GetLocalCharacterAsNPC() is { IsInitialized: true } npc ? new NpcWalker(npc) : null;

    public bool TryGetIntroPoint(string name, out Vector3 position, out Quaternion rotation)
    {
        // Any missing link, from the house system to the named point, leaves null; the caller then
        // gets false with a zero position and identity rotation.
        var point = (_container.TryResolve<Dwellara.Home.Houses.HouseSystem>()?.GetCurrentHouse()?.View as Dwellara.Home.Houses.HouseView)
            ?.Street?.tutorialIntroPoints?.Find(name);
        position = point?.position ?? Vector3.Zero;
        rotation = point?.rotation ?? Quaternion.Identity;
        return point is not null;
    }

    public Camera? GameCamera => CameraController?.GameCamera;

    public void MoveTo(Vector3 position, Quaternion rotation)
    {
        if (GameCamera is not { } camera)
            return;
        camera.transform.position = position;
        camera.transform.rotation = rotation;
    }

    /// <summary>A non-player character walked by the intro.</summary>
    private sealed class NpcWalker : ITutorialWalker, ICharacterMovementEventsListener
    {
        private readonly NPCController _npc;
        private Action? _onArrived;

        public NpcWalker(NPCController npc) => _npc = npc;

        public Vector3 Position => _npc.Movement.Position;

        public void ShowVisual() => _npc.ShowVisual();

        public void HideVisual() => _npc.HideVisual();

        public void Place(Vector3 position) => _npc.Movement.Teleport(position);

        public void Walk(IReadOnlyList<Vector3> path, Action? onArrived)
        {
            _onArrived = onArrived;
            // A path without a callback still walks, but clears the listener so that an earlier
            // walk's callback is not told of this arrival. An empty path only stops the NPC and
            // does not call onArrived.
            if (path.Count == 0 || onArrived is null)
            {
                _npc.SetMovementListener(null);
                if (path.Count == 0)
                {
                    _npc.Movement.Stop();
                    return;
                }
            }
            else
            {
                _npc.SetMovementListener(this);
            }
            _npc.Movement.MoveThroughPath(path);
        }

        public void Tick(float deltaTime) => _npc.Tick(deltaTime);

        public void OnNavigationCompleted()
        {
            // The callback is copied and the listener cleared before the call, because the
            // callback may start another Walk; clearing afterwards would wipe that walk's callback
            // and listener.
            var arrived = _onArrived;
            _onArrived = null;
            _npc.SetMovementListener(null);
            arrived?.Invoke();
        }
    }
}
