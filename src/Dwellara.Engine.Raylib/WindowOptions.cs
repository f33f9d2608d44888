namespace Dwellara.Engine.Raylib;

/// <summary>How the window runs.</summary>
public sealed record WindowOptions
{
    /// <summary>The window is portrait by default.</summary>
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 1170;

    /// <summary>The frame rate used while the application asks for none (a target of zero or less).</summary>
    public const int DefaultFrameRate = 60;

    public string Title { get; init; } = "Dwellara";
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;

    /// <summary>
    /// Size the window for its monitor instead of <see cref="Width"/> x <see cref="Height"/>: the last run's size and
    /// place from <see cref="PlacePath"/> when they still fit a monitor, else the portrait shape sized to the monitor.
    /// </summary>
    public bool FitToMonitor { get; init; }

    /// <summary>Where the window's last size and place are kept (read with <see cref="FitToMonitor"/>, written at close); null keeps none.</summary>
    public string? PlacePath { get; init; }

    /// <summary>Four-sample anti-aliasing.</summary>
    public bool Msaa { get; init; } = true;

    /// <summary>Stop after this many frames; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; init; }

    /// <summary>Write the last frame (with <see cref="Frames"/>) to this PNG file, then stop.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Open the audio device; without one, or when false, the engine's audio stays silent.</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Draw box colliders as wire boxes (F3 toggles it).</summary>
    public bool DrawColliders { get; init; }

    /// <summary>Frames drawn before the draw walk's allocations are counted.</summary>
    public int WarmFrames { get; init; } = 10;

    /// <summary>Steers the run (the desktop program's scripts); the run ends when it is done.</summary>
    public IWindowDriver? Driver { get; init; }
}
