using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Characters.Animation;
using Dwellara.Characters.Movement;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Home.Houses;

namespace Dwellara.Characters.NPCs;

/// <summary>
/// A visitor's walk to the house and away: from the street's start point along the pavement to the house point of its
/// id, where it stands exactly on the point, and back to the start point, where it is hidden. The owner ticks it.
/// </summary>
public sealed class NPCVisit : ICharacterMovementEventsListener
{
    /// <summary>The grandma stands at her own point, or at the street's visitor point when the street has none of hers.</summary>
    public const string GRANDMA_POINT_ID = "GRANDMA";
    public const string VIP_POINT_ID = "VIP";
    public const string POSTMAN_POINT_ID = "POSTMAN";

    public enum eVisitState
    {
        AWAY,
        WALKING_IN,
        AT_HOUSE,
        WALKING_OUT,
    }

    private readonly NPCController _npc;
    private readonly string _pointId;
    private readonly string? _fallbackPointId;
    private readonly ILog _log;
    private readonly List<Vector3> _path = new(2);
    private Transform? _start;
    private Transform? _point;

    public NPCVisit(NPCController npc, string pointId, string? fallbackPointId, ILog log)
    {
        _npc = npc ?? throw new ArgumentNullException(nameof(npc));
        _pointId = pointId ?? throw new ArgumentNullException(nameof(pointId));
        _fallbackPointId = fallbackPointId;
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public static NPCVisit ForVip(NPCController npc, ILog log) => new(npc, GRANDMA_POINT_ID, VIP_POINT_ID, log);

    public static NPCVisit ForPostman(NPCController npc, ILog log) => new(npc, POSTMAN_POINT_ID, null, log);

    public NPCController NPC => _npc;

    public eVisitState State { get; private set; } = eVisitState.AWAY;

    public bool InProgress => State != eVisitState.AWAY;

    /// <summary>Where the visitor stands at the house, once a visit has begun.</summary>
    public Transform? Point => _point;

    /// <summary>The visitor stands at its point.</summary>
    public event Action? Arrived;

    /// <summary>The visitor is back at the start point and hidden.</summary>
    public event Action? Left;

    /// <summary>Along the pavement row of from to the side of to, then straight to it.</summary>
    public static void StreetPath(Vector3 from, Vector3 to, List<Vector3> path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        path.Add(new Vector3(to.X, from.Y, from.Z));
        path.Add(to);
    }

    /// <summary>Shows the visitor at the street's start point and walks it to its point; false, and nothing moves, without both points.</summary>
    public bool EnterHouse(HouseController? house)
    {
        _start = house?.GetNPCStartPoint();
        _point = house?.GetNPCPoint(_pointId) ?? (_fallbackPointId is null ? null : house?.GetNPCPoint(_fallbackPointId));
        // A street being replaced can hand out points already destroyed.
        if (_start is null || _point is null || !_start.IsAlive() || !_point.IsAlive())
        {
            _log.Error($"#NPC# {_npc.Id} has no way to the house: the street lacks its start point or the point \"{_pointId}\".");
            return false;
        }
        _npc.SetMovementListener(this);
        _npc.ShowVisual();
        _npc.Movement.SetInPoint(_start, false);
        State = eVisitState.WALKING_IN;
        _npc.SetInteractable(true);
        _npc.Particles.StopParticles(CharacterParticlesController.VIDEO_CURRENCY_FX_ID);
        StreetPath(_start.position, _point.position, _path);
        _npc.Movement.MoveThroughPath(_path);
        return true;
    }

    /// <summary>Walks back the way it came and is hidden at the start point.</summary>
    public void LeaveHouse()
    {
        if (State == eVisitState.AWAY || _start is null)
            return;
        _npc.SetMovementListener(this);
        State = eVisitState.WALKING_OUT;
        _npc.SetInteractable(false);
        _npc.Particles.StopParticles(CharacterParticlesController.VIDEO_CURRENCY_FX_ID);
        var here = _npc.Movement.Position;
        _path.Clear();
        _path.Add(new Vector3(here.X, here.Y, _start.position.Z));
        _path.Add(_start.position);
        _npc.Movement.MoveThroughPath(_path);
    }

    /// <summary>Stops the walk at once; no arrival follows.</summary>
    public void StopWalk() => _npc.Movement.StopWalking();

    /// <summary>Gone at once: hidden, and the visit over.</summary>
    public void Cancel()
    {
        if (_npc.IsInitialized)
        {
            _npc.Movement.StopWalking();
            _npc.HideVisual();
            _npc.SetInteractable(false);
        }
        State = eVisitState.AWAY;
    }

    public void Tick(float deltaTime) => _npc.Tick(deltaTime);

    public void OnNavigationCompleted()
    {
        switch (State)
        {
            case eVisitState.WALKING_IN:
                _npc.Movement.SetInPoint(_point!, false);
                State = eVisitState.AT_HOUSE;
                Arrived?.Invoke();
                break;
            case eVisitState.WALKING_OUT:
                _npc.HideVisual();
                State = eVisitState.AWAY;
                Left?.Invoke();
                break;
        }
    }
}
