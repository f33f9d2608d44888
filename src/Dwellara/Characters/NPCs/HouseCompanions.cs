using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Objects;

namespace Dwellara.Characters.NPCs;

/// <summary>
/// The bought companions standing in the house: each idles at its point, then now and then strolls a few steps to
/// one side and back, and is ticked (its pose and walk blend) while shown.
/// </summary>
public sealed class HouseCompanions
{
    /// <summary>Seconds a companion stands before it strolls.</summary>
    public const float IdleSeconds = 5f;

    /// <summary>How far it strolls from its point, sideways.</summary>
    public const float StrollDistance = 0.8f;

    private sealed class Companion
    {
        public NPCController Npc = null!;
        public Vector3 Home;
        public Quaternion Facing;
        public float Timer;
        public bool Away;
        public bool Walking;
    }

    private readonly List<Companion> _shown = new(4);
    private readonly List<Vector3> _path = new(1) { Vector3.Zero };

    /// <summary>The companions shown now.</summary>
    public int Count => _shown.Count;

    public bool IsShown(NPCController npc) => IndexOf(npc) >= 0;

    /// <summary>Places the companion at its point (once: showing it again keeps it where it strolls).</summary>
    public void Show(NPCController npc, Transform point)
    {
        var index = IndexOf(npc);
        var companion = index >= 0 ? _shown[index] : new Companion { Npc = npc };
        var moved = index < 0 || Vector3.DistanceSquared(companion.Home, point.position) > 1e-6f;
        companion.Home = point.position;
        companion.Facing = point.rotation;
        if (moved)
        {
            npc.Movement.SetInPoint(point, false);
            // Two companions never stroll in step.
            companion.Timer = -0.5f * _shown.Count;
            companion.Away = false;
            companion.Walking = false;
        }
        if (index < 0)
            _shown.Add(companion);
        npc.ShowVisual();
    }

    public void Hide(NPCController npc)
    {
        var index = IndexOf(npc);
        if (index >= 0)
        {
            _shown[index].Npc.Movement.StopWalking();
            _shown.RemoveAt(index);
        }
        npc.HideVisual();
    }

    public void Clear() => _shown.Clear();

    public void Tick(float deltaTime)
    {
        for (var i = 0; i < _shown.Count; i++)
        {
            var companion = _shown[i];
            var movement = companion.Npc.Movement;
            if (companion.Walking)
            {
                if (!movement.IsMoving)
                {
                    companion.Walking = false;
                    companion.Timer = 0f;
                    if (!companion.Away)
                        movement.Rotate(companion.Facing);
                }
            }
            else
            {
                companion.Timer += deltaTime;
                if (companion.Timer >= IdleSeconds)
                {
                    companion.Away = !companion.Away;
                    companion.Walking = true;
                    var side = i % 2 == 0 ? 1f : -1f;
                    _path[0] = companion.Away ? companion.Home + new Vector3(side * StrollDistance, 0f, 0f) : companion.Home;
                    movement.MoveThroughPath(_path);
                }
            }
            companion.Npc.Tick(deltaTime);
        }
    }

    private int IndexOf(NPCController npc)
    {
        for (var i = 0; i < _shown.Count; i++)
        {
            if (ReferenceEquals(_shown[i].Npc, npc))
                return i;
        }
        return -1;
    }
}
