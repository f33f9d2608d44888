using System;
using System.Numerics;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Input;

namespace Dwellara.Engine.Raylib;

/// <summary>What the window reported for one frame, in engine screen coordinates (origin bottom-left, y up).</summary>
public readonly record struct WindowFrameState(
    Vector2 Mouse,
    bool LeftButton,
    bool RightButton,
    float Wheel,
    bool Focused,
    bool Minimized);

/// <summary>
/// Turns window state into engine input and application messages. The left button is the mouse pointer (−1); the
/// right button puts a second finger (touch 0) down where it was pressed and keeps it there until released, so a
/// left drag around it pinches; wheel steps go in as they are (the gestures make pinches of them). A minimise sends
/// the leaving pair and a restore the returning pair; a focus change alone sends the focus message. Losing focus
/// with a button held cancels the pointers, since the release may never come.
/// </summary>
public sealed class WindowInput
{
    /// <summary>The touch id the right button holds down.</summary>
    public const int SecondFingerId = 0;

    private readonly InputSystem _input;
    private readonly ApplicationState _application;
    private bool _started;
    private Vector2 _mouse;
    private bool _left;
    private bool _right;
    // A button held through a cancel counts again only once it has been let go.
    private bool _ignoreLeft;
    private bool _ignoreRight;
    private Vector2 _secondFinger;
    private bool _focused = true;
    private bool _minimized;

    public WindowInput(InputSystem input, ApplicationState application)
    {
        _input = input ?? throw new ArgumentNullException(nameof(input));
        _application = application ?? throw new ArgumentNullException(nameof(application));
    }

    /// <summary>Feeds one frame's window state.</summary>
    public void Apply(in WindowFrameState state)
    {
        ApplyWindow(state);

        if (!_started || state.Mouse != _mouse)
        {
            _started = true;
            _mouse = state.Mouse;
            _input.PointerMove(InputSystem.MousePointerId, _mouse);
        }
        if (_ignoreLeft && !state.LeftButton)
            _ignoreLeft = false;
        if (_ignoreRight && !state.RightButton)
            _ignoreRight = false;
        if (!_ignoreLeft && state.LeftButton != _left)
        {
            _left = state.LeftButton;
            if (_left)
                _input.PointerDown(InputSystem.MousePointerId, _mouse);
            else
                _input.PointerUp(InputSystem.MousePointerId, _mouse);
        }
        if (!_ignoreRight && state.RightButton != _right)
        {
            _right = state.RightButton;
            if (_right)
            {
                _secondFinger = _mouse;
                _input.PointerDown(SecondFingerId, _secondFinger);
            }
            else
            {
                _input.PointerUp(SecondFingerId, _secondFinger);
            }
        }
        if (state.Wheel != 0f)
            _input.Wheel(state.Wheel);
    }

    private void ApplyWindow(in WindowFrameState state)
    {
        if (state.Minimized != _minimized)
        {
            _minimized = state.Minimized;
            if (_minimized)
            {
                CancelHeldButtons();
                _application.NotifyEnterBackground();
                _focused = false;
            }
            else
            {
                _application.NotifyReturnFromBackground();
                _focused = true;
            }
        }
        if (_minimized || state.Focused == _focused)
            return;
        _focused = state.Focused;
        if (!_focused)
            CancelHeldButtons();
        _application.NotifyFocus(_focused);
    }

    private void CancelHeldButtons()
    {
        if (!_left && !_right)
            return;
        _input.Cancel();
        _ignoreLeft = _left;
        _ignoreRight = _right;
        _left = false;
        _right = false;
    }
}
