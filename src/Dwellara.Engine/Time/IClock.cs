namespace Dwellara.Engine.Time;

/// <summary>The frame and real-time clock port the engine loop reads.</summary>
public interface IClock
{
    /// <summary>Real seconds since the clock started.</summary>
    double RealtimeSinceStartup { get; }

    /// <summary>The largest frame delta a step accepts; longer frames are cut to it.</summary>
    float MaxFrameDelta { get; }

    /// <summary>The seconds for the next frame: real time since the previous call, or what a test advanced.</summary>
    float TakeFrameDelta();
}
