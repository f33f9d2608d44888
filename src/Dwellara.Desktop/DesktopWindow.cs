using System.IO;
using Dwellara.Engine.Raylib;
using Dwellara.Engine.Raylib.Diagnostics;

namespace Dwellara.Desktop;

/// <summary>The windowed run: the game (or the test scene) in a raylib window.</summary>
internal static class DesktopWindow
{
    public static RaylibWindowHost Create(DesktopComposition composition)
    {
        var options = composition.Options;
        return new RaylibWindowHost(composition.Engine, composition.Log, new WindowOptions
        {
            Width = options.WindowWidth ?? WindowOptions.DefaultWidth,
            Height = options.WindowHeight ?? WindowOptions.DefaultHeight,
            Frames = options.Frames,
            ScreenshotPath = options.Screenshot,
            // A screenshot run is a check: no sound device is opened for it.
            Audio = options.Screenshot is null,
        }, composition.Application, composition.Devices.Window);
    }

    /// <summary>Starts the game or loads the test scene, runs the window, and gives the exit code.</summary>
    public static int Run(DesktopComposition composition, RaylibWindowHost window, TextWriter errors)
    {
        if (composition.Options.TestScene)
        {
            composition.Engine.Scenes.Register(new PrimitivesScene());
            composition.Engine.Scenes.LoadScene(PrimitivesScene.SceneName);
            if (composition.Options.StandInDemo)
                StandInDemo.Add(composition.Engine, composition.Devices, composition.Log);
        }
        else
        {
            composition.Start();
        }
        var result = window.Run();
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
