using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Objects;

namespace Dwellara.Engine.UI.Events;

/// <summary>What every UI event carries: the event system, and whether a handler used it.</summary>
public class BaseEventData
{
    private readonly EventSystem _eventSystem;

    public BaseEventData(EventSystem eventSystem)
    {
        _eventSystem = eventSystem;
    }

    public EventSystem eventSystem => _eventSystem;

    public BaseInputModule? currentInputModule => _eventSystem.currentInputModule;

    public GameObject? selectedObject
    {
        get => _eventSystem.currentSelectedGameObject;
        set => _eventSystem.SetSelectedGameObject(value, this);
    }

    public bool used { get; private set; }

    public void Use() => used = true;

    public virtual void Reset() => used = false;
}

/// <summary>One pointer's state across frames: position, press, drag and the objects it is over or pressed.</summary>
public class PointerEventData : BaseEventData
{
    private GameObject? _pointerPress;

    public PointerEventData(EventSystem eventSystem) : base(eventSystem)
    {
    }

    /// <summary>The object the pointer is over (top-most hit).</summary>
    public GameObject? pointerEnter { get; set; }

    /// <summary>The pressed object before the current one.</summary>
    public GameObject? lastPress { get; private set; }

    /// <summary>The object under the pointer at the press, whether or not it handles presses.</summary>
    public GameObject? rawPointerPress { get; set; }

    /// <summary>The object receiving drag events.</summary>
    public GameObject? pointerDrag { get; set; }

    /// <summary>The click handler found at the press.</summary>
    public GameObject? pointerClick { get; set; }

    public RaycastResult pointerCurrentRaycast { get; set; }

    public RaycastResult pointerPressRaycast { get; set; }

    /// <summary>Objects that got pointer-enter and no pointer-exit since.</summary>
    public List<GameObject> hovered { get; } = new();

    public bool eligibleForClick { get; set; }

    public int pointerId { get; set; } = -1;

    public Vector2 position { get; set; }

    public Vector2 delta { get; set; }

    public Vector2 pressPosition { get; set; }

    /// <summary>Unscaled time of the last press.</summary>
    public float clickTime { get; set; }

    public int clickCount { get; set; }

    public Vector2 scrollDelta { get; set; }

    public bool useDragThreshold { get; set; } = true;

    public bool dragging { get; set; }

    public InputButton button { get; set; }

    /// <summary>The object that received the press; setting another keeps the previous one as <see cref="lastPress"/>.</summary>
    public GameObject? pointerPress
    {
        get => _pointerPress;
        set
        {
            if (ReferenceEquals(_pointerPress, value))
                return;
            lastPress = _pointerPress;
            _pointerPress = value;
        }
    }

    public GameObject? pointerCurrentRaycastObject => pointerCurrentRaycast.gameObject;

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    public bool IsScrolling() => scrollDelta.LengthSquared() > 0f;

    public override string ToString() =>
        $"pointer {pointerId} at {position} enter={pointerEnter?.name} press={pointerPress?.name} drag={pointerDrag?.name} dragging={dragging}";

    public enum InputButton
    {
        Left = 0,
        Right = 1,
        Middle = 2,
    }

    public enum FramePressState
    {
        Pressed,
        Released,
        PressedAndReleased,
        NotChanged,
    }
}

/// <summary>One hit of a raycast: the object, the raycaster and the draw key that ranks it.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public BaseRaycaster? module;
    public float distance;
    /// <summary>Rank among this raycast's hits (0 is top-most).</summary>
    public int index;
    /// <summary>Pre-order index in its canvas's sorting group.</summary>
    public int depth;
    public int sortingLayer;
    public int sortingOrder;
    public Vector3 worldPosition;
    public Vector2 screenPosition;

    public readonly bool isValid => module is not null && gameObject is not null;

    public void Clear() => this = default;

    public override readonly string ToString() => gameObject is null ? "(none)" : $"{gameObject.name} depth {depth} order {sortingOrder}";
}
