using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Objects;

namespace Dwellara.Engine.UI.Events;

/// <summary>Turns input into UI events; the event system runs its first enabled module at each input step.</summary>
public abstract class BaseInputModule : UIBehaviour
{
    protected readonly List<RaycastResult> m_RaycastResultCache = new();
    private BaseEventData? _baseEventData;
    private IUiPointerSource? _inputOverride;

    /// <summary>The input read by this module: the engine's pointer source unless overridden.</summary>
    public IUiPointerSource input
    {
        get => _inputOverride ?? UiToolkit.Of(this).PointerSource;
        set => _inputOverride = value;
    }

    protected EventSystem eventSystem => GetComponent<EventSystem>() ?? throw new System.InvalidOperationException($"Input module '{name}' needs an event system on its object.");

    public abstract void Process();

    public virtual bool IsModuleSupported() => true;

    public virtual bool ShouldActivateModule() => IsActive();

    public virtual void ActivateModule() { }

    public virtual void DeactivateModule() { }

    public virtual bool IsPointerOverGameObject(int pointerId) => false;

    protected BaseEventData GetBaseEventData()
    {
        var data = _baseEventData ??= new BaseEventData(eventSystem);
        data.Reset();
        return data;
    }

    /// <summary>The first valid hit (they arrive top-most first).</summary>
    protected static RaycastResult FindFirstRaycast(List<RaycastResult> candidates)
    {
        for (var i = 0; i < candidates.Count; i++)
        {
            if (candidates[i].gameObject is not null)
                return candidates[i];
        }
        return default;
    }

    /// <summary>The nearest object that is an ancestor of (or is) both, or null.</summary>
    protected static GameObject? FindCommonRoot(GameObject? g1, GameObject? g2)
    {
        if (!g1.IsAlive() || !g2.IsAlive())
            return null;
        for (var t1 = g1!.transform; t1 is not null; t1 = t1._parent)
        {
            for (var t2 = g2!.transform; t2 is not null; t2 = t2._parent)
            {
                if (ReferenceEquals(t1, t2))
                    return t1.gameObject;
            }
        }
        return null;
    }

    /// <summary>
    /// Moves the pointer's hover to newEnterTarget: exit goes to the objects it leaves (below the common root), enter
    /// to those it reaches, each up the hierarchy.
    /// </summary>
    protected void HandlePointerExitAndEnter(PointerEventData currentPointerData, GameObject? newEnterTarget)
    {
        if (!newEnterTarget.IsAlive())
            newEnterTarget = null;
        if (newEnterTarget is null || !currentPointerData.pointerEnter.IsAlive())
        {
            var hovered = currentPointerData.hovered;
            for (var i = 0; i < hovered.Count; i++)
                ExecuteEvents.Execute(hovered[i], currentPointerData, ExecuteEvents.pointerExitHandler);
            hovered.Clear();
            if (newEnterTarget is null)
            {
                currentPointerData.pointerEnter = null;
                return;
            }
        }

        if (ReferenceEquals(currentPointerData.pointerEnter, newEnterTarget))
            return;

        var commonRoot = FindCommonRoot(currentPointerData.pointerEnter, newEnterTarget);
        if (currentPointerData.pointerEnter.IsAlive())
        {
            for (var t = currentPointerData.pointerEnter!.transform; t is not null; t = t._parent)
            {
                if (commonRoot is not null && ReferenceEquals(commonRoot.transform, t))
                    break;
                ExecuteEvents.Execute(t.gameObject, currentPointerData, ExecuteEvents.pointerExitHandler);
                currentPointerData.hovered.Remove(t.gameObject);
            }
        }

        currentPointerData.pointerEnter = newEnterTarget;
        for (var t = newEnterTarget.transform; t is not null && !ReferenceEquals(t.gameObject, commonRoot); t = t._parent)
        {
            ExecuteEvents.Execute(t.gameObject, currentPointerData, ExecuteEvents.pointerEnterHandler);
            currentPointerData.hovered.Add(t.gameObject);
        }
    }

    protected override void OnEnable() => GetComponent<EventSystem>()?.UpdateModules();

    protected override void OnDisable() => GetComponent<EventSystem>()?.UpdateModules();

    internal override void ResetCopiedEngineState()
    {
        base.ResetCopiedEngineState();
        _baseEventData = null;
    }
}

/// <summary>A mouse button's state this frame with its pointer data.</summary>
public sealed class MouseButtonEventData
{
    public PointerEventData.FramePressState buttonState { get; set; }

    public PointerEventData buttonData { get; set; } = null!;

    public bool PressedThisFrame() => buttonState is PointerEventData.FramePressState.Pressed or PointerEventData.FramePressState.PressedAndReleased;

    public bool ReleasedThisFrame() => buttonState is PointerEventData.FramePressState.Released or PointerEventData.FramePressState.PressedAndReleased;
}

