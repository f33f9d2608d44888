using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Input;
using Dwellara.Engine.Raylib.Drawing;
using Dwellara.Engine.Time;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Dwellara.Engine.Raylib.StandIns;

/// <summary>
/// The window's presenter of device-service stand-ins. One modal shows at a time (later ones wait their turn): a
/// panel over the dimmed game, or the whole screen for an ad, with its title, text, countdown and buttons; strips sit
/// at their edge and toasts stack at the top for a few seconds. As the engine's pointer interceptor it takes every
/// pointer event while a modal shows, so the game gets none; a button is pressed by a press and a release on it once
/// it is enabled (the window's Enter presses the default button, <see cref="PressDefault"/>). The answer is posted to the device callback queue and so runs on the main thread at a later step 3.
/// </summary>
public sealed class RaylibStandInPresenter : IStandInPresenter, IStandInToastPresenter, IPointerInterceptor
{
    public static readonly Color Dim = new(0, 0, 0, 170);
    public static readonly Color PanelColour = new(245, 241, 232, 255);
    public static readonly Color FullScreenColour = new(24, 26, 38, 255);
    public static readonly Color ButtonColour = new(46, 116, 214, 255);
    public static readonly Color DisabledButtonColour = new(140, 142, 152, 255);
    public static readonly Color PressedButtonColour = new(30, 80, 160, 255);
    public static readonly Color StripColour = new(250, 204, 44, 255);
    public static readonly Color ToastColour = new(40, 44, 62, 235);

    /// <summary>Toasts on screen at once; more wait.</summary>
    public const int MaxToasts = 3;

    private readonly object _gate = new();
    private readonly IDeviceCallbackQueue _callbacks;
    private readonly IClock _clock;
    private readonly List<OpenModal> _modals = new();
    private readonly Dictionary<string, StandInStrip> _strips = new(StringComparer.Ordinal);
    private readonly List<StandInStrip> _stripOrder = new();
    private readonly List<ShownToast> _toasts = new();
    private int _width = 1;
    private int _height = 1;
    private int _pressed = -1;
    private int _pressedPointer;

    public RaylibStandInPresenter(IDeviceCallbackQueue callbacks, IClock clock)
    {
        _callbacks = callbacks ?? throw new ArgumentNullException(nameof(callbacks));
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
    }

    public bool IsModalOpen
    {
        get
        {
            lock (_gate)
                return _modals.Count > 0;
        }
    }

    /// <summary>The modal on screen now, or null.</summary>
    public StandInModal? Current
    {
        get
        {
            lock (_gate)
                return _modals.Count > 0 ? _modals[0].Modal : null;
        }
    }

    /// <summary>The screen the presenter lays out for; the window sets it each frame before input is applied.</summary>
    public void Resize(int width, int height)
    {
        lock (_gate)
        {
            _width = Math.Max(1, width);
            _height = Math.Max(1, height);
        }
    }

    /// <summary>Where the current modal's parts are; null with none open.</summary>
    public StandInLayout? CurrentLayout()
    {
        lock (_gate)
            return _modals.Count > 0 ? LayoutOf(_modals[0].Modal) : null;
    }

    /// <summary>Seconds the current modal has been on screen; 0 with none open.</summary>
    public float SecondsOpen()
    {
        lock (_gate)
            return _modals.Count > 0 ? SecondsOpen(_modals[0]) : 0f;
    }

    public void ShowModal(StandInModal modal, Action<StandInAnswer> onAnswered)
    {
        ArgumentNullException.ThrowIfNull(modal);
        ArgumentNullException.ThrowIfNull(onAnswered);
        lock (_gate)
        {
            var open = new OpenModal(modal, onAnswered);
            if (_modals.Count == 0)
                open.OpenedAt = _clock.RealtimeSinceStartup;
            _modals.Add(open);
        }
    }

    public void ShowStrip(StandInStrip strip)
    {
        ArgumentNullException.ThrowIfNull(strip);
        lock (_gate)
        {
            if (_strips.TryGetValue(strip.Id, out var old))
                _stripOrder.Remove(old);
            _strips[strip.Id] = strip;
            _stripOrder.Add(strip);
        }
    }

    public void HideStrip(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        lock (_gate)
        {
            if (_strips.Remove(id, out var old))
                _stripOrder.Remove(old);
        }
    }

    public void ShowToast(StandInToast toast)
    {
        ArgumentNullException.ThrowIfNull(toast);
        lock (_gate)
            _toasts.Add(new ShownToast(toast));
    }

    /// <summary>The toasts on screen now, oldest first.</summary>
    public IReadOnlyList<StandInToast> VisibleToasts()
    {
        lock (_gate)
        {
            PruneToasts();
            var list = new List<StandInToast>();
            for (var i = 0; i < _toasts.Count && i < MaxToasts; i++)
                list.Add(_toasts[i].Toast);
            return list;
        }
    }

