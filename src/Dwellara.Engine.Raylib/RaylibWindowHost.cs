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
/// An engine's raylib window, as a frame sink: before each step the window's size and input go to the engine, after
/// it the scene is drawn (3D per camera, world overlays, then the UI canvases and the immediate-mode GUI). The frame
/// driver owns the loop and the clock. Focus and minimise become the application's focus and background pairs, a
/// close asks the driver for a quit; F3 toggles collider boxes; F12 is raylib's own screenshot key. Owns the window,
/// the audio device and everything uploaded between <see cref="Open"/> and <see cref="Close"/>.
/// </summary>
public sealed class RaylibWindowHost : IFrameSink
{
    private readonly EngineLoop _engine;
    private readonly ILog _log;
    private readonly IApplication? _application;
    private readonly WindowOptions _options;
    private readonly SceneDrawWalk _walk = new();
    private readonly RaylibStandInPresenter? _standIns;
    private readonly UiDrawWalk _ui = new();
    private readonly System.Collections.Generic.List<KeyboardKey> _heldKeys = new();
    private readonly System.Collections.Generic.List<(KeyCode Key, bool Down)> _keyEvents = new();
    private readonly System.Collections.Generic.HashSet<KeyCode> _pressedThisFrame = new();
    private int _screenshots;

    // What an open window holds.
    private bool _open;
    private int _frameRate;
    private TextureCache? _textures;
    private UiFont? _font;
    private RaylibDrawTarget? _target;
    private RaylibUiTarget? _uiTarget;
    private RaylibAudioOutput? _audio;
    private AudioSystem? _audioSystem;
    private IAudioOutput? _previousOutput;
    private ScreenState? _screen;
    private InputSystem? _input;
    private WindowInput? _windowInput;
    private IPointerInterceptor? _previousInterceptor;
    private int _frames;
    private int _measured;
    private long _allocated;
    private WindowExit _exit;
    private string _message = "";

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

    public bool Paces => true;

    /// <summary>
    /// The key presses and releases the next frame delivers: the window's own, and any a caller adds (a script's keys
    /// take the same way as the keyboard's).
    /// </summary>
    public KeyQueue Keys { get; } = new();

    /// <summary>Opens the window; null once it is open, else why it could not open (nothing is left to close then).</summary>
    public WindowRunResult? Open()
    {
        if (_open)
            throw new InvalidOperationException("The window is open already.");
        if (WindowSupport.DisplayProblem() is { } problem)
            return new WindowRunResult(WindowExit.NoDisplay, problem, 0, 0, 0);

        // A window opened ahead (OpenAhead, with the same options) is taken as it is.
        if (!IsWindowReady())
            InitNative(_options);
        if (!IsWindowReady())
            return new WindowRunResult(WindowExit.WindowFailed, "The window could not be opened (raylib could not start its graphics).", 0, 0, 0);

        _open = true;
        if (_options.FitToMonitor)
        {
            PlaceOnMonitor();
            ClearWindowState(ConfigFlags.HiddenWindow);
        }
        // Escape is the game's back key, not raylib's way out.
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(160, 160);
        _frameRate = ApplyFrameRate(0);
        _textures = new TextureCache();
        // Texts are drawn from the files the toolkit's metric measured.
        var fonts = UiToolkit.For(_engine).TextMetric as FontTextMetric;
        _font = UiFont.Load(fonts?.Regular.Path);
        _target = new RaylibDrawTarget(_textures, _font);
        _uiTarget = new RaylibUiTarget(_textures, _target, fonts, _font);
        _audio = _options.Audio ? RaylibAudioOutput.TryOpen() : null;
        _audioSystem = AudioSystem.Of(_engine);
        _previousOutput = _audioSystem.Output;
        if (_audio is not null)
            _audioSystem.Output = _audio;
        _log.Info("#Window# Opened {0}x{1}, font {2}, audio {3}", GetScreenWidth(), GetScreenHeight(),
            _font.Path ?? "raylib default", _audio is null ? "silent" : "on");
        _log.Info("#Window# UI font {0}", _uiTarget.FontPath ?? "raylib default");

        _screen = ScreenState.Of(_engine);
        _input = InputSystem.Of(_engine);
        _windowInput = new WindowInput(_input, _engine.Application);
        _previousInterceptor = _input.PointerInterceptor;
        if (_standIns is not null)
            _input.PointerInterceptor = _standIns;
        _frames = 0;
        _measured = 0;
        _allocated = 0;
        _exit = WindowExit.Closed;
        _message = "The window closed.";
        return null;
    }

