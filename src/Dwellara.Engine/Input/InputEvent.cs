using System.Globalization;
using System.Numerics;

namespace Dwellara.Engine.Input;

/// <summary>What a raw input event does.</summary>
public enum InputEventKind
{
    PointerDown,
    PointerMove,
    PointerUp,
    /// <summary>A pointer ended without a release (Cancel); applied events carry the pointer and its last position.</summary>
    PointerCancel,
    KeyDown,
    KeyUp,
    Char,
    Wheel,
}

/// <summary>One raw input event, as injected by the window host or a test and applied at step 4.</summary>
public readonly struct InputEvent
{
    private InputEvent(InputEventKind kind, int pointerId, Vector2 position, KeyCode key, char character, float wheelDelta)
    {
        Kind = kind;
        PointerId = pointerId;
        Position = position;
        Key = key;
        Character = character;
        WheelDelta = wheelDelta;
    }

    public InputEventKind Kind { get; }

    /// <summary>−1 for the mouse, 0 and up for touches.</summary>
    public int PointerId { get; }

    /// <summary>Screen pixels, origin bottom-left, y up.</summary>
    public Vector2 Position { get; }

    public KeyCode Key { get; }
    public char Character { get; }

    /// <summary>Wheel steps; positive away from the user.</summary>
    public float WheelDelta { get; }

    public bool IsPointer => Kind is InputEventKind.PointerDown or InputEventKind.PointerMove or InputEventKind.PointerUp or InputEventKind.PointerCancel;

    public static InputEvent PointerDown(int id, Vector2 position) => new(InputEventKind.PointerDown, id, position, KeyCode.None, '\0', 0f);
    public static InputEvent PointerMove(int id, Vector2 position) => new(InputEventKind.PointerMove, id, position, KeyCode.None, '\0', 0f);
    public static InputEvent PointerUp(int id, Vector2 position) => new(InputEventKind.PointerUp, id, position, KeyCode.None, '\0', 0f);
    public static InputEvent PointerCancel(int id, Vector2 position) => new(InputEventKind.PointerCancel, id, position, KeyCode.None, '\0', 0f);
    /// <summary>Cancels every pointer that is down; it becomes one <see cref="InputEventKind.PointerCancel"/> per pointer.</summary>
    public static InputEvent CancelAll() => new(InputEventKind.PointerCancel, int.MinValue, default, KeyCode.None, '\0', 0f);
    public static InputEvent KeyDown(KeyCode key) => new(InputEventKind.KeyDown, 0, default, key, '\0', 0f);
    public static InputEvent KeyUp(KeyCode key) => new(InputEventKind.KeyUp, 0, default, key, '\0', 0f);
    public static InputEvent Char(char character) => new(InputEventKind.Char, 0, default, KeyCode.None, character, 0f);
    public static InputEvent Wheel(float delta) => new(InputEventKind.Wheel, 0, default, KeyCode.None, '\0', delta);

    internal bool IsCancelAll => Kind == InputEventKind.PointerCancel && PointerId == int.MinValue;

    public override string ToString() => Kind switch
    {
        InputEventKind.KeyDown or InputEventKind.KeyUp => $"{Kind}({Key})",
        InputEventKind.Char => $"Char({Character})",
        InputEventKind.Wheel => string.Format(CultureInfo.InvariantCulture, "Wheel({0})", WheelDelta),
        _ when IsCancelAll => "Cancel",
        _ => string.Format(CultureInfo.InvariantCulture, "{0}({1}, {2}, {3})", Kind, PointerId, Position.X, Position.Y),
    };
}
