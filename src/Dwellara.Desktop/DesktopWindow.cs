using System.IO;
using Dwellara.Characters.Development;
using Dwellara.Engine.Raylib;
using Dwellara.Desktop.Scripting;
using Dwellara.Engine.Raylib.Diagnostics;

namespace Dwellara.Desktop;

/// <summary>The windowed run: the game (or the test scene) in a raylib window.</summary>
internal static class DesktopWindow
{
    /// <summary>Exit code of a script whose step failed (or that the window's close cut short).</summary>
    public const int ScriptFailed = 4;

    /// <summary>The window, a frame sink of the composition's driver; nothing opens until <see cref="Run"/>.</summary>
    public static RaylibWindowHost Create(DesktopComposition composition, ScriptRunner? script = null)
    {
        var options = composition.Options;
        var host = new RaylibWindowHost(composition.Engine, composition.Log, NativeOptions(options) with
        {
            PlacePath = Path.Combine(composition.DataPath, WindowPlaceFile.FileName),
            Frames = options.Frames,
            ScreenshotPath = options.Screenshot,
            // A screenshot run is a check: no sound device is opened for it.
            Audio = options.Screenshot is null && script is null,
            Driver = script,
        }, composition.Application, composition.Devices.Window);
        if (script is not null)
            script.Keys = host.Keys;
        return host;
    }

    /// <summary>What the native window opens with: <see cref="RaylibWindowHost.OpenAhead"/> and the host agree on it.</summary>
    public static WindowOptions NativeOptions(DesktopOptions options) => new()
    {
        Width = options.WindowWidth ?? WindowOptions.DefaultWidth,
        Height = options.WindowHeight ?? WindowOptions.DefaultHeight,
        // --size wins; without it the window fits its monitor, or takes the last run's size and place.
        FitToMonitor = options.WindowWidth is null,
    };

    /// <summary>
    /// Loads the test scene, or begins the embedded game server's start so that it comes up while the window opens;
    /// opens the window, starts the game in it, lets the composition drive the frames with the window as their sink,
    /// closes it and gives the exit code.
    /// </summary>
    /// <exception cref="DesktopStartException">The game could not start in the open window.</exception>
    public static int Run(DesktopComposition composition, RaylibWindowHost window, TextWriter errors, ScriptRunner? script = null)
    {
        var game = false;
        if (composition.Options.TestScene)
        {
            composition.Engine.Scenes.Register(new PrimitivesScene());
            composition.Engine.Scenes.LoadScene(PrimitivesScene.SceneName);
            if (composition.Options.StandInDemo)
                StandInDemo.Add(composition.Engine, composition.Devices, composition.Contexts.Container, composition.Log);
        }
        else if (composition.Options.LookEditor)
        {
            var content = composition.Content ?? throw new DesktopStartException(
                "No content folder (content/gamedata) was found beside the program or above it: the look editor has no parts.",
                new DirectoryNotFoundException("content"));
            var looks = LookEditorScene.ReadLooks(File.ReadAllText(Path.Combine(content.Path, "gamedata", "gamedata.json")));
            composition.Engine.Scenes.Register(new LookEditorScene(looks));
            composition.Engine.Scenes.LoadScene(LookEditorScene.SceneName);
        }
        else
        {
            composition.BeginServerStart();
            game = true;
        }
        var result = window.Open();
        if (result is null)
        {
            try
            {
                // The game starts once the window is open, before its first frame; the server came up meanwhile.
                if (game)
                    composition.Start();
                composition.RunFrames(window);
            }
            finally
            {
                result = window.Close();
            }
        }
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
