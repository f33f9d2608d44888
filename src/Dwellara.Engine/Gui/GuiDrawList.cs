using System;
using System.Collections.Generic;
using System.Runtime.InteropServices;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.UI;

namespace Dwellara.Engine.Gui;

/// <summary>What an immediate-mode draw command is.</summary>
public enum GuiDrawKind
{
    /// <summary>A control's background: fill the rect with <see cref="GuiDrawCommand.color"/> (or draw the sprite).</summary>
    Background,
    /// <summary>One line of text at its place, in <see cref="GuiDrawCommand.color"/>.</summary>
    Text,
    /// <summary>An image of the content.</summary>
    Image,
    /// <summary>The text cursor of the focused field (a thin rect).</summary>
    Caret,
}

/// <summary>
/// One thing the immediate-mode GUI drew this frame, in screen pixels with the origin at the top-left and +Y down.
/// Draw in list order, clipped to <see cref="clipRect"/> when <see cref="clipped"/>.
/// </summary>
public struct GuiDrawCommand
{
    public GuiDrawKind kind;
    public Rect rect;
    public Color color;
    public string? text;
    public float fontSize;
    public Sprite? sprite;
    /// <summary>Nine-slice border of the background sprite (left, right, top, bottom).</summary>
    public RectOffset? border;
    /// <summary>The control this came from: "box", "button", "label", "textfield", "toggle", "horizontalslider", "thumb", "scrollview".</summary>
    public string control;
    public bool hover;
    public bool active;
    public bool on;
    public bool clipped;
    public Rect clipRect;
}

/// <summary>The immediate-mode GUI of the last frame, drawn over the canvases; rebuilt at each frame's GUI step.</summary>
public sealed class GuiDrawList
{
    private readonly List<GuiDrawCommand> _commands = new();

    public int Count => _commands.Count;

    public ReadOnlySpan<GuiDrawCommand> Commands => CollectionsMarshal.AsSpan(_commands);

    public ref readonly GuiDrawCommand this[int index] => ref CollectionsMarshal.AsSpan(_commands)[index];

    internal void Clear() => _commands.Clear();

    internal void Add(in GuiDrawCommand command) => _commands.Add(command);
}
