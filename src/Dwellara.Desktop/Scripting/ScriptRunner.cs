using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using System.Text.Json;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Input;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Physics;
using Dwellara.Engine.Raylib;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.UI;
using Dwellara.Engine.UI.Events;
using Dwellara.UI.Framework;

namespace Dwellara.Desktop.Scripting;

/// <summary>
/// Runs a window script in the real game, in its window or headless (<see cref="HeadlessScriptSink"/>): each frame,
/// before the engine steps, the current step injects its input or checks what the screen shows. A failed step logs
/// "#Script# " with the step and why, and ends the run.
/// </summary>
public sealed class ScriptRunner : IWindowDriver
{
    /// <summary>The pointer the script taps and drags with (a finger, apart from the window's mouse).</summary>
    public const int PointerId = 0;

    private readonly EngineLoop _engine;
    private readonly ILog _log;
    private readonly IReadOnlyList<ScriptStep> _steps;
    private readonly IEnumerator<bool> _routine;
    private readonly List<RaycastResult> _hits = new();
    private string? _screenshot;
    private IReadOnlyList<string> _screenshotNames = Array.Empty<string>();
    private Dictionary<string, object?>? _screenshotRects;
    private bool _screenshotPending;
    private (int Width, int Height)? _resize;

    /// <summary>Frames a resize step waits for the window to take its new size.</summary>
    public const int ResizeFrameLimit = 120;
    private bool _done;

    private readonly IStandInPresenter? _standIns;

