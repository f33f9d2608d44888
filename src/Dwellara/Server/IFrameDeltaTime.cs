namespace Dwellara.Server;

/// <summary>The engine's time since the previous frame, in seconds (the frame clock's delta time).</summary>
public interface IFrameDeltaTime
{
    float DeltaTime { get; }
}
