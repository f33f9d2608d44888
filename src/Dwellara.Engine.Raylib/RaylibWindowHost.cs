using System;
using System.IO;
using Dwellara.Engine.Application;
using Dwellara.Engine.Audio;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Input;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Raylib.Audio;
using Dwellara.Engine.Raylib.Drawing;
using Dwellara.Engine.Raylib.StandIns;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Dwellara.Engine.Raylib;

/// <summary>
/// Runs an engine in a raylib window: each frame the window's size and input go to the engine, the engine steps by
/// raylib's frame time, and the scene is drawn (3D per camera, world overlays, then the UI canvases and the immediate-mode GUI). Focus, minimise and close become
/// the application's focus, background pairs and quit; F3 toggles collider boxes; F12 is raylib's own screenshot key.
/// Owns the window, the audio device and everything uploaded, and frees them when the run ends.
/// </summary>
public sealed class RaylibWindowHost
{
    private readonly EngineLoop _engine;
    private readonly ILog _log;
    private readonly IApplication? _application;
    private readonly WindowOptions _options;
    private readonly SceneDrawWalk _walk = new();
    private readonly RaylibStandInPresenter? _standIns;
    private readonly UiDrawWalk _ui = new();
    private volatile bool _quitRequested;
    private int _screenshots;

    /// <param name="standIns">Drawn over the scene and given pointer input first; null shows no device stand-ins.</param>
    public RaylibWindowHost(EngineLoop engine, ILog log, WindowOptions? options = null, IApplication? application = null,
        RaylibStandInPresenter? standIns = null)
    {
        _standIns = standIns;
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _options = options ?? new WindowOptions();
        _application = application;
        if (_options.Width < 1 || _options.Height < 1)
            throw new ArgumentOutOfRangeException(nameof(options), $"{_options.Width}x{_options.Height}", "A window is at least 1x1 pixels.");
        if (_options.Frames is < 1)
            throw new ArgumentOutOfRangeException(nameof(options), _options.Frames, "A run draws at least one frame.");
        if (_options.ScreenshotPath is not null && _options.Frames is null)
            throw new ArgumentException("A screenshot is taken after a number of frames; give --frames N.", nameof(options));
        _walk.DrawColliders = _options.DrawColliders;
    }

    /// <summary>Asks for a quit from any thread; it runs at the end of the next frame.</summary>
    public void RequestQuit() => _quitRequested = true;

