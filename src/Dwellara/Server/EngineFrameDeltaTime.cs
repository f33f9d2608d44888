namespace Dwellara.Server;

/// <summary>The running engine's frame delta time.</summary>
public sealed class EngineFrameDeltaTime : IFrameDeltaTime
{
    public float DeltaTime => Dwellara.Engine.Time.Time.deltaTime;
}