/// <summary>Per-pointer bookkeeping shared by pointer modules: pointer data by id, moves and drags.</summary>
public abstract class PointerInputModule : BaseInputModule
{
    public const int kMouseLeftId = -1;
    public const int kMouseRightId = -2;
    public const int kMouseMiddleId = -3;
    public const int kFakeTouchesId = -4;

    protected readonly Dictionary<int, PointerEventData> m_PointerData = new();
    private readonly MouseButtonEventData _leftButton = new();
    private readonly List<int> _releasedOverUi = new();
    private int _releasedFrame = -1;

    protected bool GetPointerData(int id, out PointerEventData data, bool create)
    {
        if (m_PointerData.TryGetValue(id, out var found) || !create)
        {
            data = found!;
            return false;
        }
        data = new PointerEventData(eventSystem) { pointerId = id };
        m_PointerData.Add(id, data);
        return true;
    }

    /// <summary>Forgets a released pointer; one that was over the UI still counts as over it until the frame ends.</summary>
    protected void RemovePointerData(PointerEventData data)
    {
        var frame = Time.Time.frameCount;
        if (_releasedFrame != frame)
        {
            _releasedOverUi.Clear();
            _releasedFrame = frame;
        }
        if (data.pointerCurrentRaycast.gameObject.IsAlive())
            _releasedOverUi.Add(data.pointerId);
        m_PointerData.Remove(data.pointerId);
    }

    protected PointerEventData? GetLastPointerEventData(int id) => m_PointerData.TryGetValue(id, out var data) ? data : null;

    /// <summary>
    /// True when the pointer is over a UI object as of this frame's input step; a touch released over the UI this
    /// frame still counts, so gestures raised on its release do not act on a tap the UI took.
    /// </summary>
    public override bool IsPointerOverGameObject(int pointerId)
    {
        if (GetLastPointerEventData(pointerId)?.pointerEnter.IsAlive() == true)
            return true;
        return _releasedFrame == Time.Time.frameCount && _releasedOverUi.Contains(pointerId);
    }

    /// <summary>This frame's data for a touch: pressed when it began (or is new), released when it ended.</summary>
    protected PointerEventData GetTouchPointerEventData(UiTouch touch, out bool pressed, out bool released)
    {
        var created = GetPointerData(touch.fingerId, out var data, true);
        data.Reset();
        pressed = created || touch.phase == UiTouchPhase.Began;
        released = touch.phase is UiTouchPhase.Canceled or UiTouchPhase.Ended;
        if (created)
            data.position = touch.position;
        data.delta = pressed ? Vector2.Zero : touch.position - data.position;
        data.position = touch.position;
        data.button = PointerEventData.InputButton.Left;
        data.scrollDelta = Vector2.Zero;
        if (touch.phase == UiTouchPhase.Canceled)
        {
            data.pointerCurrentRaycast = default;
        }
        else
        {
            eventSystem.RaycastAll(data, m_RaycastResultCache);
            data.pointerCurrentRaycast = FindFirstRaycast(m_RaycastResultCache);
            m_RaycastResultCache.Clear();
        }
        return data;
    }

    /// <summary>This frame's data for the mouse's left button.</summary>
    protected virtual MouseButtonEventData GetMousePointerEventData(int id = 0)
    {
        var created = GetPointerData(kMouseLeftId, out var data, true);
        data.Reset();
        var position = input.mousePosition;
        if (created)
            data.position = position;
        data.delta = position - data.position;
        data.position = position;
        data.scrollDelta = input.mouseScrollDelta;
        data.button = PointerEventData.InputButton.Left;
        eventSystem.RaycastAll(data, m_RaycastResultCache);
        data.pointerCurrentRaycast = FindFirstRaycast(m_RaycastResultCache);
        m_RaycastResultCache.Clear();
        var pressed = input.GetMouseButtonDown(0);
        var released = input.GetMouseButtonUp(0);
        _leftButton.buttonState = pressed && released ? PointerEventData.FramePressState.PressedAndReleased
            : pressed ? PointerEventData.FramePressState.Pressed
            : released ? PointerEventData.FramePressState.Released
            : PointerEventData.FramePressState.NotChanged;
        _leftButton.buttonData = data;
        return _leftButton;
    }

    /// <summary>Hover follows the pointer's current hit.</summary>
    protected virtual void ProcessMove(PointerEventData pointerEvent) =>
        HandlePointerExitAndEnter(pointerEvent, pointerEvent.pointerCurrentRaycast.gameObject);

