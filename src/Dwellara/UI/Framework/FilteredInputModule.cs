/*
 * Routes pointer presses and releases through a name filter before UI handlers receive them. The
 * touch and mouse overrides both split their event into FilteredPress and FilteredRelease, which
 * ask IsClickable whether a target may be served. The press leaves its targets in the
 * PointerEventData, and the release reads them back to tell a click from a drop and to pick the
 * callback. With clickableObject null, no target is held back by its name.
 */
using System;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI.Events;

namespace Dwellara.UI.Framework;

/// <summary>
/// The scene's pointer module with a filter: when <see cref="clickableObject"/> names an object, presses, clicks and
/// drags reach only that object (and the names in <see cref="clickableWithoutCallbackObjects"/>); every completed
/// tap reports whether it was delivered. The menu stack locks it for each stacked transition.
/// </summary>
public class FilteredInputModule : StandaloneInputModule
{
    /// <summary>The name <see cref="Lock"/> sets; "/" cannot appear in an object's name, so nothing bears it.</summary>
    public const string LockedName = "/locked/";

    public enum InputMode
    {
        Mouse,
        Buttons,
    }

    public string? clickableObject;
    /// <summary>
    /// While clickableObject is set, a tap on one of these is delivered but calls neither
    /// onTouchHandled nor onTouchUnhandled.
    /// </summary>
    public string[]? clickableWithoutCallbackObjects;
    public Action? onTouchUnhandled;
    public Action? onTouchHandled;

    public string horizontalAxis = "Horizontal";
    public string verticalAxis = "Vertical";
    public string submitButton = "Submit";
    public string cancelButton = "Cancel";
    public float inputActionsPerSecond = 10f;
    public float repeatDelay = 0.5f;
    public bool forceModuleActive;

    public bool isFilterEnabled => !string.IsNullOrEmpty(clickableObject);

    /// <summary>Nothing can be pressed until <see cref="Unlock"/>; replaces any filter set before.</summary>
    public void Lock() => clickableObject = LockedName;

    /// <summary>Clears the filter's name; the list and the callbacks stay.</summary>
    public void Unlock() => clickableObject = null;

    /// <summary>
    /// Compares exact names, so objects that share a name pass together. With no filter, the target
    /// counts as the main one. With clickableObject "Buy" and the list holding "Close", Buy gives
    /// true and main, Close gives true but not main, and another name gives false. A null target,
    /// or a call with neither pressed nor released, gives false.
    /// </summary>
    public bool IsClickable(GameObject? targetGO, bool pressed, bool released, out bool isMainClickableGO)
    {
        isMainClickableGO = false;
        if ((!pressed && !released) || targetGO is null)
            return false;
        if (clickableObject is null || targetGO.name == clickableObject)
        {
            isMainClickableGO = true;
            return true;
        }
        return clickableWithoutCallbackObjects is not null && Array.IndexOf(clickableWithoutCallbackObjects, targetGO.name) >= 0;
    }

    public bool IsClickable(GameObject? targetGO, MouseButtonEventData data, out bool isMainClickableGO) =>
        IsClickable(targetGO, data.PressedThisFrame(), data.ReleasedThisFrame(), out isMainClickableGO);

    /// <summary>
    /// Press and release can arrive in the same call; the press goes first so that the release
    /// finds the targets it recorded.
    /// </summary>
    protected override void ProcessTouchPress(PointerEventData pointerEvent, bool pressed, bool released)
    {
        var currentOverGo = pointerEvent.pointerCurrentRaycast.gameObject;
        if (pressed)
            FilteredPress(pointerEvent, currentOverGo, pressed, released);
        if (released)
        {
            FilteredRelease(pointerEvent, currentOverGo, pressed);
            // A lifted finger hovers over nothing, so the hover state is cleared with a null
            // target.
            HandlePointerExitAndEnter(pointerEvent, null);
        }
    }

