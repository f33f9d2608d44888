using System.Numerics;

namespace Dwellara.Engine.Input;

/// <summary>Where a touch is in its life during the current frame.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One touch as seen in the current frame.</summary>
public struct Touch
{
    public int fingerId;

    /// <summary>Screen pixels, origin bottom-left, y up.</summary>
    public Vector2 position;

    /// <summary>Where the touch began.</summary>
    public Vector2 rawPosition;

    /// <summary>The move since the previous frame.</summary>
    public Vector2 deltaPosition;

    public TouchPhase phase;
    public int tapCount;
}

/// <summary>Answers whether a pointer is over the UI; the UI toolkit's event system supplies it.</summary>
public interface IPointerOverUi
{
    /// <summary>True when the pointer (−1 the mouse, 0 and up touches) is over a UI element that takes pointers.</summary>
    bool IsPointerOverUi(int pointerId);
}
