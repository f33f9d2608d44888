namespace Dwellara.Engine.Raylib;

/// <summary>
/// What a frame driver calls around each engine step: the window (input before, drawing after) or a headless
/// script. The driver owns the loop, the clock and the quit; a sink only feeds and shows frames.
/// </summary>
public interface IFrameSink
{
    /// <summary>Before the step: the frame's screen size and input. False asks for a quit (the window was closed).</summary>
    bool BeforeStep();

    /// <summary>After the step: shows the frame. False ends the run after this frame (frames done, script done, a failed screenshot).</summary>
    bool AfterStep();

    /// <summary>True when <see cref="AfterStep"/> waits for the frame's turn itself (a window's frame rate); else the driver paces.</summary>
    bool Paces { get; }
}