    /// <summary>
    /// Starts a drag once the pointer is past the threshold from its press, then sends drag. When the pressed object
    /// is not the dragged one, it gets pointer-up and can no longer click.
    /// </summary>
    protected virtual void ProcessDrag(PointerEventData pointerEvent)
    {
        if (!pointerEvent.IsPointerMoving() || !pointerEvent.pointerDrag.IsAlive())
            return;
        if (!pointerEvent.dragging && ShouldStartDrag(pointerEvent.pressPosition, pointerEvent.position, eventSystem.pixelDragThreshold, pointerEvent.useDragThreshold))
        {
            ExecuteEvents.Execute(pointerEvent.pointerDrag, pointerEvent, ExecuteEvents.beginDragHandler);
            pointerEvent.dragging = true;
        }
        if (!pointerEvent.dragging)
            return;
        if (!ReferenceEquals(pointerEvent.pointerPress, pointerEvent.pointerDrag))
        {
            ExecuteEvents.Execute(pointerEvent.pointerPress, pointerEvent, ExecuteEvents.pointerUpHandler);
            pointerEvent.eligibleForClick = false;
            pointerEvent.pointerPress = null;
            pointerEvent.rawPointerPress = null;
        }
        ExecuteEvents.Execute(pointerEvent.pointerDrag, pointerEvent, ExecuteEvents.dragHandler);
    }

    private static bool ShouldStartDrag(Vector2 pressPos, Vector2 currentPos, float threshold, bool useDragThreshold) =>
        !useDragThreshold || (pressPos - currentPos).LengthSquared() >= threshold * threshold;

    protected void ClearSelection()
    {
        var baseEventData = GetBaseEventData();
        foreach (var pointer in m_PointerData.Values)
            HandlePointerExitAndEnter(pointer, null);
        m_PointerData.Clear();
        eventSystem.SetSelectedGameObject(null, baseEventData);
    }

    /// <summary>Clears the selection when the press lands on something other than the selected object.</summary>
    protected void DeselectIfSelectionChanged(GameObject? currentOverGo, BaseEventData pointerEvent)
    {
        var selectHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(currentOverGo);
        if (!ReferenceEquals(selectHandler, eventSystem.currentSelectedGameObject))
            eventSystem.SetSelectedGameObject(null, pointerEvent);
    }

    internal override void ResetCopiedEngineState()
    {
        base.ResetCopiedEngineState();
        m_PointerData.Clear();
    }
}

/// <summary>
/// The standard pointer module. Each frame: the selected object's update event, then each touch (press or release,
/// then move and drag), then the mouse only when there are no touches. Override <see cref="ProcessTouchPress"/>
/// and <see cref="ProcessMousePress"/> to filter what presses and releases deliver.
/// </summary>
public class StandaloneInputModule : PointerInputModule
{
    /// <summary>Presses of one handler within this many unscaled seconds count up <see cref="PointerEventData.clickCount"/>.</summary>
    public const float MultiClickSeconds = 0.3f;

    public override void Process()
    {
        SendUpdateEventToSelectedObject();
        if (!ProcessTouchEvents() && input.mousePresent)
            ProcessMouseEvent();
    }

    public override void DeactivateModule()
    {
        if (_gameObject is not null && !_destroyed && GetComponent<EventSystem>() is not null)
            ClearSelection();
    }

    protected bool SendUpdateEventToSelectedObject()
    {
        var selected = eventSystem.currentSelectedGameObject;
        if (selected is null)
            return false;
        var data = GetBaseEventData();
        ExecuteEvents.Execute(selected, data, ExecuteEvents.updateSelectedHandler);
        return data.used;
    }

    private bool ProcessTouchEvents()
    {
        var source = input;
        var count = source.touchCount;
        for (var i = 0; i < count; i++)
        {
            var touch = source.GetTouch(i);
            var pointer = GetTouchPointerEventData(touch, out var pressed, out var released);
            ProcessTouchPress(pointer, pressed, released);
            if (!released)
            {
                ProcessMove(pointer);
                ProcessDrag(pointer);
            }
            else
            {
                RemovePointerData(pointer);
            }
        }
        return count > 0;
    }

    /// <summary>Delivers a touch's press and release (standard rules).</summary>
    protected virtual void ProcessTouchPress(PointerEventData pointerEvent, bool pressed, bool released)
    {
        var currentOverGo = pointerEvent.pointerCurrentRaycast.gameObject;
        if (pressed)
            Press(pointerEvent, currentOverGo);
        if (released)
        {
            Release(pointerEvent, currentOverGo);
            HandlePointerExitAndEnter(pointerEvent, null);
        }
    }

    /// <summary>Runs the mouse's left button: press or release, move, drag and the wheel.</summary>
    protected void ProcessMouseEvent()
    {
        var left = GetMousePointerEventData();
        ProcessMousePress(left);
        ProcessMove(left.buttonData);
        ProcessDrag(left.buttonData);
        var data = left.buttonData;
        if (data.scrollDelta.LengthSquared() > 0f)
        {
            var scrollTarget = ExecuteEvents.GetEventHandler<IScrollHandler>(data.pointerCurrentRaycast.gameObject);
            ExecuteEvents.ExecuteHierarchy(scrollTarget, data, ExecuteEvents.scrollHandler);
        }
    }

