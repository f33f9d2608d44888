using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.CompilerServices;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;

namespace Dwellara.Engine.Gui;

/// <summary>
/// The immediate-mode GUI of one engine. At step 11 it calls OnGUI of every enabled behaviour that has one, in
/// hierarchy order, twice: a layout pass that records the GUILayout entries, then a pass that gives each control its
/// rect, takes input and records draw commands. Input is the primary pointer (the first touch, else the mouse), the
/// wheel and typed text, in pixels from the top-left with +Y down. All hit-testing happens here.
/// </summary>
public sealed class GuiRuntime
{
    /// <summary>Pixels a scroll view moves per wheel step.</summary>
    public const float WheelStep = 20f;

    /// <summary>Pixels a press must move before a scroll view takes it over as a drag.</summary>
    public const float DragThreshold = 10f;

    private static readonly ConditionalWeakTable<EngineLoop, GuiRuntime> s_runtimes = new();
    [ThreadStatic] private static GuiRuntime? t_active;

    private readonly EngineLoop _engine;
    private readonly UiToolkit _toolkit;
    private readonly List<Behaviour> _snapshot = new();
    private readonly Dictionary<Behaviour, Owner> _owners = new(ReferenceEqualityComparer.Instance);
    private readonly List<Behaviour> _gone = new();
    private readonly List<Clip> _clips = new();
    private readonly List<GroupFrame> _groups = new();
    private readonly List<TextRun> _runs = new();
    private Owner? _owner;
    private int _nextSlot = 1;
    private int _ids;
    private int _hot;
    private int _keyboard;
    private int _pressTakenBy;
    private int _scrollCandidate;
    private bool _scrollDragging;
    private Vector2 _scrollPressAt;
    private Vector2 _pointer;
    private Vector2 _pointerDelta;
    private bool _pressed;
    private bool _released;
    private bool _held;
    private Vector2 _wheel;
    private bool _wheelTaken;
    private string _typed = string.Empty;
    private bool _typedTaken;

    private GuiRuntime(EngineLoop engine)
    {
        _engine = engine;
        _toolkit = UiToolkit.For(engine);
        engine.AddPhase(FramePhase.ImmediateGui, Run);
    }

    /// <summary>The GUI of an engine (joining its frame on first use).</summary>
    public static GuiRuntime For(EngineLoop engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return s_runtimes.GetValue(engine, static e => new GuiRuntime(e));
    }

    internal static GuiRuntime? Active => t_active;

    /// <summary>The runtime of the OnGUI running now.</summary>
    internal static GuiRuntime Require() =>
        t_active ?? throw new InvalidOperationException("GUI functions can only be called from OnGUI.");

    /// <summary>What the GUI drew in the last frame, in order.</summary>
    public GuiDrawList DrawList { get; } = new();

    internal Event CurrentEvent { get; } = new();

    internal GUISkin Skin { get; set; } = new();
    internal Color Color = Color.white;
    internal Color BackgroundColor = Color.white;
    internal Color ContentColor = Color.white;
    internal bool Enabled = true;
    internal bool Changed;

    internal bool IsLayout => CurrentEvent.type == EventType.Layout;

    internal ITextMetric Metric => _toolkit.TextMetric;

    private float ScreenWidth => _toolkit.PointerSource.screenWidth;

    private float ScreenHeight => _toolkit.PointerSource.screenHeight;

    private void Run()
    {
        ReadInput();
        DrawList.Clear();
        _snapshot.Clear();
        _engine.Hierarchy.CollectBehaviours(_snapshot);
        var previous = t_active;
        t_active = this;
        try
        {
            foreach (var owner in _owners.Values)
                owner.Seen = false;
            for (var i = 0; i < _snapshot.Count; i++)
            {
                var b = _snapshot[i];
                if (b._destroyed || !b.isActiveAndEnabled || !b.Traits.HasOnGUI)
                    continue;
                if (!_owners.TryGetValue(b, out var owner))
                {
                    owner = new Owner(_nextSlot++);
                    _owners.Add(b, owner);
                }
                owner.Seen = true;
                RunPass(b, owner, EventType.Layout);
                RunPass(b, owner, EventType.Repaint);
            }
        }
        finally
        {
            t_active = previous;
            _owner = null;
            _snapshot.Clear();
        }
        EndFrame();
    }

