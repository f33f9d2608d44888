using System.Numerics;
using Dwellara.Engine.Mathematics;

namespace Dwellara.Engine.UI;

/// <summary>
/// What the UI reads of the input each frame: touches with their phases, the mouse's left button, the wheel, typed
/// text and the screen. Positions are screen pixels with the origin at the bottom-left and +Y up.
/// </summary>
public interface IUiPointerSource
{
    /// <summary>Screen width in pixels.</summary>
    int screenWidth { get; }

    /// <summary>Screen height in pixels.</summary>
    int screenHeight { get; }

    /// <summary>The part of the screen not covered by notches or system bars, in pixels.</summary>
    Rect safeArea { get; }

    /// <summary>Touches down or just released this frame, in the order they began.</summary>
    int touchCount { get; }

    UiTouch GetTouch(int index);

    /// <summary>True when a mouse is connected.</summary>
    bool mousePresent { get; }

    Vector2 mousePosition { get; }

    /// <summary>Wheel movement this frame (+Y away from the user).</summary>
    Vector2 mouseScrollDelta { get; }

    /// <summary>Button 0 is the left button.</summary>
    bool GetMouseButton(int button);

    bool GetMouseButtonDown(int button);

    bool GetMouseButtonUp(int button);

    /// <summary>Characters typed this frame; '\b' is a backspace.</summary>
    string inputString { get; }
}

/// <summary>The phase of a touch in the current frame.</summary>
public enum UiTouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One touch as seen this frame.</summary>
public readonly struct UiTouch
{
    public UiTouch(int fingerId, Vector2 position, UiTouchPhase phase)
    {
        this.fingerId = fingerId;
        this.position = position;
        this.phase = phase;
    }

    public int fingerId { get; }
    public Vector2 position { get; }
    public UiTouchPhase phase { get; }
}
