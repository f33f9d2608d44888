using Dwellara.Engine.Injection;

namespace Dwellara.Engine.Hosting;

/// <summary>What an engine is made with besides its clocks and log.</summary>
public sealed class EngineOptions
{
    /// <summary>The process-wide context; the engine builds it once before the first scene and disposes it at quit.</summary>
    public ISceneContext? ProjectContext { get; init; }

    /// <summary>Makes each scene's context; without one, scenes build without injection.</summary>
    public ISceneContextFactory? SceneContextFactory { get; init; }

    /// <summary>Frames between an asynchronous scene request and its step 6 (2 by default).</summary>
    public int AsyncLoadFrames { get; init; } = 2;
}
