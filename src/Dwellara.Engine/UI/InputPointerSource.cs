using System.Numerics;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Input;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Rendering;

namespace Dwellara.Engine.UI;

/// <summary>
/// The UI's view of the engine's raw input and screen. The mouse counts as present once a mouse event has been
/// seen, so a headless run without one does not hover the bottom-left corner. Backspace pressed this frame reads as
/// '\b' in the typed text when the host sent it as a key rather than a character.
/// </summary>
public sealed class InputPointerSource : IUiPointerSource
{
    private readonly InputSystem _input;
    private readonly ScreenState _screen;
    private bool _mouseSeen;
    private string _lastTyped = string.Empty;
    private string _typedWithBackspace = string.Empty;

    public InputPointerSource(InputSystem input, ScreenState screen)
    {
        _input = input;
        _screen = screen;
    }

    /// <summary>The source over an engine's world facilities.</summary>
    public static InputPointerSource For(EngineLoop engine)
    {
        var world = WorldFacilities.Of(engine);
        return new InputPointerSource(world.Input, world.Screen);
    }

    public int screenWidth => _screen.width;
    public int screenHeight => _screen.height;
    public Rect safeArea => _screen.safeArea;
    public int touchCount => _input.touchCount;

    public UiTouch GetTouch(int index)
    {
        var touch = _input.GetTouch(index);
        return new UiTouch(touch.fingerId, touch.position, (UiTouchPhase)touch.phase);
    }

    public bool mousePresent
    {
        get
        {
            if (!_mouseSeen)
            {
                var events = _input.FrameEvents;
                for (var i = 0; i < events.Count; i++)
                {
                    if (events[i].IsPointer && events[i].PointerId == InputSystem.MousePointerId || events[i].Kind == InputEventKind.Wheel)
                        _mouseSeen = true;
                }
            }
            return _mouseSeen;
        }
    }

    public Vector2 mousePosition
    {
        get
        {
            var p = _input.mousePosition;
            return new Vector2(p.X, p.Y);
        }
    }

    public Vector2 mouseScrollDelta => _input.mouseScrollDelta;

    public bool GetMouseButton(int button) => _input.GetMouseButton(button);

    public bool GetMouseButtonDown(int button) => _input.GetMouseButtonDown(button);

    public bool GetMouseButtonUp(int button) => _input.GetMouseButtonUp(button);

    public string inputString
    {
        get
        {
            var typed = _input.inputString;
            if (!_input.GetKeyDown(KeyCode.Backspace) || typed.Contains('\b'))
                return typed;
            if (!ReferenceEquals(typed, _lastTyped))
            {
                _lastTyped = typed;
                _typedWithBackspace = typed + "\b";
            }
            return _typedWithBackspace;
        }
    }
}
