/*
 * Gives static access to the input state of whichever engine is current, forwarding to its
 * InputSystem and keeping no state here. The overloads that take a key name first turn it into a
 * KeyCode through KeyNames.
 */
using System.Numerics;
using Dwellara.Engine.Hosting;

namespace Dwellara.Engine.Input;

/// <summary>The current engine's raw input (see <see cref="InputSystem"/>).</summary>
public static class Input
{
    /// <summary>
    /// Looked up anew on each access, so calls follow a change of current engine; caching it would
    /// tie them to the old one.
    /// </summary>
    private static InputSystem State => WorldFacilities.Current.Input;

    public static bool GetKey(KeyCode key) => State.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);

    /// <summary>By key name ("1", "a", "escape"); an unknown name throws.</summary>
    public static bool GetKey(string name) => State.GetKey(KeyNames.Parse(name));
    /// <summary>
    /// The name is parsed on every call, so code that polls each frame saves that work by passing a
    /// KeyCode.
    /// </summary>
    public static bool GetKeyDown(string name) => State.GetKeyDown(KeyNames.Parse(name));
    public static bool GetKeyUp(string name) => State.GetKeyUp(KeyNames.Parse(name));

    public static bool anyKey => State.anyKey;
    public static bool anyKeyDown => State.anyKeyDown;

    public static bool GetMouseButton(int button) => State.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);
    public static Vector3 mousePosition => State.mousePosition;
    public static Vector2 mouseScrollDelta => State.mouseScrollDelta;

    public static int touchCount => State.touchCount;
    public static Touch GetTouch(int index) => State.GetTouch(index);
    public static string inputString => State.inputString;

    /// <summary>There is no editor; the editor's modifier key is never held.</summary>
    public static bool editorModifierHeld => false;

    /// <summary>
    /// Without an argument this asks about the mouse pointer; for another pointer, pass its id.
    /// </summary>
    public static bool IsPointerOverUi(int pointerId = InputSystem.MousePointerId) => State.IsPointerOverUi(pointerId);
}