    protected override void ProcessMousePress(MouseButtonEventData data)
    {
        var pointerEvent = data.buttonData;
        var currentOverGo = pointerEvent.pointerCurrentRaycast.gameObject;
        var pressed = data.PressedThisFrame();
        var released = data.ReleasedThisFrame();
        if (pressed)
            FilteredPress(pointerEvent, currentOverGo, pressed, released);
        if (released)
        {
            FilteredRelease(pointerEvent, currentOverGo, pressed);
            // The mouse still points somewhere after a release, so hover is cleared and entered
            // again, but only when the object beneath differs from the one last entered.
            if (!ReferenceEquals(currentOverGo, pointerEvent.pointerEnter))
            {
                HandlePointerExitAndEnter(pointerEvent, null);
                HandlePointerExitAndEnter(pointerEvent, currentOverGo);
            }
        }
    }

    private void FilteredPress(PointerEventData pointerEvent, GameObject? currentOverGo, bool pressed, bool released)
    {
        pointerEvent.eligibleForClick = true;
        pointerEvent.delta = System.Numerics.Vector2.Zero;
        pointerEvent.dragging = false;
        pointerEvent.useDragThreshold = true;
        pointerEvent.pressPosition = pointerEvent.position;
        pointerEvent.pointerPressRaycast = pointerEvent.pointerCurrentRaycast;
        DeselectIfSelectionChanged(currentOverGo, pointerEvent);
        if (!ReferenceEquals(pointerEvent.pointerEnter, currentOverGo))
            HandlePointerExitAndEnter(pointerEvent, currentOverGo);

        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(currentOverGo);
        var pressHandler = ExecuteEvents.GetEventHandler<IPointerDownHandler>(currentOverGo);
        // Without a press handler the click handler stands in, and no down event is sent. The
        // filter withholds only the down event: the handler goes on to RecordPress even when
        // blocked, so the release can still recognise a completed tap and report it as unhandled.
        if (pressHandler is null)
            pressHandler = clickHandler;
        else if (IsClickable(pressHandler, pressed, released, out _))
            ExecuteEvents.Execute(pressHandler, pointerEvent, ExecuteEvents.pointerDownHandler);
        RecordPress(pointerEvent, pressHandler, currentOverGo);
        pointerEvent.pointerClick = clickHandler;

        var dragHandler = ExecuteEvents.GetEventHandler<IDragHandler>(currentOverGo);
        // A drag handler the filter rejects is stored as null, which also rules out the drop
        // branch on release.
        pointerEvent.pointerDrag = dragHandler is not null && IsClickable(dragHandler, pressed, released, out _) ? dragHandler : null;
        if (pointerEvent.pointerDrag is not null)
            ExecuteEvents.Execute(pointerEvent.pointerDrag, pointerEvent, ExecuteEvents.initializePotentialDrag);
    }

    /// <summary>
    /// A tap is complete when the click handler now under the pointer is the object recorded at the
    /// press; sliding off to another button gives neither callback. Two nulls also match, so a tap
    /// on empty space ends in onTouchUnhandled, because IsClickable returns false for a null
    /// target.
    /// </summary>
    private void FilteredRelease(PointerEventData pointerEvent, GameObject? currentOverGo, bool pressed)
    {
        var handled = IsClickable(pointerEvent.pointerPress, pressed, true, out var isMainClickableGO);
        if (handled)
            ExecuteEvents.Execute(pointerEvent.pointerPress, pointerEvent, ExecuteEvents.pointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(currentOverGo);
        if (ReferenceEquals(pointerEvent.pointerPress, clickHandler) && pointerEvent.eligibleForClick)
        {
            if (handled)
            {
                ExecuteEvents.Execute(pointerEvent.pointerPress, pointerEvent, ExecuteEvents.pointerClickHandler);
                if (isMainClickableGO)
                    onTouchHandled?.Invoke();
            }
            else
            {
                onTouchUnhandled?.Invoke();
            }
        }
        else if (pointerEvent.pointerDrag is not null && pointerEvent.dragging && handled)
        {
            // The drop climbs from the object under the pointer, while handled was worked out for
            // the object that was pressed.
            ExecuteEvents.ExecuteHierarchy(currentOverGo, pointerEvent, ExecuteEvents.dropHandler);
        }
        EndPress(pointerEvent);
    }
}