    /// <param name="standIns">The device-service stand-ins: while one of their modals shows, it covers every element.</param>
    public ScriptRunner(EngineLoop engine, ILog log, IReadOnlyList<ScriptStep> steps, IStandInPresenter? standIns = null)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _steps = steps ?? throw new ArgumentNullException(nameof(steps));
        _standIns = standIns;
        _routine = Run().GetEnumerator();
    }

    /// <summary>
    /// The window's key queue, when the script runs in a window: its keys then come the keyboard's way (pressed and
    /// released within one frame, given to a stand-in's modal while one shows). Without it they go to the engine's input.
    /// </summary>
    public KeyQueue? Keys { get; set; }

    public bool IsDone => _done;

    /// <summary>Set when a step failed: the step and why.</summary>
    public string? Failure { get; private set; }

    public string Outcome => Failure ?? $"Script finished: {_steps.Count} steps.";

    public void BeforeStep()
    {
        if (_done || _screenshotPending)
            return;
        _engine.MakeCurrent();
        if (!_routine.MoveNext())
            _done = true;
    }

    public (int Width, int Height)? TakeResizeRequest()
    {
        var size = _resize;
        _resize = null;
        return size;
    }

    /// <summary>A headless run's resize: the screen takes the size at once.</summary>
    public void ResizeScreen((int Width, int Height) size) => ScreenState.Of(_engine).SetSize(size.Width, size.Height);

    public string? TakeScreenshotRequest()
    {
        if (_screenshot is not { } path || !_screenshotPending)
            return null;
        _screenshotRects = Rectangles(_screenshotNames);
        return path;
    }

    public void ScreenshotDone(string path, bool written, string message)
    {
        _screenshotPending = false;
        _screenshot = null;
        if (!written)
        {
            Fail(message);
            return;
        }
        var screen = ScreenState.Of(_engine);
        var document = new Dictionary<string, object?>
        {
            ["screenshot"] = Path.GetFullPath(path),
            ["width"] = screen.width,
            ["height"] = screen.height,
            ["elements"] = _screenshotRects,
        };
        try
        {
            File.WriteAllText(path + ".json", JsonSerializer.Serialize(document, new JsonSerializerOptions { WriteIndented = true }));
            _log.Info("#Script# Screenshot " + path + " with " + (_screenshotRects?.Count ?? 0) + " element rectangles");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Fail("the rectangles could not be written: " + ex.Message);
        }
    }

    private ScriptStep? _current;

    private IEnumerable<bool> Run()
    {
        foreach (var step in _steps)
        {
            _current = step;
            _log.Info("#Script# Step " + step);
            foreach (var frame in Perform(step))
                yield return frame;
            if (Failure is not null)
                yield break;
        }
        _log.Info("#Script# Finished " + _steps.Count + " steps");
        _done = true;
    }

    private IEnumerable<bool> Perform(ScriptStep step)
    {
        var input = InputSystem.Of(_engine);
        switch (step.Verb)
        {
            case "tap":
            {
                // As a player waits for a button to show (a splash fading, a popup opening) before pressing it.
                var waited = new Waited();
                foreach (var frame in AwaitInteractable(step.Args[0], step.Whole(1, WindowScript.DefaultFrameLimit), waited))
                    yield return frame;
                if (waited.Rect is not { } found)
                {
                    Fail(waited.Why);
                    yield break;
                }
                foreach (var frame in Press(input, RectTransformUtility.ScreenCenter(found)))
                    yield return frame;
                break;
            }
            case "tap-object":
            {
                // A thing of the world (a piece on a stand, a character): the finger goes where the camera shows it.
                var limit = step.Whole(1, WindowScript.DefaultFrameLimit);
                Vector2? at = null;
                var why = "";
                for (var frame = 0; frame <= limit && (at = WorldPoint(step.Args[0], out why)) is null; frame++)
                    yield return true;
                if (at is not { } point)
                {
                    Fail(why);
                    yield break;
                }
                foreach (var frame in Press(input, point))
                    yield return frame;
                break;
            }
            case "drag":
            {
                if (!TryStart(step.Args[0], out var from, out var why))
                {
                    Fail(why);
                    yield break;
                }
                // Script y runs down the window; the engine's screen y runs up.
                var by = new Vector2(step.Number(1), -step.Number(2));
                var frames = step.Whole(3, WindowScript.DefaultDragFrames);
                input.PointerDown(PointerId, from);
                yield return true;
                for (var i = 1; i <= frames; i++)
                {
                    input.PointerMove(PointerId, from + by * (i / (float)frames));
                    yield return true;
                }
                input.PointerUp(PointerId, from + by);
                yield return true;
                break;
            }
            case "key":
            {
                var key = KeyNames.Parse(step.Args[0].ToLowerInvariant());
                if (Keys is { } keys)
                {
                    // A tap shorter than a frame, as a quick finger gives it; the window delivers it next frame.
                    keys.Press(key);
                    keys.Release(key);
                    yield return true;
                    yield return true;
                    break;
                }
                input.KeyDown(key);
                yield return true;
                input.KeyUp(key);
                yield return true;
                break;
            }
            case "wheel":
            {
                var at = ScreenState.Of(_engine).center;
                if (step.Args.Count > 1)
                {
                    if (!TryFind(step.Args[1], out var rect, out var why))
                    {
                        Fail(why);
                        yield break;
                    }
                    at = RectTransformUtility.ScreenCenter(rect);
                }
                input.PointerMove(InputSystem.MousePointerId, at);
                input.Wheel(step.Number(0));
                yield return true;
                break;
            }
            case "wait":
            {
                var until = Dwellara.Engine.Time.Time.timeAsDouble + step.Number(0);
                while (Dwellara.Engine.Time.Time.timeAsDouble < until)
                    yield return true;
                break;
            }
            case "wait-exists" or "wait-interactable":
            {
                var limit = step.Whole(1, WindowScript.DefaultFrameLimit);
                var interactable = step.Verb == "wait-interactable";
                string why = "";
                for (var frame = 0; ; frame++)
                {
                    var ready = interactable ? TryInteractable(step.Args[0], out _, out why) : Exists(step.Args[0], out why);
                    if (ready)
                        break;
                    if (frame >= limit)
                    {
                        Fail($"not {(interactable ? "interactable" : "there")} within {limit} frames: {why}");
                        yield break;
                    }
                    yield return true;
                }
                break;
            }
            case "expect-text":
            {
                if (!TryFind(step.Args[0], out var rect, out var why))
                {
                    Fail(why);
                    yield break;
                }
                var expected = step.Rest(1);
                var label = rect.GetComponent<Text>() ?? rect.GetComponentInChildren<Text>();
                if (label is null)
                    Fail($"\"{step.Args[0]}\" shows no text");
                else if (label.text != expected)
                    Fail($"\"{step.Args[0]}\" shows \"{label.text}\", not \"{expected}\"");
                break;
            }
            case "resize":
            {
                var size = step.Size(0);
                _resize = size;
                var screen = ScreenState.Of(_engine);
                for (var frame = 0; screen.width != size.Width || screen.height != size.Height; frame++)
                {
                    if (frame >= ResizeFrameLimit)
                    {
                        Fail($"the window is {screen.width}x{screen.height}, not {size.Width}x{size.Height}, after {ResizeFrameLimit} frames");
                        yield break;
                    }
                    yield return true;
                }
                break;
            }
            case "expect-absent":
                if (GameObject.Find(step.Args[0]) is { activeInHierarchy: true })
                    Fail($"\"{step.Args[0]}\" is there");
                break;
            case "tap-if":
            {
                // Answers what may cover the game (welcome back, an offer): taps it when it comes, else goes on.
                var waited = new Waited();
                foreach (var frame in AwaitInteractable(step.Args[0], step.Whole(1, WindowScript.DefaultOptionalFrames), waited))
                    yield return frame;
                if (waited.Rect is not { } found)
                {
                    _log.Info($"#Script# \"{step.Args[0]}\" did not come; going on");
                    break;
                }
                foreach (var frame in Press(input, RectTransformUtility.ScreenCenter(found)))
                    yield return frame;
                break;
            }
            case "answer-standin":
            {
                // A device stand-in's modal (the ads consent on a first launch, an ad) is answered with its default
                // button, as the window's Enter does; one that shows no button yet is waited for.
                var limit = step.Whole(0, WindowScript.DefaultOptionalFrames);
                for (var frame = 0; frame <= limit && !(_standIns?.IsModalOpen ?? false); frame++)
                    yield return true;
                var answered = 0;
                while (_standIns is { IsModalOpen: true } && answered < WindowScript.DefaultFrameLimit)
                {
                    if (Keys is { } keys)
                    {
                        keys.Press(KeyCode.Return);
                        keys.Release(KeyCode.Return);
                    }
                    answered++;
                    yield return true;
                }
                if (_standIns is { IsModalOpen: true })
                    Fail("the device stand-in's modal took no answer");
                else if (answered > 0)
                    _log.Info("#Script# Answered a device stand-in's modal");
                break;
            }
            case "timescale":
                Dwellara.Engine.Time.Time.timeScale = step.Number(0);
                break;
            case "screenshot":
                _screenshot = step.Args[0];
                _screenshotNames = step.Args.Count > 1 ? step.Rest(1).Split(' ') : Array.Empty<string>();
                _screenshotPending = true;
                yield return true;
                break;
        }
    }

    private void Fail(string why)
    {
        Failure = $"#Script# Step failed at {_current}: {why}";
        _log.Error(Failure);
        _done = true;
    }

    private static bool Exists(string name, out string why)
    {
        var found = GameObject.Find(name) is { activeInHierarchy: true };
        why = found ? "" : $"no active object \"{name}\"";
        return found;
    }

    /// <summary>A drag's start: an element's centre, or window pixels written @X,Y (from the top-left).</summary>
    private bool TryStart(string where, out Vector2 at, out string why)
    {
        at = default;
        if (where.StartsWith('@'))
        {
            var parts = where[1..].Split(',');
            if (parts.Length == 2
                && float.TryParse(parts[0], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var x)
                && float.TryParse(parts[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var y))
            {
                at = new Vector2(x, ScreenState.Of(_engine).height - y);
                why = "";
                return true;
            }
            why = $"\"{where}\" is not a window position @X,Y";
            return false;
        }
        if (!TryFind(where, out var rect, out why))
            return false;
        at = RectTransformUtility.ScreenCenter(rect);
        return true;
    }

    // The screen point of a world object's middle (its first collider's, else its own position), when it is on screen.
    private Vector2? WorldPoint(string name, out string why)
    {
        if (GameObject.Find(name) is not { } go || go.transform is RectTransform)
        {
            why = $"no object of the world is called \"{name}\"";
            return null;
        }
        if (Camera.main is not { } camera)
        {
            why = "no camera shows the world";
            return null;
        }
        var centre = go.GetComponentsInChildren<Collider>(false).FirstOrDefault()?.bounds.center ?? go.transform.position;
        var point = RectTransformUtility.WorldToScreenPoint(camera, centre);
        var screen = ScreenState.Of(_engine);
        if (point.X < 0f || point.Y < 0f || point.X > screen.width || point.Y > screen.height)
        {
            why = $"\"{name}\" is off the screen";
            return null;
        }
        why = "";
        return point;
    }

    private static bool TryFind(string name, out RectTransform rect, out string why)
    {
        rect = null!;
        var go = GameObject.Find(name);
        if (go is null || !go.activeInHierarchy)
        {
            why = $"no active element \"{name}\"";
            return false;
        }
        if (go.transform is not RectTransform found)
        {
            why = $"\"{name}\" is not a UI element";
            return false;
        }
        rect = found;
        why = "";
        return true;
    }

    /// <summary>What a wait for an element found: the element, else why it would not take a tap.</summary>
    private sealed class Waited
    {
        public RectTransform? Rect;
        public string Why = "";
    }

    // Looks each frame, at most limit frames more, until the element takes a tap.
    private IEnumerable<bool> AwaitInteractable(string name, int limit, Waited waited)
    {
        for (var frame = 0; frame <= limit; frame++)
        {
            if (TryInteractable(name, out var rect, out var why))
            {
                waited.Rect = rect;
                yield break;
            }
            waited.Why = why;
            yield return true;
        }
    }

    // A finger pressed at a window point and lifted on the next frame.
    private static IEnumerable<bool> Press(InputSystem input, Vector2 at)
    {
        input.PointerDown(PointerId, at);
        yield return true;
        input.PointerUp(PointerId, at);
        yield return true;
    }

    /// <summary>
    /// Active, in interactable groups, an enabled button when it is one, let through by the input filter, and the
    /// top-most thing under its centre.
    /// </summary>
    private bool TryInteractable(string name, out RectTransform rect, out string why)
    {
        if (!TryFind(name, out rect, out why))
            return false;
        if (_standIns is { IsModalOpen: true })
        {
            why = $"\"{name}\" is covered by a device stand-in's modal";
            return false;
        }
        var go = rect.gameObject;
        if (!CanvasGroup.AllowsInteraction(go))
        {
            why = $"\"{name}\" is in a group that takes no input";
            return false;
        }
        if (go.GetComponent<DwellaraButtonBase>() is { IsEnabled: false } || go.GetComponent<ButtonBase>() is { interactable: false })
        {
            why = $"\"{name}\" is a disabled button";
            return false;
        }
        if (EventSystem.current?.GetComponent<FilteredInputModule>() is { clickableObject: { } allowed } && allowed != name)
        {
            why = $"the input filter lets only \"{allowed}\" through";
            return false;
        }
        _hits.Clear();
        UiToolkit.For(_engine).RaycastAll(RectTransformUtility.ScreenCenter(rect), _hits);
        var top = _hits.Count > 0 ? _hits[0].gameObject : null;
        if (top is null || !top.transform.IsChildOf(rect))
        {
            why = $"\"{name}\" is covered by \"{top?.name ?? "nothing that takes a touch"}\"";
            return false;
        }
        why = "";
        return true;
    }

    /// <summary>Window-pixel rectangles (top-left origin) of the named elements; null for one not on screen.</summary>
    private Dictionary<string, object?> Rectangles(IReadOnlyList<string> names)
    {
        var height = ScreenState.Of(_engine).height;
        var result = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var name in names)
        {
            if (TryFind(name, out var rect, out _))
            {
                var r = RectTransformUtility.ScreenBounds(rect);
                result[name] = new Dictionary<string, float> { ["x"] = r.x, ["y"] = height - r.yMax, ["width"] = r.width, ["height"] = r.height };
            }
            else
            {
                result[name] = null;
            }
        }
        return result;
    }
}