    /// <summary>Opens the window and runs until it closes, the game quits or the frames are done.</summary>
    public WindowRunResult Run()
    {
        if (WindowSupport.DisplayProblem() is { } problem)
            return new WindowRunResult(WindowExit.NoDisplay, problem, 0, 0, 0);

        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (_options.Msaa)
            flags |= ConfigFlags.Msaa4xHint;
        SetConfigFlags(flags);
        InitWindow(_options.Width, _options.Height, _options.Title);
        if (!IsWindowReady())
            return new WindowRunResult(WindowExit.WindowFailed, "The window could not be opened (raylib could not start its graphics).", 0, 0, 0);

        // Escape is the game's back key, not raylib's way out.
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(160, 160);
        var frameRate = ApplyFrameRate(0);
        var textures = new TextureCache();
        // Texts are drawn from the files the toolkit's metric measured.
        var fonts = UiToolkit.For(_engine).TextMetric as FontTextMetric;
        var font = UiFont.Load(fonts?.Regular.Path);
        var target = new RaylibDrawTarget(textures, font);
        var uiTarget = new RaylibUiTarget(textures, target, fonts);
        var audio = _options.Audio ? RaylibAudioOutput.TryOpen() : null;
        var audioSystem = AudioSystem.Of(_engine);
        var previousOutput = audioSystem.Output;
        if (audio is not null)
            audioSystem.Output = audio;
        _log.Info("#Window# Opened {0}x{1}, font {2}, audio {3}", GetScreenWidth(), GetScreenHeight(),
            font.Path ?? "raylib default", audio is null ? "silent" : "on");
        _log.Info("#Window# UI font {0}", uiTarget.FontPath ?? "raylib default");

        var screen = ScreenState.Of(_engine);
        var input = InputSystem.Of(_engine);
        var windowInput = new WindowInput(input, _engine.Application);
        var previousInterceptor = input.PointerInterceptor;
        if (_standIns is not null)
            input.PointerInterceptor = _standIns;
        var frames = 0;
        var measured = 0;
        long allocated = 0;
        var exit = WindowExit.Closed;
        var message = "The window closed.";
        try
        {
            _options.Opened?.Invoke();
            while (_engine.IsRunning)
            {
                if (WindowShouldClose() || _quitRequested)
                    _engine.Application.Quit();
                screen.SetSize(Math.Max(1, GetScreenWidth()), Math.Max(1, GetScreenHeight()));
                _standIns?.Resize(screen.width, screen.height);
                PollInput(windowInput, input, screen.height);
                _options.Driver?.BeforeStep();
                _engine.Step(GetFrameTime());
                if (!_engine.IsRunning)
                    break;
                frameRate = ApplyFrameRate(frameRate);
                audio?.Update();

                BeginDrawing();
                ClearBackground(Color.Black);
                var warm = frames >= _options.WarmFrames;
                var before = GC.GetAllocatedBytesForCurrentThread();
                _walk.Draw(_engine, target);
                // Canvases and the GUI go over the 3D picture and the world overlays.
                // Device-service modals go over everything, in the same 2D pass (no depth test).
                uiTarget.Begin();
                _ui.Draw(_engine, uiTarget);
                _standIns?.Draw(font);
                uiTarget.End();
                if (warm)
                {
                    allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                    measured++;
                }
                frames++;
                var last = frames == _options.Frames;
                if (last && _options.ScreenshotPath is { } path && !WriteScreenshot(path, out message))
                {
                    EndDrawing();
                    exit = WindowExit.ScreenshotFailed;
                    break;
                }
                if (_options.Driver?.TakeScreenshotRequest() is { } shot)
                {
                    var written = WriteScreenshot(shot, out var shotMessage);
                    _options.Driver.ScreenshotDone(shot, written, shotMessage);
                }
                EndDrawing();
                target.ReleaseUnusedRenderTargets();
                if (_options.Driver is { IsDone: true } driver)
                {
                    exit = WindowExit.DriverDone;
                    message = driver.Outcome;
                    break;
                }
                if (last)
                {
                    exit = WindowExit.FramesDone;
                    message = _options.ScreenshotPath is null ? $"{frames} frames drawn." : $"Screenshot written to {_options.ScreenshotPath}.";
                    break;
                }
            }
        }
        finally
        {
            input.PointerInterceptor = previousInterceptor;
            audioSystem.Output = previousOutput;
            audio?.Dispose();
            uiTarget.Dispose();
            target.Dispose();
            font.Dispose();
            textures.Dispose();
            CloseWindow();
        }
        _log.Info("#Window# Draw walk allocated {0} bytes over {1} frames once warm", allocated, measured);
        return new WindowRunResult(exit, message, frames, measured, allocated);
    }

    private int ApplyFrameRate(int current)
    {
        var wanted = _application?.targetFrameRate ?? 0;
        if (wanted <= 0)
            wanted = WindowOptions.DefaultFrameRate;
        if (wanted != current)
            SetTargetFPS(wanted);
        return wanted;
    }

    private void PollInput(WindowInput windowInput, InputSystem input, int screenHeight)
    {
        var mouse = RaylibAxes.ScreenFromRaylib(GetMousePosition(), screenHeight);
        windowInput.Apply(new WindowFrameState(
            mouse,
            IsMouseButtonDown(MouseButton.Left),
            IsMouseButtonDown(MouseButton.Right),
            GetMouseWheelMove(),
            IsWindowFocused(),
            IsWindowMinimized()));

        foreach (var (key, code) in RaylibKeys.Table)
        {
            if (IsKeyPressed(key))
            {
                // Enter answers a device-service modal with its default button, and the game does not see it.
                if (code == KeyCode.Return && _standIns?.PressDefault() == true)
                    continue;
                input.KeyDown(code);
                // Typed text carries backspace and return as characters too.
                if (code == KeyCode.Backspace)
                    input.Char('\b');
                else if (code == KeyCode.Return)
                    input.Char('\n');
                else if (code == KeyCode.F3)
                    _walk.DrawColliders = !_walk.DrawColliders;
                else if (code == KeyCode.F12)
                    _log.Info("#Window# Screenshot saved as {0}", Path.Combine(Directory.GetCurrentDirectory(), $"screenshot{_screenshots++:000}.png"));
            }
            if (IsKeyReleased(key))
                input.KeyUp(code);
        }

        Span<char> chars = stackalloc char[2];
        for (var codepoint = GetCharPressed(); codepoint != 0; codepoint = GetCharPressed())
        {
            var count = RaylibKeys.ToChars(codepoint, chars);
            for (var i = 0; i < count; i++)
                input.Char(chars[i]);
        }
    }

    private static bool WriteScreenshot(string path, out string message)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            message = $"The screenshot could not be written to {path}: {ex.Message}";
            return false;
        }
        // What is still batched would only reach the screen at EndDrawing.
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            if (ExportImage(image, path))
            {
                message = $"Screenshot written to {path}.";
                return true;
            }
            message = $"The screenshot could not be written to {path}.";
            return false;
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
