using System.IO;
using Dwellara.Engine.Raylib;
using Dwellara.Desktop.Scripting;
using Dwellara.Engine.Raylib.Diagnostics;

namespace Dwellara.Desktop;

/// <summary>The windowed run: the game (or the test scene) in a raylib window.</summary>
internal static class DesktopWindow
{
    /// <summary>Exit code of a script whose step failed (or that the window's close cut short).</summary>
    public const int ScriptFailed = 4;

    public static RaylibWindowHost Create(DesktopComposition composition, ScriptRunner? script = null)
    {
        var options = composition.Options;
        return new RaylibWindowHost(composition.Engine, composition.Log, new WindowOptions
        {
            Width = options.WindowWidth ?? WindowOptions.DefaultWidth,
            Height = options.WindowHeight ?? WindowOptions.DefaultHeight,
            Frames = options.Frames,
            ScreenshotPath = options.Screenshot,
            // A screenshot run is a check: no sound device is opened for it.
            Audio = options.Screenshot is null && script is null,
            Driver = script,
        }, composition.Application, composition.Devices.Window);
    }

    /// <summary>Starts the game or loads the test scene, runs the window, and gives the exit code.</summary>
    public static int Run(DesktopComposition composition, RaylibWindowHost window, TextWriter errors, ScriptRunner? script = null)
    {
        if (composition.Options.TestScene)
        {
            composition.Engine.Scenes.Register(new PrimitivesScene());
            composition.Engine.Scenes.LoadScene(PrimitivesScene.SceneName);
            if (composition.Options.StandInDemo)
                StandInDemo.Add(composition.Engine, composition.Devices, composition.Contexts.Container, composition.Log);
        }
        else
        {
            composition.Start();
        }
        var result = window.Run();
        if (!result.Succeeded)
            errors.WriteLine(result.Message);
        if (script is not null && result.Exit is not (WindowExit.NoDisplay or WindowExit.WindowFailed))
        {
            if (script.Failure is { } failure)
            {
                errors.WriteLine(failure);
                return ScriptFailed;
            }
            if (!script.IsDone)
            {
                const string cut = "#Script# The window closed before the script finished.";
                composition.Log.Error(cut);
                errors.WriteLine(cut);
                return ScriptFailed;
            }
        }
        return result.Exit switch
        {
            WindowExit.NoDisplay => 3,
            WindowExit.WindowFailed or WindowExit.ScreenshotFailed => 1,
            _ => 0,
        };
    }
}
