using System;
using System.Collections.Generic;
using Dwellara.Engine.Jobs;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;

namespace Dwellara.Characters.UnitWalk;

/// <summary>
/// Moves every walker with one transform job per frame. Each slot holds the record of the segment its walker is
/// on; the hub ends last frame's job, processes segment ends and schedules the next job.
/// </summary>
public sealed class UnitWalkSystem
{
    public const int MAX_SIMULATENOUS_PEOPLE = 2500;

    private readonly ILog _log;
    private readonly JobScheduler _scheduler;
    private readonly List<UnitWalkController> _activeUnits = new();
    private readonly List<UnitWalkController> _unitsToRemove = new();
    private readonly List<UnitWalkController> _unitsToAdd = new();
    private readonly Stack<int> _freeSlots = new();
    private readonly UnitWalkCache _unitWalkCache = new();
    private UnitWalkSegment[] _segments = Array.Empty<UnitWalkSegment>();
    private UnitWalkSegment[] _segmentsNative = Array.Empty<UnitWalkSegment>();
    private TransformAccessArray? _transforms;
    private JobHandle _unitJobHandle;
    private int _segmentAssignedCounter;
    private bool _initialized;
    private double _currentTime;

    public UnitWalkSystem(ILog log, JobScheduler scheduler)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _scheduler = scheduler ?? throw new ArgumentNullException(nameof(scheduler));
    }

    public bool IsInitialized => _initialized;

    public int ActiveCount => _activeUnits.Count;

    /// <summary>Slots handed out and not freed.</summary>
    public int UsedSlots => _segmentAssignedCounter - _freeSlots.Count;

    internal ILog Log => _log;

    public void Initialize(double startTime)
    {
        if (!_initialized)
        {
            // The segment records are kept from an earlier run (cleared at its end): a restart makes no large arrays.
            if (_segments.Length != MAX_SIMULATENOUS_PEOPLE)
            {
                _segments = new UnitWalkSegment[MAX_SIMULATENOUS_PEOPLE];
                _segmentsNative = new UnitWalkSegment[MAX_SIMULATENOUS_PEOPLE];
            }
            _transforms = new TransformAccessArray(MAX_SIMULATENOUS_PEOPLE);
            _segmentAssignedCounter = 0;
            _freeSlots.Clear();
            _initialized = true;
        }
        _currentTime = startTime;
    }

    /// <summary>Whether last frame's job has completed (it is completed now when asked to force it).</summary>
    public bool EndJob(bool forceEnd)
    {
        if (forceEnd)
        {
            _unitJobHandle.Complete();
            return true;
        }
        return _unitJobHandle.IsCompleted;
    }

    public void ProcessEvents()
    {
        for (var i = 0; i < _activeUnits.Count; i++)
        {
            var unit = _activeUnits[i];
            if (_unitsToRemove.Contains(unit))
                continue;
            if (_segments[unit.jobHandle].EndTime < _currentTime)
                unit.OnSegmentCompleted();
        }
        foreach (var unit in _unitsToRemove)
            _activeUnits.Remove(unit);
        _unitsToRemove.Clear();
        foreach (var unit in _unitsToAdd)
        {
            if (!_activeUnits.Contains(unit))
                _activeUnits.Add(unit);
        }
        _unitsToAdd.Clear();
    }

    public void StartJob(double deltaTime)
    {
        RequireInitialized();
        _currentTime += deltaTime;
        // Only assigned slots can hold a segment; the rest stay cleared in both arrays.
        Array.Copy(_segments, _segmentsNative, _segmentAssignedCounter);
        _unitJobHandle = _scheduler.Schedule(new UnitWalkJob(_segmentsNative, _currentTime), _transforms!);
    }

    /// <summary>One frame of the cycle: only when last frame's job is done are events processed and a job started.</summary>
    public bool Tick(double deltaTime)
    {
        if (!_initialized || !EndJob(false))
            return false;
        ProcessEvents();
        StartJob(deltaTime);
        return true;
    }

    public void Finish()
    {
        if (!_initialized)
            return;
        EndJob(true);
        _transforms!.Dispose();
        _transforms = null;
        Array.Clear(_segments);
        Array.Clear(_segmentsNative);
        _activeUnits.Clear();
        _unitsToAdd.Clear();
        _unitsToRemove.Clear();
        _initialized = false;
    }

    /// <summary>Stops every active walker; walkers queued to start keep their place.</summary>
    public void Reset()
    {
        foreach (var unit in _activeUnits.ToArray())
            unit.ForceStopWalk();
        _activeUnits.Clear();
        _unitsToRemove.Clear();
    }

    /// <summary>Gives the transform a slot: a freed one first, else the next new one. Null when all are taken.</summary>
    public int AddNewUnit(Transform transform)
    {
        RequireInitialized();
        if (_freeSlots.Count > 0)
        {
            var slot = _freeSlots.Pop();
            EndJob(true);
            _transforms!.Replace(slot, transform);
            _segments[slot] = default;
            return slot;
        }
        if (_segmentAssignedCounter >= MAX_SIMULATENOUS_PEOPLE)
        {
            _log.Error($"#UnitWalk# All {MAX_SIMULATENOUS_PEOPLE} walker slots are taken; {transform.name} cannot walk.");
            return -1;
        }
        _transforms!.Add(transform);
        return _segmentAssignedCounter++;
    }

    /// <summary>Frees a walker's slot for reuse.</summary>
    public void RemoveUnit(UnitWalkController unit, int slot)
    {
        _activeUnits.Remove(unit);
        _unitsToAdd.Remove(unit);
        _unitsToRemove.Remove(unit);
        if (!_initialized || slot < 0 || slot >= _segmentAssignedCounter || _freeSlots.Contains(slot))
            return;
        _segments[slot] = default;
        _freeSlots.Push(slot);
    }

    public UnitWalkSegment GetSegment(int slot) => _segments[slot];

    public void SetSegment(int slot, UnitWalkSegment segment) => _segments[slot] = segment;

    public double GetCurrentTime() => _currentTime;

    public UnitWalkModel? GetFromCache(string from, string to) => _unitWalkCache.GetFromCache(from, to);

    public void AddToCache(string from, string to, UnitWalkModel model) => _unitWalkCache.AddToCache(from, to, model);

    internal bool IsActive(UnitWalkController unit) => _activeUnits.Contains(unit);

    internal void QueueAdd(UnitWalkController unit)
    {
        _unitsToRemove.Remove(unit);
        if (!_unitsToAdd.Contains(unit))
            _unitsToAdd.Add(unit);
    }

    internal void QueueRemove(UnitWalkController unit)
    {
        _unitsToAdd.Remove(unit);
        if (!_unitsToRemove.Contains(unit))
            _unitsToRemove.Add(unit);
    }

    private void RequireInitialized()
    {
        if (!_initialized)
            throw new InvalidOperationException("The unit-walk system is not initialised.");
    }
}
