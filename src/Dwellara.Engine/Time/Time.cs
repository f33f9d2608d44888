/*
 * Passes every access straight to the FrameTime of the current engine, looked up anew each time,
 * so nothing is cached here.
 */
using Dwellara.Engine.Hosting;

namespace Dwellara.Engine.Time;

/// <summary>The current engine's frame time (see <see cref="FrameTime"/>).</summary>
public static class Time
{
    private static FrameTime Frame => EngineLoop.Current.Time;

    public static float time => Frame.time;
    public static double timeAsDouble => Frame.timeAsDouble;
    public static float deltaTime => Frame.deltaTime;
    public static float unscaledTime => Frame.unscaledTime;
    public static float unscaledDeltaTime => Frame.unscaledDeltaTime;
    public static float realtimeSinceStartup => Frame.realtimeSinceStartup;
    public static double realtimeSinceStartupAsDouble => Frame.realtimeSinceStartupAsDouble;
    public static int frameCount => Frame.frameCount;

    /// <summary>
    /// A new value shows in deltaTime only from the next BeginFrame; the setter throws for
    /// negative, NaN or infinite input.
    /// </summary>
    public static float timeScale
    {
        get => Frame.timeScale;
        set => Frame.timeScale = value;
    }
}