    private void ReadInput()
    {
        var source = _toolkit.PointerSource;
        var height = source.screenHeight;
        Vector2 position;
        bool down, up, held;
        if (source.touchCount > 0)
        {
            var touch = source.GetTouch(0);
            position = touch.position;
            down = touch.phase == UiTouchPhase.Began;
            up = touch.phase is UiTouchPhase.Ended or UiTouchPhase.Canceled;
            held = !up;
        }
        else
        {
            position = source.mousePosition;
            down = source.GetMouseButtonDown(0);
            up = source.GetMouseButtonUp(0);
            held = source.GetMouseButton(0);
        }
        var pointer = new Vector2(position.X, height - position.Y);
        _pointerDelta = down ? Vector2.Zero : pointer - _pointer;
        _pointer = pointer;
        _pressed = down;
        _released = up;
        _held = held;
        _wheel = source.mouseScrollDelta;
        _typed = source.inputString;
        _wheelTaken = false;
        _typedTaken = false;
        _pressTakenBy = 0;
    }

    private void EndFrame()
    {
        if (_released)
        {
            _hot = 0;
            _scrollCandidate = 0;
            _scrollDragging = false;
        }
        if (_pressed && _pressTakenBy != _keyboard)
            _keyboard = 0;
        _gone.Clear();
        foreach (var pair in _owners)
        {
            if (!pair.Value.Seen)
                _gone.Add(pair.Key);
        }
        foreach (var b in _gone)
            _owners.Remove(b);
    }

    private void RunPass(Behaviour b, Owner owner, EventType type)
    {
        _owner = owner;
        CurrentEvent.type = type;
        _ids = owner.Slot << 16;
        Changed = false;
        _clips.Clear();
        _clips.Add(new Clip(Vector2.Zero, new Rect(0f, 0f, ScreenWidth, ScreenHeight), false));
        _groups.Clear();
        if (type == EventType.Layout)
        {
            owner.Root = NewGroup(GuiLayoutNode.NodeKind.Area, true);
            owner.Root.Rect = new Rect(0f, 0f, ScreenWidth, ScreenHeight);
            owner.Areas.Clear();
        }
        owner.AreaCursor = 0;
        owner.Root!.Cursor = 0;
        _groups.Add(new GroupFrame(owner.Root, Vector2.Zero, 0));
        CurrentEvent.mousePosition = _pointer;

        _engine.Lifecycle.Invoke(b, Message.OnGUI);

        if (_groups.Count > 1 || _clips.Count > 1)
        {
            if (type == EventType.Layout)
                _engine.Log.Warning($"GUI: OnGUI of '{b.name}' left {_groups.Count - 1} layout groups and {_clips.Count - 1} clips open.", new LogContext(b));
            _groups.RemoveRange(1, _groups.Count - 1);
            _clips.RemoveRange(1, _clips.Count - 1);
        }
        if (type == EventType.Layout)
            Layout(owner);
    }

    private void Layout(Owner owner)
    {
        var metric = Metric;
        var root = owner.Root!;
        root.CalcWidth(metric, true);
        root.SetWidth(ScreenWidth, metric);
        root.CalcHeight(metric, true);
        root.SetHeight(ScreenHeight);
        foreach (var area in owner.Areas)
        {
            area.CalcWidth(metric, true);
            area.SetWidth(area.Rect.width, metric);
            area.CalcHeight(metric, true);
            area.SetHeight(area.Rect.height);
        }
    }

    private static GuiLayoutNode NewGroup(GuiLayoutNode.NodeKind kind, bool vertical) => new()
    {
        Kind = kind,
        Vertical = vertical,
        StretchWidth = true,
    };

    // ---- ids, clips, layout cursor ----

    internal int NextId() => ++_ids;

    private Clip TopClip => _clips[^1];

