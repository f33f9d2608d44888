namespace Dwellara.Engine.Hosting;

/// <summary>The current engine's application state. Partial: other engine areas add their members.</summary>
public static partial class Application
{
    /// <summary>Quits at step 13 of the next frame: OnApplicationQuit to all, scenes unload, the project context is disposed.</summary>
    public static void Quit() => EngineLoop.Current.Application.Quit();

    public static bool isFocused => EngineLoop.Current.Application.isFocused;

    /// <summary>Always true while an engine runs frames.</summary>
    public static bool isPlaying => EngineLoop.CurrentOrNull?.IsRunning ?? false;
}
