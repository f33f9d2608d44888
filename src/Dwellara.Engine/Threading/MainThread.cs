using System;
using Dwellara.Engine.Hosting;

namespace Dwellara.Engine.Threading;

/// <summary>The current engine's main-thread queue, reachable from any thread that flows from the engine's.</summary>
public static class MainThread
{
    /// <summary>Queues work for step 3 of the next frame; safe from any thread.</summary>
    public static void Post(Action action) => EngineLoop.Current.MainThread.Post(action);

    /// <summary>True on the thread that runs the engine's frames.</summary>
    public static bool IsMainThread => EngineLoop.CurrentOrNull?.IsMainThread ?? false;
}
