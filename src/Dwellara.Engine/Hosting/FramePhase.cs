namespace Dwellara.Engine.Hosting;

/// <summary>
/// Points in the frame where facilities outside the core loop plug in (<see cref="EngineLoop.AddPhase"/>), in frame
/// order. Nothing runs at a phase until a facility registers there.
/// </summary>
public enum FramePhase
{
    /// <summary>Step 4: raw input events are applied.</summary>
    InputEvents,
    /// <summary>Step 4: the UI event system processes pointers.</summary>
    UiPointers,
    /// <summary>Step 4: gestures are raised.</summary>
    Gestures,
    /// <summary>Step 8: tweens advance.</summary>
    Tweens,
    /// <summary>Step 8: animators advance and deliver clip events.</summary>
    Animators,
    /// <summary>Step 10: dirty layouts rebuild.</summary>
    UiLayout,
    /// <summary>Step 10: dirty graphics rebuild.</summary>
    UiGraphics,
    /// <summary>Step 11: the immediate-mode GUI.</summary>
    ImmediateGui,
    /// <summary>Step 13, after a pending quit: end-of-frame work such as flushing preferences.</summary>
    FrameEnd,
}

/// <summary>The step of the frame the engine is in.</summary>
public enum FrameStep
{
    BetweenFrames = 0,
    Time = 1,
    ApplicationMessages = 2,
    MainThreadQueue = 3,
    Input = 4,
    Update = 5,
    Routines = 6,
    Tickables = 7,
    Animation = 8,
    LateUpdate = 9,
    UiRebuild = 10,
    ImmediateGui = 11,
    EndOfFrame = 12,
    FrameEnd = 13,
}