    /// <summary>
    /// Opens the native window before its host exists, so a program can put its game together on another thread
    /// meanwhile; <see cref="Open"/> of a host with the same options then takes it. Call from the thread that runs
    /// the frames. False when it did not open (Open then tries once more and reports why).
    /// </summary>
    public static bool OpenAhead(WindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (WindowSupport.DisplayProblem() is not null)
            return false;
        if (!IsWindowReady())
            InitNative(options);
        return IsWindowReady();
    }

    /// <summary>Closes a window opened by <see cref="OpenAhead"/> that no host took (the program could not start).</summary>
    public static void CloseAhead()
    {
        if (IsWindowReady())
            CloseWindow();
    }

    private static void InitNative(WindowOptions options)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.Msaa)
            flags |= ConfigFlags.Msaa4xHint;
        // A window sized for its monitor stays hidden until it has its size and place (the monitor is known only then).
        if (options.FitToMonitor)
            flags |= ConfigFlags.HiddenWindow;
        SetConfigFlags(flags);
        InitWindow(options.Width, options.Height, options.Title);
    }

    public bool BeforeStep()
    {
        var screen = _screen ?? throw new InvalidOperationException("The window is not open.");
        if (WindowShouldClose())
            return false;
        if (_options.Driver?.TakeResizeRequest() is { } size)
        {
            _log.Info("#Window# Resized to {0}x{1} by the driver", size.Width, size.Height);
            SetWindowSize(size.Width, size.Height);
        }
        screen.SetSize(Math.Max(1, GetScreenWidth()), Math.Max(1, GetScreenHeight()));
        _standIns?.Resize(screen.width, screen.height);
        PollInput(_windowInput!, _input!, screen.height);
        _options.Driver?.BeforeStep();
        return true;
    }

    public bool AfterStep()
    {
        var target = _target ?? throw new InvalidOperationException("The window is not open.");
        var uiTarget = _uiTarget!;
        _frameRate = ApplyFrameRate(_frameRate);
        _audio?.Update();

        BeginDrawing();
        ClearBackground(Color.Black);
        var warm = _frames >= _options.WarmFrames;
        var before = GC.GetAllocatedBytesForCurrentThread();
        _walk.Draw(_engine, target);
        // Canvases and the GUI go over the 3D picture and the world overlays.
        // Device-service modals go over everything, in the same 2D pass (no depth test).
        uiTarget.Begin();
        _ui.Draw(_engine, uiTarget);
        _standIns?.Draw(_font!);
        uiTarget.End();
        if (warm)
        {
            _allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            _measured++;
        }
        _frames++;
        var last = _frames == _options.Frames;
        if (last && _options.ScreenshotPath is { } path && !WriteScreenshot(path, out _message))
        {
            EndDrawing();
            _exit = WindowExit.ScreenshotFailed;
            return false;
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
            _exit = WindowExit.DriverDone;
            _message = driver.Outcome;
            return false;
        }
        if (last)
        {
            _exit = WindowExit.FramesDone;
            _message = _options.ScreenshotPath is null ? $"{_frames} frames drawn." : $"Screenshot written to {_options.ScreenshotPath}.";
            return false;
        }
        return true;
    }

    /// <summary>Closes the window and frees what it held; how the run ended.</summary>
    public WindowRunResult Close()
    {
        if (!_open)
            throw new InvalidOperationException("The window is not open.");
        _open = false;
        try
        {
            KeepPlace();
            _input!.PointerInterceptor = _previousInterceptor;
            _audioSystem!.Output = _previousOutput!;
            _audio?.Dispose();
            _uiTarget!.Dispose();
            _target!.Dispose();
            _font!.Dispose();
            _textures!.Dispose();
        }
        finally
        {
            _screen = null;
            _target = null;
            _uiTarget = null;
            CloseWindow();
        }
        _log.Info("#Window# Draw walk allocated {0} bytes over {1} frames once warm", _allocated, _measured);
        return new WindowRunResult(_exit, _message, _frames, _measured, _allocated);
    }

    /// <summary>The monitors raylib reports, in its order; an unreadable one has a zero size.</summary>
    private static MonitorArea[] Monitors()
    {
        var count = Math.Max(0, GetMonitorCount());
        var monitors = new MonitorArea[count];
        for (var i = 0; i < count; i++)
        {
            var at = GetMonitorPosition(i);
            monitors[i] = new MonitorArea((int)at.X, (int)at.Y, GetMonitorWidth(i), GetMonitorHeight(i));
        }
        return monitors;
    }

    private void PlaceOnMonitor()
    {
        WindowPlace? kept = null;
        if (_options.PlacePath is { } path)
        {
            kept = WindowPlaceFile.Read(path, out var problem);
            if (problem is not null)
                _log.Warning("#Window# The last window place is not used: " + problem);
        }
        var choice = WindowPlacement.Choose(Monitors(), GetCurrentMonitor(), null, kept);
        if (choice.MonitorUnreadable)
            _log.Warning(choice.Line);
        else
            _log.Info(choice.Line);
        var place = choice.Place;
        if (place.Width != GetScreenWidth() || place.Height != GetScreenHeight())
            SetWindowSize(place.Width, place.Height);
        if (place.X is { } x && place.Y is { } y)
            SetWindowPosition(x, y);
    }

    // The size and place the run ends with, for the next start; a minimised window keeps the last one.
    private void KeepPlace()
    {
        if (_options.PlacePath is not { } path || IsWindowMinimized())
            return;
        var at = GetWindowPosition();
        var place = new WindowPlace(Math.Max(1, GetScreenWidth()), Math.Max(1, GetScreenHeight()), (int)at.X, (int)at.Y);
        if (!WindowPlaceFile.Write(path, place, out var problem))
            _log.Warning("#Window# The window place is not kept: " + problem);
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

        // Raylib's press queue keeps a press released before this frame came; IsKeyPressed would miss it.
        for (var pressed = GetKeyPressed(); pressed != 0; pressed = GetKeyPressed())
        {
            var key = (KeyboardKey)pressed;
            var code = RaylibKeys.ToEngine(key);
            if (code == KeyCode.None)
                continue;
            // Released and pressed again since the last frame: the game sees both.
            if (_heldKeys.Contains(key))
                Keys.Release(code);
            else
                _heldKeys.Add(key);
            Keys.Press(code);
        }
        for (var i = _heldKeys.Count - 1; i >= 0; i--)
        {
            if (IsKeyDown(_heldKeys[i]))
                continue;
            Keys.Release(RaylibKeys.ToEngine(_heldKeys[i]));
            _heldKeys.RemoveAt(i);
        }
        var modal = _standIns?.IsModalOpen == true;
        _keyEvents.Clear();
        Keys.TakeAll(_keyEvents);
        _pressedThisFrame.Clear();
        foreach (var (code, down) in _keyEvents)
        {
            if (!down)
            {
                // A release always reaches the game (nothing stays held); after a press of this frame, a frame later.
                input.KeyUp(code, _pressedThisFrame.Contains(code) ? 1 : 0);
                continue;
            }
            // While a device-service modal shows, keys are its alone: Enter answers it with its default button.
            if (modal)
            {
                if (code == KeyCode.Return)
                    _standIns!.PressDefault();
                continue;
            }
            _pressedThisFrame.Add(code);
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

        Span<char> chars = stackalloc char[2];
        for (var codepoint = GetCharPressed(); codepoint != 0; codepoint = GetCharPressed())
        {
            if (modal)
                continue;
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
