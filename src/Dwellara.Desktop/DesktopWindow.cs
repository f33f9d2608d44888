using System.IO;
using Dwellara.Engine.Raylib;
using Dwellara.Engine.Raylib.Diagnostics;

namespace Dwellara.Desktop;

/// <summary>The windowed run: the game (or the test scene) in a raylib window.</summary>
internal static class DesktopWindow
{
    /// <summary>The window while it runs, for a quit asked from another thread (Ctrl+C).</summary>
    public static RaylibWindowHost? Current { get; private set; }

    /// <param name="opened">Runs once the window is open, before its first frame.</param>
    public static RaylibWindowHost Create(DesktopComposition composition, System.Action? opened = null)
    {
        var options = composition.Options;
        return new RaylibWindowHost(composition.Engine, composition.Log, new WindowOptions
        {
            Opened = opened,
            Width = options.WindowWidth ?? WindowOptions.DefaultWidth,
            Height = options.WindowHeight ?? WindowOptions.DefaultHeight,
            Frames = options.Frames,
            ScreenshotPath = options.Screenshot,
            // A screenshot run is a check: no sound device is opened for it.
            Audio = options.Screenshot is null,
        }, composition.Application, composition.Devices.Window);
    }

    /// <summary>
    /// Loads the test scene, or starts the embedded game server and opens the window while it comes up, then starts
    /// the game once the window is open; runs the window and gives the exit code.
    /// </summary>
    public static int Run(DesktopComposition composition, TextWriter errors)
    {
        RaylibWindowHost? window = null;
        DesktopStartException? failed = null;
        if (composition.Options.TestScene)
        {
            composition.Engine.Scenes.Register(new PrimitivesScene());
            composition.Engine.Scenes.LoadScene(PrimitivesScene.SceneName);
            if (composition.Options.StandInDemo)
                StandInDemo.Add(composition.Engine, composition.Devices, composition.Contexts.Container, composition.Log);
            window = Create(composition);
        }
        else
        {
            composition.BeginServerStart();
            window = Create(composition, () =>
            {
                try
                {
                    composition.Start();
                }
                catch (DesktopStartException ex)
                {
                    failed = ex;
                    window!.RequestQuit();
                }
            });
        }
        Current = window;
        var result = window.Run();
        Current = null;
        if (failed is not null)
            throw failed;
        if (!result.Succeeded)
            errors.WriteLine(result.Message);
        return result.Exit switch
        {
            WindowExit.NoDisplay => 3,
            WindowExit.WindowFailed or WindowExit.ScreenshotFailed => 1,
            _ => 0,
        };
    }
}
