namespace Dwellara.Engine.Raylib;

/// <summary>How a window run ended.</summary>
public enum WindowExit
{
    /// <summary>The window was closed or the game quit.</summary>
    Closed,
    /// <summary>The asked number of frames ran (and the screenshot, if asked, was written).</summary>
    FramesDone,
    /// <summary>No display to open a window on.</summary>
    NoDisplay,
    /// <summary>raylib could not open the window.</summary>
    WindowFailed,
    /// <summary>The screenshot could not be written.</summary>
    ScreenshotFailed,
    /// <summary>The driver finished the run.</summary>
    DriverDone,
}

/// <summary>The end of a window run, with what the draw walk allocated once warm.</summary>
public sealed record WindowRunResult(WindowExit Exit, string Message, int FramesDrawn, int MeasuredFrames, long DrawAllocatedBytes)
{
    public bool Succeeded => Exit is WindowExit.Closed or WindowExit.FramesDone or WindowExit.DriverDone;
}