    /// <summary>The strips on screen now, in the order they were shown.</summary>
    public IReadOnlyList<StandInStrip> Strips()
    {
        lock (_gate)
            return _stripOrder.ToArray();
    }

    /// <summary>Withholds every pointer event while a modal shows, pressing its buttons with them.</summary>
    public bool Intercept(in InputEvent inputEvent)
    {
        OpenModal? answered = null;
        StandInAnswer? answer = null;
        lock (_gate)
        {
            if (_modals.Count == 0)
            {
                _pressed = -1;
                return false;
            }
            if (!inputEvent.IsPointer)
                return true;
            var open = _modals[0];
            var layout = LayoutOf(open.Modal);
            var p = RaylibAxes.ScreenToRaylib(inputEvent.Position, _height);
            var hit = layout.ButtonAt(p.X, p.Y);
            var seconds = SecondsOpen(open);
            switch (inputEvent.Kind)
            {
                case InputEventKind.PointerDown:
                    if (_pressed < 0 && hit >= 0 && Enabled(open.Modal.Buttons[hit], seconds))
                    {
                        _pressed = hit;
                        _pressedPointer = inputEvent.PointerId;
                    }
                    break;
                case InputEventKind.PointerUp:
                    if (_pressed >= 0 && inputEvent.PointerId == _pressedPointer)
                    {
                        if (hit == _pressed)
                        {
                            answered = open;
                            answer = new StandInAnswer(open.Modal.Buttons[hit].Id, seconds);
                            CloseFront();
                        }
                        _pressed = -1;
                    }
                    break;
                case InputEventKind.PointerCancel:
                    _pressed = -1;
                    break;
            }
        }
        if (answered is not null)
        {
            var callback = answered.OnAnswered;
            var given = answer!;
            _callbacks.Post(() => callback(given));
        }
        return true;
    }

    /// <summary>
    /// The keyboard's answer (the window's Enter): presses the open modal's default button once that button is enabled.
    /// True while a modal shows, so the key is kept from the game even when the button is not enabled yet.
    /// </summary>
    public bool PressDefault()
    {
        OpenModal answered;
        StandInAnswer answer;
        lock (_gate)
        {
            if (_modals.Count == 0)
                return false;
            var open = _modals[0];
            var seconds = SecondsOpen(open);
            var id = open.Modal.DefaultAnswer.ButtonId;
            if (!Enabled(open.Modal.ButtonOf(id), seconds))
                return true;
            answered = open;
            answer = new StandInAnswer(id, seconds);
            _pressed = -1;
            CloseFront();
        }
        var callback = answered.OnAnswered;
        _callbacks.Post(() => callback(answer));
        return true;
    }

    /// <summary>Draws strips, then the modal, then toasts, over whatever the frame holds. Needs the window.</summary>
    public void Draw(UiFont font)
    {
        ArgumentNullException.ThrowIfNull(font);
        lock (_gate)
        {
            _lastFont = font;
            foreach (var strip in _stripOrder)
                DrawStrip(font, strip);
            if (_modals.Count > 0)
                DrawModal(font, _modals[0]);
            PruneToasts();
            DrawToasts(font);
        }
    }

    private static bool Enabled(StandInButton button, float seconds) => seconds >= button.EnabledAfterSeconds;

    // Laid out with the font of the last frame drawn, so that the body holds its whole text; before any frame, as usual.
    private StandInLayout LayoutOf(StandInModal modal)
    {
        var font = _lastFont;
        Func<float, float, float>? body = font is null || modal.Text.Length == 0 ? null : (size, width) => WrappedHeight(font, modal.Text, width, size);
        return StandInLayout.For(_width, _height, modal.Buttons.Count, modal.FullScreen, modal.CountdownSeconds > 0f, body);
    }

    private UiFont? _lastFont;