    /// <summary>A rect of the current space in screen pixels.</summary>
    internal Rect ToScreen(Rect local)
    {
        var offset = TopClip.Offset;
        return new Rect(local.x + offset.X, local.y + offset.Y, local.width, local.height);
    }

    internal void PushClip(Rect localBounds, Vector2 contentOffset)
    {
        var top = TopClip;
        var screen = ToScreen(localBounds);
        var bounds = Intersect(screen, top.Bounds);
        _clips.Add(new Clip(top.Offset + new Vector2(localBounds.x, localBounds.y) + contentOffset, bounds, true));
        CurrentEvent.mousePosition = _pointer - TopClip.Offset;
    }

    internal void PopClip()
    {
        if (_clips.Count > 1)
            _clips.RemoveAt(_clips.Count - 1);
        else
            _engine.Log.Error("GUI: EndGroup, EndArea or EndScrollView without a matching begin.");
        CurrentEvent.mousePosition = _pointer - TopClip.Offset;
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var xMin = MathF.Max(a.xMin, b.xMin);
        var yMin = MathF.Max(a.yMin, b.yMin);
        var xMax = MathF.Max(xMin, MathF.Min(a.xMax, b.xMax));
        var yMax = MathF.Max(yMin, MathF.Min(a.yMax, b.yMax));
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    private bool Over(Rect screen) => Enabled && TopClip.Bounds.Contains(_pointer) && screen.Contains(_pointer);

    /// <summary>Layout pass: adds a control entry. Repaint pass: the next entry's rect in the current space.</summary>
    internal Rect LayoutControl(GUIStyle style, string? text, GUILayoutOption[]? options)
    {
        if (IsLayout)
        {
            var node = new GuiLayoutNode
            {
                Kind = GuiLayoutNode.NodeKind.Control,
                Style = style,
                Text = text,
                StretchWidth = style.stretchWidth,
                StretchHeight = style.stretchHeight,
            };
            node.ApplyOptions(options);
            _groups[^1].Node.Add(node);
            return default;
        }
        return NextEntryRect(out _);
    }

    internal void LayoutSpace(float pixels, bool flexible)
    {
        if (IsLayout)
        {
            _groups[^1].Node.Add(new GuiLayoutNode
            {
                Kind = flexible ? GuiLayoutNode.NodeKind.Flexible : GuiLayoutNode.NodeKind.Space,
                Space = pixels,
            });
            return;
        }
        NextEntryRect(out _);
    }

    private Rect NextEntryRect(out GuiLayoutNode? node)
    {
        var frame = _groups[^1];
        var children = frame.Node.Children;
        if (children is null || frame.Node.Cursor >= children.Count)
        {
            node = null;
            return default;
        }
        node = children[frame.Node.Cursor++];
        return new Rect(frame.Origin.X + node.Rect.x, frame.Origin.Y + node.Rect.y, node.Rect.width, node.Rect.height);
    }

    internal void BeginLayoutGroup(bool vertical, GUIStyle? style, GUILayoutOption[]? options)
    {
        if (IsLayout)
        {
            var node = NewGroup(GuiLayoutNode.NodeKind.Group, vertical);
            node.ApplyOptions(options);
            _groups[^1].Node.Add(node);
            _groups.Add(new GroupFrame(node, Vector2.Zero, 0));
            return;
        }
        var rect = NextEntryRect(out var entry);
        if (entry is null || entry.Kind != GuiLayoutNode.NodeKind.Group)
            entry = new GuiLayoutNode { Kind = GuiLayoutNode.NodeKind.Group };
        entry.Cursor = 0;
        if (style is not null)
            DrawBackground(ToScreen(rect), style, style.normal, "group", false, false, false);
        _groups.Add(new GroupFrame(entry, new Vector2(rect.x, rect.y), 0));
    }

    internal void EndLayoutGroup(string what)
    {
        if (_groups.Count <= 1 || _groups[^1].Clips > 0)
        {
            _engine.Log.Error($"GUI: {what} without a matching begin.");
            return;
        }
        _groups.RemoveAt(_groups.Count - 1);
    }

    internal void BeginArea(Rect screenRect, GUIStyle? style)
    {
        var owner = _owner!;
        GuiLayoutNode node;
        if (IsLayout)
        {
            node = NewGroup(GuiLayoutNode.NodeKind.Area, true);
            node.Rect = screenRect;
            owner.Areas.Add(node);
        }
        else
        {
            node = owner.AreaCursor < owner.Areas.Count ? owner.Areas[owner.AreaCursor++] : NewGroup(GuiLayoutNode.NodeKind.Area, true);
            node.Cursor = 0;
            if (style is not null)
                DrawBackground(ToScreen(screenRect), style, style.normal, "area", false, false, false);
        }
        PushClip(screenRect, Vector2.Zero);
        _groups.Add(new GroupFrame(node, Vector2.Zero, 1));
    }

    internal void EndArea()
    {
        if (_groups.Count <= 1 || _groups[^1].Node.Kind != GuiLayoutNode.NodeKind.Area)
        {
            _engine.Log.Error("GUI: EndArea without a matching BeginArea.");
            return;
        }
        _groups.RemoveAt(_groups.Count - 1);
        PopClip();
    }

    // ---- controls ----

    internal void Box(Rect local, string? text, GUIStyle style)
    {
        NextId();
        if (IsLayout)
            return;
        var screen = ToScreen(local);
        DrawBackground(screen, style, style.normal, "box", false, false, false);
        DrawContent(screen, text, style, style.normal);
    }

    internal void Label(Rect local, string? text, GUIStyle style)
    {
        NextId();
        if (IsLayout)
            return;
        var screen = ToScreen(local);
        DrawBackground(screen, style, style.normal, "label", false, false, false);
        DrawContent(screen, text, style, style.normal);
    }

    internal bool Button(Rect local, string? text, GUIStyle style, string control = "button")
    {
        var id = NextId();
        if (IsLayout)
            return false;
        var screen = ToScreen(local);
        var over = Over(screen);
        var clicked = false;
        if (_pressed && over && _pressTakenBy == 0)
            Take(id);
        if (_released && _hot == id)
        {
            _hot = 0;
            clicked = over;
        }
        var state = _hot == id ? style.active : over ? style.hover : style.normal;
        DrawBackground(screen, style, state, control, over, _hot == id, false);
        DrawContent(screen, text, style, state);
        return clicked;
    }

    internal bool Toggle(Rect local, bool value, string? text, GUIStyle style)
    {
        var id = NextId();
        if (IsLayout)
            return value;
        var screen = ToScreen(local);
        var over = Over(screen);
        if (_pressed && over && _pressTakenBy == 0)
            Take(id);
        if (_released && _hot == id)
        {
            _hot = 0;
            if (over)
            {
                value = !value;
                Changed = true;
            }
        }
        var state = value ? style.onNormal : style.normal;
        var box = new Rect(screen.x, screen.y + (screen.height - 14f) / 2f, 14f, 14f);
        DrawBackground(box, style, state, "toggle", over, _hot == id, value);
        DrawContent(screen, text, style, state);
        return value;
    }

    internal string TextField(Rect local, string text, int maxLength, GUIStyle style)
    {
        text ??= string.Empty;
        var id = NextId();
        if (IsLayout)
            return text;
        var screen = ToScreen(local);
        var over = Over(screen);
        if (_pressed && over && _pressTakenBy == 0)
        {
            Take(id);
            _keyboard = id;
        }
        if (_released && _hot == id)
            _hot = 0;
        var result = text;
        if (_keyboard == id && Enabled && _typed.Length > 0 && !_typedTaken)
        {
            _typedTaken = true;
            result = Edit(text, _typed, maxLength);
            if (!string.Equals(result, text, StringComparison.Ordinal))
                Changed = true;
        }
        var focused = _keyboard == id;
        var state = focused ? style.focused : style.normal;
        DrawBackground(screen, style, state, "textfield", over, _hot == id, focused);
        DrawContent(screen, result, style, state);
        if (focused)
        {
            var textWidth = GuiText.Width(result, style, Metric);
            var font = style.FontPixels;
            Add(new GuiDrawCommand
            {
                kind = GuiDrawKind.Caret,
                rect = new Rect(screen.x + style.padding.left + textWidth, screen.y + style.padding.top, 1f, Metric.LineHeight(font)),
                color = Tint(state.textColor, ContentColor),
                control = "textfield",
                on = true,
            });
        }
        return result;
    }

    private static string Edit(string text, string typed, int maxLength)
    {
        var builder = new System.Text.StringBuilder(text);
        foreach (var c in typed)
        {
            if (c == '\b')
            {
                if (builder.Length > 0)
                    builder.Length--;
            }
            else if (!char.IsControl(c) && (maxLength <= 0 || builder.Length < maxLength))
            {
                builder.Append(c);
            }
        }
        return builder.ToString();
    }

    internal float HorizontalSlider(Rect local, float value, float left, float right, GUIStyle slider, GUIStyle thumb)
    {
        var id = NextId();
        if (IsLayout)
            return value;
        var screen = ToScreen(local);
        var over = Over(screen);
        if (_pressed && over && _pressTakenBy == 0)
            Take(id);
        var thumbWidth = thumb.fixedWidth > 0f ? thumb.fixedWidth : 10f;
        if (_hot == id && (_held || _pressed || _released))
        {
            var travel = MathF.Max(1f, screen.width - thumbWidth);
            var t = Mathf.Clamp01((_pointer.X - screen.x - thumbWidth / 2f) / travel);
            var next = left + (right - left) * t;
            if (next != value)
            {
                value = next;
                Changed = true;
            }
        }
        if (_released && _hot == id)
            _hot = 0;
        DrawBackground(screen, slider, slider.normal, "horizontalslider", over, _hot == id, false);
        var fraction = right != left ? Mathf.Clamp01((value - left) / (right - left)) : 0f;
        var thumbRect = new Rect(screen.x + (screen.width - thumbWidth) * fraction, screen.y, thumbWidth, screen.height);
        DrawBackground(thumbRect, thumb, _hot == id ? thumb.active : thumb.normal, "thumb", over, _hot == id, false);
        return value;
    }

    /// <summary>A scroll view over local; content is the scrolled area's size. Returns the clamped scroll position.</summary>
    internal Vector2 BeginScrollView(Rect local, Vector2 scroll, Vector2 content, GUIStyle style)
    {
        var id = NextId();
        if (IsLayout)
        {
            PushClip(local, Vector2.Zero);
            return scroll;
        }
        var screen = ToScreen(local);
        var over = Over(screen);
        if (over && _wheel != Vector2.Zero && !_wheelTaken)
        {
            _wheelTaken = true;
            scroll -= new Vector2(-_wheel.X, _wheel.Y) * WheelStep;
        }
        if (_pressed && over)
        {
            _scrollCandidate = id;
            _scrollDragging = false;
            _scrollPressAt = _pointer;
        }
        if (_scrollCandidate == id && _held && !_pressed)
        {
            if (!_scrollDragging && (_hot == 0 || Vector2.Distance(_pointer, _scrollPressAt) >= DragThreshold))
            {
                _scrollDragging = true;
                _hot = 0;
            }
            if (_scrollDragging)
                scroll -= _pointerDelta;
        }
        var max = new Vector2(MathF.Max(0f, content.X - local.width), MathF.Max(0f, content.Y - local.height));
        scroll = Vector2.Clamp(scroll, Vector2.Zero, max);
        DrawBackground(screen, style, style.normal, "scrollview", over, _scrollDragging && _scrollCandidate == id, false);
        PushClip(local, -scroll);
        return scroll;
    }

    internal void EndScrollView() => PopClip();

    internal Vector2 LayoutBeginScrollView(Vector2 scroll, GUIStyle style, GUILayoutOption[]? options)
    {
        if (IsLayout)
        {
            var node = new GuiLayoutNode
            {
                Kind = GuiLayoutNode.NodeKind.ScrollView,
                StretchWidth = true,
                StretchHeight = true,
                Content = NewGroup(GuiLayoutNode.NodeKind.Group, true),
            };
            node.ApplyOptions(options);
            _groups[^1].Node.Add(node);
            BeginScrollView(default, scroll, default, style);
            _groups.Add(new GroupFrame(node.Content, Vector2.Zero, 1));
            return scroll;
        }
        var rect = NextEntryRect(out var entry);
        var contentNode = entry?.Content ?? NewGroup(GuiLayoutNode.NodeKind.Group, true);
        contentNode.Cursor = 0;
        var result = BeginScrollView(rect, scroll, contentNode.Rect.size, style);
        _groups.Add(new GroupFrame(contentNode, Vector2.Zero, 1));
        return result;
    }

    internal void LayoutEndScrollView()
    {
        if (_groups.Count <= 1 || _groups[^1].Clips != 1 || _groups[^1].Node.Kind == GuiLayoutNode.NodeKind.Area)
        {
            _engine.Log.Error("GUI: EndScrollView without a matching BeginScrollView.");
            return;
        }
        _groups.RemoveAt(_groups.Count - 1);
        PopClip();
    }

    private void Take(int id)
    {
        _hot = id;
        _pressTakenBy = id;
    }

    // ---- drawing ----

    private Color Tint(Color baseColor, Color factor)
    {
        var c = baseColor * Color * factor;
        if (!Enabled)
            c.a *= 0.5f;
        return c;
    }

    private void Add(GuiDrawCommand command)
    {
        var clip = TopClip;
        command.clipped = clip.Clipped;
        command.clipRect = clip.Bounds;
        DrawList.Add(command);
    }

    private void DrawBackground(Rect screen, GUIStyle style, GUIStyleState state, string control, bool hover, bool active, bool on)
    {
        if (state.background.a <= 0f && state.image is null)
            return;
        var o = style.overflow;
        Add(new GuiDrawCommand
        {
            kind = GuiDrawKind.Background,
            rect = new Rect(screen.x - o.left, screen.y - o.top, screen.width + o.horizontal, screen.height + o.vertical),
            color = Tint(state.background, BackgroundColor),
            sprite = state.image,
            border = style.border,
            control = control,
            hover = hover,
            active = active,
            on = on,
        });
    }

    private void DrawContent(Rect screen, string? text, GUIStyle style, GUIStyleState state)
    {
        if (style.imagePosition == ImagePosition.ImageOnly)
        {
            if (state.image is not null)
                Add(new GuiDrawCommand { kind = GuiDrawKind.Image, rect = screen, sprite = state.image, color = Tint(Color.white, ContentColor), control = style.name });
            return;
        }
        if (string.IsNullOrEmpty(text))
            return;
        var p = style.padding;
        var inner = new Rect(0f, 0f, MathF.Max(0f, screen.width - p.horizontal), MathF.Max(0f, screen.height - p.vertical));
        TextLayout.Build(GuiText.Settings(text, style, style.wordWrap), Metric, inner, _runs);
        var font = style.FontPixels;
        foreach (var run in _runs)
        {
            if (run.SpriteIndex >= 0)
                continue;
            var top = screen.y + p.top + (inner.height - run.Rect.yMax);
            Add(new GuiDrawCommand
            {
                kind = GuiDrawKind.Text,
                rect = new Rect(screen.x + p.left + run.Rect.x, top, run.Rect.width, run.Rect.height),
                text = run.Text,
                fontSize = font,
                color = Tint(run.HasColor ? run.Color : state.textColor, ContentColor),
                control = style.name,
            });
        }
    }

    private sealed class Owner
    {
        public Owner(int slot) => Slot = slot;

        public int Slot { get; }
        public bool Seen;
        public GuiLayoutNode? Root;
        public readonly List<GuiLayoutNode> Areas = new();
        public int AreaCursor;
    }

    private readonly record struct Clip(Vector2 Offset, Rect Bounds, bool Clipped);

    /// <summary>A layout group on the stack: its node, its origin in the current clip space, and the clips it pushed.</summary>
    private readonly record struct GroupFrame(GuiLayoutNode Node, Vector2 Origin, int Clips);
}
