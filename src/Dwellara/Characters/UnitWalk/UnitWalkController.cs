/*
 * Moves one unit along a path by cutting its points into timed segments on a ring and giving the
 * walking system one segment at a time. Initialize takes a slot from the system and must come
 * before a walk. A walk stops the old one, fills the ring through ResolvePath or from the cache,
 * and begins in StartWalk; OnSegmentCompleted then frees each finished segment and passes on the
 * next, until it meets an unused one and reports the end. Searched paths come back through the
 * requester's event to OnPathCalculated. Release undoes Initialize.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Navigation;
using Dwellara.Engine.Objects;

namespace Dwellara.Characters.UnitWalk;

/// <summary>
/// One walker: cuts a path into timed segments on its ring and hands the current one to the system's slot.
/// </summary>
public sealed class UnitWalkController : Dwellara.Engine.Objects.Behaviour
{
    public const bool ENABLE_CURVE = true;
    public const bool DISABLE_CURVE = false;
    /// <summary>
    /// How far before and after a corner the rounded turn begins and ends, in world units.
    /// </summary>
    private const float _curveTurnDistance = 1.0f;
    /// <summary>
    /// In degrees; at zero, a corner with any measurable bend is rounded when curves are on.
    /// </summary>
    private const float _angleToSetAsCurve = 0.0f;

    private UnitWalkModel _model = new();
    // The instance id of the walker whose ring, slot and requester the fields hold: a member-wise copy starts with its
    // original's (an id, since references to the original are turned into references to the copy).
    private int _stateOwner;
    /// <summary>
    /// The slot in the walking system; -1 while the walker holds none.
    /// </summary>
    private int _myJobHandle = -1;
    private bool _initialized;
    /// <summary>
    /// Unlike _initialized, this stays true after Release; ResetSegments uses it to tell the first
    /// setup from later ones.
    /// </summary>
    private bool _everInitialized;
    private UnitWalkSystem? _unitWalkSystem;
    private IUnitWalkEvents? _eventReceiver;
    private Transform? _visualUnit;
    private PathRequester? _requester;
    /// <summary>
    /// The search started by CalculatePath, kept so that its result can be told from another
    /// search's by reference.
    /// </summary>
    private Path? _manualRequest;
    private string _pointFromName = string.Empty;
    private string _pointToName = string.Empty;
    private Vector3 _lastPointInPath;
    private Vector3 _lastDirectionInPath;
    /// <summary>
    /// One bit for each navigation graph that may be searched; 1 means graph 0 alone.
    /// </summary>
    private int _currentGraphMask = 1;
    private bool _isManualPathCalculating;
    private Action<IReadOnlyList<Vector3>>? _manualPathCalculationCallback;

    /// <summary>Walking speed in units per second; greater than 0.</summary>
    public float speedForPath = 1f;

    /// <summary>The path-finding requester of this walker, set by whoever builds the object.</summary>
    public PathRequester? Requester
    {
        get
        {
            OwnState();
            return _requester;
        }
        set
        {
            // Must run before the new value is stored: on a walker's first use it clears the
            // requester field, and would otherwise wipe what was just set.
            OwnState();
            if (_requester is not null)
                _requester.PathCompleted -= OnPathCalculated;
            _requester = value;
            // Before Initialize the requester is only stored; Initialize subscribes to it then.
            if (_requester is not null && _initialized)
                _requester.PathCompleted += OnPathCalculated;
        }
    }

    public int jobHandle => _myJobHandle;

    public UnitWalkModel Model
    {
        get
        {
            OwnState();
            return _model;
        }
    }

    public bool IsWalking
    {
        get
        {
            OwnState();
            return _unitWalkSystem is not null && !_model.Segments[_model.CurrentReadSegment].IsEmpty;
        }
    }

    public Vector3 LastPointInPath => _lastPointInPath;

    public Vector3 LastDirectionInPath => _lastDirectionInPath;

    public int GraphMask => _currentGraphMask;

    public void Initialize(UnitWalkSystem system, Transform visualUnit, IUnitWalkEvents eventReceiver, bool enableCurves)
    {
        ArgumentNullException.ThrowIfNull(system);
        ArgumentNullException.ThrowIfNull(visualUnit);
        OwnState();
        // A slot belongs to the system that gave it, so it is handed back before another system is
        // taken. With the same system the slot is kept and only emptied.
        if (_unitWalkSystem is not null && !ReferenceEquals(_unitWalkSystem, system))
            Release();
        _unitWalkSystem = system;
        _visualUnit = visualUnit;
        _eventReceiver = eventReceiver ?? throw new ArgumentNullException(nameof(eventReceiver));
        if (_myJobHandle < 0)
        {
            _myJobHandle = system.AddNewUnit(visualUnit);
            if (_myJobHandle < 0)
                throw new InvalidOperationException("No walker slot is free.");
        }
        system.SetSegment(_myJobHandle, default);
        ResetSegments();
        if (_requester is not null)
        {
            // Removing before adding keeps a single subscription when Initialize runs again; with
            // two, each found path would be handled twice.
            _requester.PathCompleted -= OnPathCalculated;
            _requester.PathCompleted += OnPathCalculated;
        }
        if (enableCurves)
            _model.useCurves = true;
        _initialized = true;
        _everInitialized = true;
        // The mask goes back to graph 0 on each Initialize, so a caller that wants other graphs
        // must set them afterwards.
        _currentGraphMask = 1;
    }

    /// <summary>Stops, unsubscribes and gives the slot back to the system.</summary>
    public void Release()
    {
        // Having no system means there is nothing to give back, so OnDestroy may follow an earlier
        // Release.
        if (_unitWalkSystem is null)
            return;
        CancelRequests();
        if (_requester is not null)
            _requester.PathCompleted -= OnPathCalculated;
        // The slot number is needed here, so it is cleared only afterwards.
        _unitWalkSystem.RemoveUnit(this, _myJobHandle);
        _myJobHandle = -1;
        ResetSegments();
        _unitWalkSystem = null;
        _initialized = false;
    }

    protected override void Awake() => OwnState();

    protected override void OnDestroy() => Release();

    /// <summary>
    /// A copy of a walker (characters are made from one template) would share its original's ring of segments, slot
    /// and path requester, so that one walker's path overwrote another's; it starts with its own, not walking.
    /// </summary>
    private void OwnState()
    {
        // The id differs on the first use of a new walker as well as of a copy; after that the
        // call does nothing.
        if (_stateOwner == GetInstanceID())
            return;
        _stateOwner = GetInstanceID();
        _model = new UnitWalkModel();
        _myJobHandle = -1;
        _initialized = false;
        _everInitialized = false;
        _unitWalkSystem = null;
        _eventReceiver = null;
        _visualUnit = null;
        // Dropped without unsubscribing, as the slot is dropped without being removed: both belong
        // to the original walker, which is still using them.
        _requester = null;
        _manualRequest = null;
        _isManualPathCalculating = false;
        _manualPathCalculationCallback = null;
    }

    /// <summary>Asks for a path and hands its points to the callback (empty when none was found).</summary>
    public void CalculatePath(Vector3 startPoint, Vector3 endPoint, Action<IReadOnlyList<Vector3>> onPathCalculated)
    {
        var requester = RequireRequester();
        // A second call replaces the callback of the first, whose result then no longer matches
        // the stored request and is ignored.
        _manualPathCalculationCallback = onPathCalculated ?? throw new ArgumentNullException(nameof(onPathCalculated));
        _isManualPathCalculating = true;
        _manualRequest = requester.StartPath(startPoint, endPoint, _currentGraphMask);
    }

    /// <summary>Walks the given points at once, dropping any path still being searched.</summary>
    public void MoveWithPath(IReadOnlyList<Vector3> pathPoints)
    {
        ArgumentNullException.ThrowIfNull(pathPoints);
        RequireInitialized();
        // A search still running would otherwise finish later and replace this walk.
        CancelRequests();
        // Without names, ResolvePath does not put this walk in the cache.
        _pointFromName = string.Empty;
        _pointToName = string.Empty;
        ForceStopWalk();
        ResolvePath(pathPoints);
        // With fewer than two points the walker just stays stopped, and no event is raised.
        if (pathPoints.Count >= 2)
            StartWalk();
    }

    /// <summary>
    /// Walks from one point to another, using the cache when the walk is named: a cached walk is timed anew from the
    /// walking clock. Ignored while a point-list request waits. A failed search leaves the walker stopped, without an
    /// event.
    /// </summary>
    public void MoveWithPathfinding(Vector3 fromPoint, Vector3 targetPoint, string from, string to)
    {
        RequireInitialized();
        if (_isManualPathCalculating)
            return;
        ForceStopWalk();
        _pointFromName = from ?? string.Empty;
        _pointToName = to ?? string.Empty;
        // Only the start name decides whether the cache is asked; ResolvePath uses the same test
        // when storing.
        if (_pointFromName.Length > 0 && _unitWalkSystem!.GetFromCache(_pointFromName, _pointToName) is { } cached)
        {
            WalkCached(cached);
            return;
        }
        _manualRequest = null;
        RequireRequester().CancelCurrentPathRequest();
        // The walk itself starts later, in OnPathCalculated; until then the walker stands still.
        RequireRequester().StartPath(fromPoint, targetPoint, _currentGraphMask);
    }

    // The cached legs in order, each starting where the one before ends on the walking clock.
    private void WalkCached(UnitWalkModel cached)
    {
        _model.CurrentReadSegment = 0;
        _model.CurrentWriterSegment = 0;
        var t = (double)_unitWalkSystem!.GetCurrentTime();
        var copied = 0;
        UnitWalkSegment last = default;
        // A cached walk was written from index 0, so its first unused segment marks its end.
        for (var i = 0; i < UnitWalkModel.MAX_SEGMENTS && cached.Segments[i].inUse == 1; i++)
        {
            var s = cached.Segments[i];
            s.inUse = 1;
            s.StartTime = t;
            // Timed with the present speed, not the one at caching. Legs of 3 and 4 units at speed
            // 2, begun at time 10, end at 11.5 and 13.5.
            s.EndTime = t + (s.End - s.Start).Length() / speedForPath;
            s.MaxTimeToReachEnd = s.EndTime - t;
            t = s.EndTime;
            _model.Segments[_model.CurrentWriterSegment] = s;
            _model.CurrentWriterSegment = (_model.CurrentWriterSegment + 1) % UnitWalkModel.MAX_SEGMENTS;
            last = s;
            copied++;
        }
        if (copied == 0)
            return;
        _lastPointInPath = last.End;
        _lastDirectionInPath = last.Direction;
        StartWalk();
    }

    public bool CanReachPosition(Vector3 startPoint, Vector3 endPoint, PathService paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        var a = paths.GetNearest(startPoint, _currentGraphMask);
        var b = paths.GetNearest(endPoint, _currentGraphMask);
        // Both ends need a walkable nearest node, and the two nodes must be connected.
        return a is not null && b is not null && a.Value.Walkable && b.Value.Walkable && paths.IsPathPossible(a.Value, b.Value);
    }

    /// <summary>
    /// Ends the current walk without an event. A running search is left alone and may still start a
    /// walk when it finishes, unless CancelRequests is called too.
    /// </summary>
    public void ForceStopWalk()
    {
        if (_unitWalkSystem is null)
            return;
        _unitWalkSystem.QueueRemove(this);
        ResetSegments();
        _unitWalkSystem.SetSegment(_myJobHandle, default);
    }

    /// <summary>Stops and drops any path still being searched, so it is never walked.</summary>
    public void CancelRequests()
    {
        // Touches only searches; a walk already under way goes on.
        _isManualPathCalculating = false;
        _manualPathCalculationCallback = null;
        _manualRequest = null;
        _requester?.CancelCurrentPathRequest();
    }

    /// <summary>
    /// Jumps the visual to the end of the last resolved path. The final direction is reported even
    /// when fireEvents is false, which holds back only the completion event.
    /// </summary>
    public void FinishInstantly(bool fireEvents)
    {
        if (_visualUnit is not null)
            _visualUnit.position = _lastPointInPath;
        ForceStopWalk();
        _eventReceiver?.OnSegmentCompleted(_lastDirectionInPath);
        if (fireEvents)
            _eventReceiver?.OnPathCompleted();
    }

    /// <summary>
    /// The index wraps at 32, so 33 tests the same bit as 1.
    /// </summary>
    public bool HasGraphIndexSet(int index) => (_currentGraphMask & (1 << (index & 31))) != 0;

    public void AddGraphIndex(int index) => _currentGraphMask |= 1 << (index & 31);

    /// <summary>
    /// Replaces the whole mask, where AddGraphIndex keeps the other bits: index 2 gives 4.
    /// </summary>
    public void SetGraphIndex(int index) => _currentGraphMask = 1 << (index & 31);

    public void RemoveGraphIndex(int index) => _currentGraphMask &= ~(1 << (index & 31));

    public void SetGraphMask(int bitmask) => _currentGraphMask = bitmask;

    public UnitWalkSegment GetCurrentSegment()
    {
        var s = _model.Segments[_model.CurrentReadSegment];
        return s.IsEmpty ? default : s;
    }

    public UnitWalkSegment GetNextSegment()
    {
        var s = _model.Segments[(_model.CurrentReadSegment + 1) % UnitWalkModel.MAX_SEGMENTS];
        return s.IsEmpty ? default : s;
    }

    /// <summary>
    /// Changes the slot only; the ring keeps its own segments, and the next one replaces this.
    /// </summary>
    public void SetNativeSegment(UnitWalkSegment segment) => _unitWalkSystem?.SetSegment(_myJobHandle, segment);

    /// <summary>
    /// The point turnDistance from a towards b, where a curve rejoins the leg after the corner.
    /// </summary>
    public static Vector3 CalculateInTurnPoint(Vector3 a, Vector3 b, float turnDistance) =>
        a + UnitWalkSegment.Unit(b - a) * turnDistance;

    /// <summary>
    /// The point turnDistance short of b, where the leg before the corner gives way to the curve.
    /// </summary>
    public static Vector3 CalculateOutTurnPoint(Vector3 a, Vector3 b, float turnDistance) =>
        b - UnitWalkSegment.Unit(b - a) * turnDistance;

    /// <summary>Cuts the points into timed segments on the ring, starting at the walking clock.</summary>
    public void ResolvePath(IReadOnlyList<Vector3> pathPoints)
    {
        RequireInitialized();
        if (pathPoints.Count < 2)
            return;
        // Puts the walker's own object at the first point before any segment is timed.
        transform.position = pathPoints[0];
        var t0 = _unitWalkSystem!.GetCurrentTime();
        double sum = 0;
        var from = pathPoints[0];
        var count = pathPoints.Count;
        // With curves on and speed 1, the points (0,0,0), (4,0,0), (4,0,3) give a straight of 3
        // seconds to (3,0,0), a curve of about 1.41 to (4,0,1) and a straight of 2, so sum ends
        // near 6.41.
        for (var i = 0; i < count - 1; i++)
        {
            var to = pathPoints[i + 1];
            if (_model.useCurves && i + 2 < count)
            {
                var next = pathPoints[i + 2];
                if (TurnAngle(to - from, next - to) > _angleToSetAsCurve)
                {
                    var outPoint = CalculateOutTurnPoint(from, to, _curveTurnDistance);
                    var inPoint = CalculateInTurnPoint(to, next, _curveTurnDistance);
                    var first = AddNewSegment(false, t0 + sum, from, outPoint, Vector3.Zero);
                    // The corner itself becomes the curve's pivot; the walker passes by it, not
                    // through it.
                    var second = AddNewSegment(true, t0 + sum + first, outPoint, inPoint, to);
                    sum += first + second;
                    // The next leg starts where the curve ended, not at the corner.
                    from = inPoint;
                    continue;
                }
            }
            sum += AddNewSegment(false, t0 + sum, from, to, Vector3.Zero);
            from = to;
        }
        _lastPointInPath = pathPoints[count - 1];
        _lastDirectionInPath = UnitWalkSegment.Unit(pathPoints[count - 1] - pathPoints[count - 2]);
        // Copied now, while each segment is still marked in use; walking clears those marks one by
        // one.
        if (_pointFromName.Length > 0)
            _unitWalkSystem.AddToCache(_pointFromName, _pointToName, _model.Copy());
    }

    internal void OnSegmentCompleted()
    {
        ref var current = ref _model.Segments[_model.CurrentReadSegment];
        current.inUse = 0;
        current.isCurve = 0;
        current.StartTime = -1;
        _model.CurrentReadSegment = (_model.CurrentReadSegment + 1) % UnitWalkModel.MAX_SEGMENTS;
        var next = _model.Segments[_model.CurrentReadSegment];
        if (next.inUse == 1)
        {
            // The slot is filled before the receiver is told, so a receiver that stops the walk in
            // its handler is not overruled.
            _unitWalkSystem!.SetSegment(_myJobHandle, next);
            _eventReceiver?.OnSegmentCompleted(next.Direction);
            return;
        }
        _unitWalkSystem!.QueueRemove(this);
        // Cleared before the event, so that a new walk started by the receiver in OnPathCompleted
        // is not wiped.
        ResetSegments();
        _unitWalkSystem.SetSegment(_myJobHandle, default);
        _eventReceiver?.OnPathCompleted();
    }

    private double AddNewSegment(bool isCurve, double startTime, Vector3 from, Vector3 to, Vector3 pivot)
    {
        ref var s = ref _model.Segments[_model.CurrentWriterSegment];
        var displacement = to - from;
        // Uses the straight distance for curves too, so a curve is timed by its chord.
        var duration = (double)(displacement.Length() / speedForPath);
        s.inUse = 1;
        s.isCurve = isCurve ? 1 : 0;
        s.StartTime = startTime;
        s.Start = from;
        s.Direction = UnitWalkSegment.Unit(displacement);
        s.End = to;
        s.curvePivotPoint = pivot;
        s.Displacement = displacement;
        s.MaxTimeToReachEnd = duration;
        s.EndTime = startTime + duration;
        _model.CurrentWriterSegment = (_model.CurrentWriterSegment + 1) % UnitWalkModel.MAX_SEGMENTS;
        // The two indexes meet when the ring is full. This only logs: cutting goes on, and a
        // further segment would replace the one due to be read first.
        if (_model.CurrentWriterSegment == _model.CurrentReadSegment)
            _unitWalkSystem!.Log.Error("#Character# CharacterGameplayModel: Overwriting segments");
        return duration;
    }

    private void StartWalk()
    {
        var current = GetCurrentSegment();
        // Here the event announces the first leg, so the receiver knows its heading before the
        // walk is queued.
        _eventReceiver?.OnSegmentCompleted(current.Direction);
        _unitWalkSystem!.SetSegment(_myJobHandle, current);
        _unitWalkSystem.QueueAdd(this);
    }

    private void ResetSegments()
    {
        var segments = _model.Segments;
        for (var i = 0; i < segments.Length; i++)
        {
            // Full clearing happens only up to the first Initialize; later resets clear the marks
            // and start time and leave old positions in place.
            if (!_everInitialized)
                segments[i] = default;
            segments[i].inUse = 0;
            segments[i].isCurve = 0;
            segments[i].StartTime = -1;
        }
        _model.CurrentReadSegment = 0;
        _model.CurrentWriterSegment = 0;
    }

    private void OnPathCalculated(Path path)
    {
        if (_isManualPathCalculating)
        {
            // While a point-list request waits, other results are dropped rather than walked.
            if (!ReferenceEquals(path, _manualRequest))
                return;
            var callback = _manualPathCalculationCallback;
            // Cleared before the callback runs, because MoveWithPathfinding ignores calls while
            // this flag is set and the callback may want to start a walk.
            _isManualPathCalculating = false;
            _manualPathCalculationCallback = null;
            _manualRequest = null;
            callback?.Invoke(path.VectorPath);
            return;
        }
        if (!_initialized)
            return;
        if (path.Error)
        {
            // A failed named search: stopped, no walk and no event.
            return;
        }
        if (path.VectorPath.Count < 2)
        {
            // A path too short to walk counts as already arrived, so completion is reported at
            // once.
            _eventReceiver?.OnPathCompleted();
            return;
        }
        // Empties the ring so that the new segments are written from index 0, where reading
        // starts.
        ForceStopWalk();
        ResolvePath(path.VectorPath);
        StartWalk();
    }

    /// <summary>
    /// The angle between two legs in degrees, from 0 for straight on to 180 for turning back; a leg
    /// of almost no length counts as straight.
    /// </summary>
    private static float TurnAngle(Vector3 a, Vector3 b)
    {
        var ua = UnitWalkSegment.Unit(a);
        var product = ua.Length() * b.Length();
        if (product < 1e-15f)
            return 0f;
        // Rounding can push the cosine just past 1, for which Acos returns NaN.
        var cos = Math.Clamp(Vector3.Dot(ua, b) / product, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }

    private PathRequester RequireRequester() =>
        _requester ?? throw new InvalidOperationException($"The walker {name} has no path requester.");

    private void RequireInitialized()
    {
        if (!_initialized || _unitWalkSystem is null)
            throw new InvalidOperationException($"The walker {name} is not initialised.");
    }
}