    private static float WrappedHeight(UiFont font, string text, float width, float size)
    {
        var lines = 0;
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            lines++;
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && font.Measure(candidate, size).X > width)
                {
                    lines++;
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }
        }
        return lines * size * 1.3f;
    }

    private float SecondsOpen(OpenModal open) =>
        open.OpenedAt is { } at ? (float)Math.Max(0d, _clock.RealtimeSinceStartup - at) : 0f;

    private void CloseFront()
    {
        _modals.RemoveAt(0);
        if (_modals.Count > 0)
            _modals[0].OpenedAt = _clock.RealtimeSinceStartup;
    }

    private void PruneToasts()
    {
        var now = _clock.RealtimeSinceStartup;
        for (var i = _toasts.Count - 1; i >= 0; i--)
        {
            if (_toasts[i].ShownAt is { } at && now - at >= _toasts[i].Toast.Seconds)
                _toasts.RemoveAt(i);
        }
        // A waiting toast's time starts when it comes on screen.
        for (var i = 0; i < _toasts.Count && i < MaxToasts; i++)
            _toasts[i].ShownAt ??= now;
    }

    private void DrawStrip(UiFont font, StandInStrip strip)
    {
        var h = StandInLayout.StripPixels(strip.Height, _height);
        var y = strip.Edge == StandInEdge.Top ? 0f : _height - h;
        DrawRectangleRec(new Rectangle(0f, y, _width, h), StripColour);
        var size = Math.Min(h * 0.4f, 28f * StandInLayout.ScaleFor(_width, _height));
        var measured = font.Measure(strip.Text, size);
        font.Draw(strip.Text, new Vector2((_width - measured.X) / 2f, y + (h - measured.Y) / 2f), size, new Color(40, 30, 0, 255));
    }

    private void DrawModal(UiFont font, OpenModal open)
    {
        var modal = open.Modal;
        var layout = LayoutOf(modal);
        var seconds = SecondsOpen(open);
        var fullScreen = modal.FullScreen;
        if (!fullScreen)
            DrawRectangle(0, 0, _width, _height, Dim);
        DrawRectangleRec(layout.Panel, fullScreen ? FullScreenColour : PanelColour);
        var ink = fullScreen ? new Color(235, 235, 240, 255) : new Color(30, 30, 34, 255);
        DrawCentred(font, modal.Title, layout.Title, layout.TitleSize, ink);
        DrawWrapped(font, modal.Text, layout.Body, layout.BodySize, ink);
        if (modal.CountdownSeconds > 0f)
        {
            var left = (int)Math.Ceiling(modal.CountdownSeconds - seconds);
            var text = left > 0 ? left.ToString(CultureInfo.InvariantCulture) : "Done";
            DrawCentred(font, text, layout.Countdown, layout.CountdownSize, ink);
        }
        for (var i = 0; i < modal.Buttons.Count; i++)
        {
            var button = modal.Buttons[i];
            var rect = layout.Buttons[i];
            var enabled = Enabled(button, seconds);
            var colour = !enabled ? DisabledButtonColour : i == _pressed ? PressedButtonColour : ButtonColour;
            DrawRectangleRec(rect, colour);
            var label = enabled
                ? button.Label
                : string.Create(CultureInfo.InvariantCulture, $"{button.Label} ({Math.Ceiling(button.EnabledAfterSeconds - seconds)})");
            DrawCentred(font, label, rect, layout.ButtonTextSize, Color.White);
        }
    }

    private void DrawToasts(UiFont font)
    {
        var s = StandInLayout.ScaleFor(_width, _height);
        var pad = 14f * s;
        var y = pad;
        for (var i = 0; i < _toasts.Count && i < MaxToasts; i++)
        {
            var toast = _toasts[i].Toast;
            var rect = new Rectangle(pad, y, _width - 2f * pad, 84f * s);
            DrawRectangleRec(rect, ToastColour);
            font.Draw(toast.Title, new Vector2(rect.X + pad, rect.Y + 10f * s), 24f * s, Color.White);
            font.Draw(toast.Text, new Vector2(rect.X + pad, rect.Y + 44f * s), 20f * s, new Color(210, 214, 228, 255));
            y += rect.Height + pad;
        }
    }

    private static void DrawCentred(UiFont font, string text, Rectangle area, float size, Color colour)
    {
        if (text.Length == 0)
            return;
        var measured = font.Measure(text, size);
        font.Draw(text, new Vector2(area.X + (area.Width - measured.X) / 2f, area.Y + (area.Height - measured.Y) / 2f), size, colour);
    }

    // Greedy word wrap inside the area; lines that do not fit below it are left out.
    private static void DrawWrapped(UiFont font, string text, Rectangle area, float size, Color colour)
    {
        var lineHeight = size * 1.3f;
        var y = area.Y;
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && font.Measure(candidate, size).X > area.Width)
                {
                    if (!DrawLine(font, line, area, ref y, size, lineHeight, colour))
                        return;
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }
            if (!DrawLine(font, line, area, ref y, size, lineHeight, colour))
                return;
        }
    }

    private static bool DrawLine(UiFont font, string line, Rectangle area, ref float y, float size, float lineHeight, Color colour)
    {
        if (y + lineHeight > area.Y + area.Height)
            return false;
        var measured = font.Measure(line, size);
        font.Draw(line, new Vector2(area.X + (area.Width - measured.X) / 2f, y), size, colour);
        y += lineHeight;
        return true;
    }

    private sealed class OpenModal
    {
        public OpenModal(StandInModal modal, Action<StandInAnswer> onAnswered)
        {
            Modal = modal;
            OnAnswered = onAnswered;
        }

        public StandInModal Modal { get; }
        public Action<StandInAnswer> OnAnswered { get; }
        public double? OpenedAt { get; set; }
    }

    private sealed class ShownToast
    {
        public ShownToast(StandInToast toast) => Toast = toast;

        public StandInToast Toast { get; }
        public double? ShownAt { get; set; }
    }
}
