namespace Dwellara.Engine.Raylib;

/// <summary>Steers a window run frame by frame: input before each step, screenshots of drawn frames, the end of the run.</summary>
public interface IWindowDriver
{
    /// <summary>Before the engine steps; input injected here is applied in this frame's step.</summary>
    void BeforeStep();

    /// <summary>After the frame is drawn: the path to save it to, or null.</summary>
    string? TakeScreenshotRequest();

    /// <summary>A new window size asked for before this frame (a script's resize), or null; taken once.</summary>
    (int Width, int Height)? TakeResizeRequest() => null;

    /// <summary>The outcome of the screenshot asked for this frame.</summary>
    void ScreenshotDone(string path, bool written, string message);

    /// <summary>True once the run should end after the frame.</summary>
    bool IsDone { get; }

    /// <summary>Why the run ended, once done.</summary>
    string Outcome { get; }
}
