/*
 * Records the calls of the UI draw walk in order in place of drawing them. Each IUiDrawTarget
 * method appends one UiCall tagged with its UiCallKind, and tests read Calls by index or filter it
 * by kind. Several fields serve more than one kind, so Kind has to be read first.
 */
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Raylib.Drawing;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.UI;

namespace Dwellara.Engine.Raylib.Tests.Support;

public enum UiCallKind
{
    Clip,
    PushRotation,
    PopRotation,
    Image,
    Triangle,
    Text,
}

/// <summary>One call of the UI walk; fields a kind does not use stay at their defaults.</summary>
public readonly record struct UiCall(
    UiCallKind Kind,
    Rect Rect,
    Rect Uv,
    Color Color,
    Texture? Texture,
    bool Flag,
    Vector2 Point,
    float Number,
    string? Text,
    UiVertex A,
    UiVertex B,
    UiVertex C);

/// <summary>Keeps the UI walk's calls in order; storage is reused frame to frame.</summary>
public sealed class RecordingUiTarget : IUiDrawTarget
{
    /// <summary>
    /// Room for 1024 calls up front, which keeps growth out of allocation counts for shorter
    /// frames.
    /// </summary>
    public List<UiCall> Calls { get; } = new(1024);

    public void Clear() => Calls.Clear();

    /// <summary>
    /// Flag is true when clipping starts and false when it ends; for text the same field means
    /// bold.
    /// </summary>
    public void SetClip(bool clipped, Rect area) => Calls.Add(new UiCall { Kind = UiCallKind.Clip, Flag = clipped, Rect = area });

    /// <summary>
    /// Point is the pivot and Number the angle, positive clockwise, so a counter-clockwise turn of
    /// 30 is recorded as −30.
    /// </summary>
    public void PushRotation(Vector2 pivot, float degreesClockwise) =>
        Calls.Add(new UiCall { Kind = UiCallKind.PushRotation, Point = pivot, Number = degreesClockwise });

    public void PopRotation() => Calls.Add(new UiCall { Kind = UiCallKind.PopRotation });

    public void DrawImage(Texture? texture, Rect destination, Rect uv, Color color) =>
        Calls.Add(new UiCall { Kind = UiCallKind.Image, Texture = texture, Rect = destination, Uv = uv, Color = color });

    public void DrawTriangle(in UiVertex a, in UiVertex b, in UiVertex c, Texture? texture) =>
        Calls.Add(new UiCall { Kind = UiCallKind.Triangle, A = a, B = b, C = c, Texture = texture });

    /// <summary>
    /// Point is the text's position and Number its font size. The metric is not recorded.
    /// </summary>
    public void DrawText(string text, Vector2 position, float fontSize, Color color, bool bold, ITextMetric metric) =>
        Calls.Add(new UiCall { Kind = UiCallKind.Text, Text = text, Point = position, Number = fontSize, Color = color, Flag = bold });
}