    /// <summary>Delivers one mouse button's press and release (standard rules; the mouse keeps its hover after a release).</summary>
    protected virtual void ProcessMousePress(MouseButtonEventData data)
    {
        var pointerEvent = data.buttonData;
        var currentOverGo = pointerEvent.pointerCurrentRaycast.gameObject;
        if (data.PressedThisFrame())
            Press(pointerEvent, currentOverGo);
        if (data.ReleasedThisFrame())
        {
            Release(pointerEvent, currentOverGo);
            if (!ReferenceEquals(currentOverGo, pointerEvent.pointerEnter))
            {
                HandlePointerExitAndEnter(pointerEvent, null);
                HandlePointerExitAndEnter(pointerEvent, currentOverGo);
            }
        }
    }

    /// <summary>
    /// The standard press: click eligibility, hover, pointer-down up the hierarchy (else the click handler becomes
    /// the pressed object), click counting, and the drag handler with its potential-drag event.
    /// </summary>
    protected void Press(PointerEventData pointerEvent, GameObject? currentOverGo)
    {
        pointerEvent.eligibleForClick = true;
        pointerEvent.delta = Vector2.Zero;
        pointerEvent.dragging = false;
        pointerEvent.useDragThreshold = true;
        pointerEvent.pressPosition = pointerEvent.position;
        pointerEvent.pointerPressRaycast = pointerEvent.pointerCurrentRaycast;
        DeselectIfSelectionChanged(currentOverGo, pointerEvent);
        if (!ReferenceEquals(pointerEvent.pointerEnter, currentOverGo))
            HandlePointerExitAndEnter(pointerEvent, currentOverGo);

        var newPressed = ExecuteEvents.ExecuteHierarchy(currentOverGo, pointerEvent, ExecuteEvents.pointerDownHandler);
        var newClick = ExecuteEvents.GetEventHandler<IPointerClickHandler>(currentOverGo);
        newPressed ??= newClick;
        RecordPress(pointerEvent, newPressed, currentOverGo);
        pointerEvent.pointerClick = newClick;

        pointerEvent.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(currentOverGo);
        if (pointerEvent.pointerDrag is not null)
            ExecuteEvents.Execute(pointerEvent.pointerDrag, pointerEvent, ExecuteEvents.initializePotentialDrag);
    }

    /// <summary>Counts clicks in unscaled time and records the pressed and raw pressed objects.</summary>
    protected static void RecordPress(PointerEventData pointerEvent, GameObject? pressed, GameObject? raw)
    {
        var now = Time.Time.unscaledTime;
        if (pressed is not null && ReferenceEquals(pressed, pointerEvent.lastPress) && now - pointerEvent.clickTime < MultiClickSeconds)
            pointerEvent.clickCount++;
        else
            pointerEvent.clickCount = 1;
        pointerEvent.clickTime = now;
        pointerEvent.pointerPress = pressed;
        pointerEvent.rawPointerPress = raw;
    }

    /// <summary>
    /// The standard release: pointer-up to the pressed object; a click when it is still the click handler under
    /// the pointer and eligible, else a drop when dragging; then end-drag and the press state cleared.
    /// </summary>
    protected void Release(PointerEventData pointerEvent, GameObject? currentOverGo)
    {
        ExecuteEvents.Execute(pointerEvent.pointerPress, pointerEvent, ExecuteEvents.pointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(currentOverGo);
        if (pointerEvent.pointerPress is not null && ReferenceEquals(pointerEvent.pointerPress, clickHandler) && pointerEvent.eligibleForClick)
            ExecuteEvents.Execute(pointerEvent.pointerPress, pointerEvent, ExecuteEvents.pointerClickHandler);
        else if (pointerEvent.pointerDrag is not null && pointerEvent.dragging)
            ExecuteEvents.ExecuteHierarchy(currentOverGo, pointerEvent, ExecuteEvents.dropHandler);
        EndPress(pointerEvent);
    }

    /// <summary>Clears click eligibility and the pressed objects, and ends a drag.</summary>
    protected static void EndPress(PointerEventData pointerEvent)
    {
        pointerEvent.eligibleForClick = false;
        pointerEvent.pointerPress = null;
        pointerEvent.rawPointerPress = null;
        pointerEvent.pointerClick = null;
        if (pointerEvent.pointerDrag is not null && pointerEvent.dragging)
            ExecuteEvents.Execute(pointerEvent.pointerDrag, pointerEvent, ExecuteEvents.endDragHandler);
        pointerEvent.dragging = false;
        pointerEvent.pointerDrag = null;
    }
}
