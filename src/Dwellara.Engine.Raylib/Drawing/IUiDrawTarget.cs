using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.UI;

namespace Dwellara.Engine.Raylib.Drawing;

/// <summary>
/// Where the UI walk sends canvases and the immediate-mode GUI: raylib in the window, a recorder in tests. Positions
/// are screen pixels with the origin at the top-left and +Y down; texture coordinates are fractions of the texture
/// with v = 0 at the engine's bottom row.
/// </summary>
public interface IUiDrawTarget
{
    /// <summary>Clip what follows to a screen rect, or stop clipping.</summary>
    void SetClip(bool clipped, Rect area);

    /// <summary>Turn what follows by degrees (clockwise on screen) about a pivot, until <see cref="PopRotation"/>.</summary>
    void PushRotation(Vector2 pivot, float degreesClockwise);

    void PopRotation();

    /// <summary>A part of a texture stretched over a rect; a null texture fills the rect with the colour.</summary>
    void DrawImage(Texture? texture, Rect destination, Rect uv, Color color);

    /// <summary>One triangle of a texture (null is white), any winding.</summary>
    void DrawTriangle(in UiVertex a, in UiVertex b, in UiVertex c, Texture? texture);

    /// <summary>One line of text, its line box's top-left at position, each character advanced by the metric.</summary>
    void DrawText(string text, Vector2 position, float fontSize, Color color, bool bold, ITextMetric metric);
}

/// <summary>A triangle corner: top-left screen pixels, texture fractions (v up) and colour.</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv, Color Color);
