using Dwellara.Engine.Input;

namespace Dwellara.Kernel.Utils;

/// <summary>The player's primary pointer this frame: the mouse's main button, or the first touch.</summary>
public static class PrimaryPointer
{
    /// <summary>It went down or came up during this frame.</summary>
    public static bool ChangedThisFrame
    {
        get
        {
            if (Input.GetMouseButtonDown(0) || Input.GetMouseButtonUp(0))
                return true;
            return Input.touchCount > 0 && Input.GetTouch(0).phase is TouchPhase.Began or TouchPhase.Ended or TouchPhase.Canceled;
        }
    }

    /// <summary>It is being held down.</summary>
    public static bool IsHeld
    {
        get
        {
            if (Input.GetMouseButton(0))
                return true;
            return Input.touchCount > 0 && Input.GetTouch(0).phase is not (TouchPhase.Ended or TouchPhase.Canceled);
        }
    }
}
