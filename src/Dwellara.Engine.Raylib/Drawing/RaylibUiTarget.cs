using System;
using System.Numerics;
using Dwellara.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Dwellara.Engine.Mathematics.Color;
using EngineRenderTexture = Dwellara.Engine.Rendering.RenderTexture;
using EngineTexture = Dwellara.Engine.Rendering.Texture;
using EngineTexture2D = Dwellara.Engine.Rendering.Texture2D;
using Rect = Dwellara.Engine.Mathematics.Rect;
using RColor = Raylib_cs.Color;

namespace Dwellara.Engine.Raylib.Drawing;

/// <summary>
/// Draws the UI walk's output with raylib over the finished 3D picture: blended, no depth, both windings. Texts use
/// the game's own font files (regular and bold), placed a character at a time at the toolkit metric's advances so
/// drawn widths match the laid-out ones: with the fonts' own metric glyphs are drawn at their size; with another
/// metric (the fixed one of tests) glyphs wider than its advance shrink to it. Owns its fonts; needs a window.
/// </summary>
public sealed class RaylibUiTarget : IUiDrawTarget, IDisposable
{
    private readonly TextureCache _textures;
    private readonly RaylibDrawTarget? _scene;
    private readonly UiFont _font;
    private readonly UiFont _bold;
    private readonly UiFont? _loaded;
    private readonly float _advance;
    private int _rotations;
    private bool _clipped;

    /// <param name="fonts">The metric the toolkit lays text out with; its files are the ones drawn. Null takes the
    /// game's font files from the content folder.</param>
    /// <param name="loaded">A font its owner loaded already (the window's): a file of it is drawn from it, not loaded
    /// again, and it stays its owner's to unload.</param>
    public RaylibUiTarget(TextureCache textures, RaylibDrawTarget? scene = null, FontTextMetric? fonts = null, UiFont? loaded = null)
    {
        _textures = textures ?? throw new ArgumentNullException(nameof(textures));
        _scene = scene;
        _loaded = loaded;
        _font = Load(fonts?.Regular.Path ?? UiFont.FindShippedFont());
        _bold = Load(fonts?.Bold.Path ?? UiFont.FindShippedFont(bold: true) ?? _font.Path);
        // The font's own advance per unit of size, from a wide letter.
        _advance = Math.Max(0.01f, _font.Measure("M", UiFont.AtlasSize).X / UiFont.AtlasSize);
    }

    /// <summary>The font file texts are drawn in; null for raylib's own.</summary>
    public string? FontPath => _font.Path;

    /// <summary>The font file bold texts are drawn in; null for raylib's own.</summary>
    public string? BoldFontPath => _bold.Path;

    /// <summary>Starts the UI over what is drawn.</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        BeginBlendMode(BlendMode.Alpha);
    }

    public void End()
    {
        while (_rotations > 0)
            PopRotation();
        if (_clipped)
            SetClip(false, default);
        EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
    }

    public void SetClip(bool clipped, Rect area)
    {
        if (_clipped)
            EndScissorMode();
        _clipped = clipped;
        if (clipped)
        {
            int x = (int)MathF.Floor(area.x), y = (int)MathF.Floor(area.y);
            int w = Math.Max(0, (int)MathF.Ceiling(area.xMax) - x), h = Math.Max(0, (int)MathF.Ceiling(area.yMax) - y);
            BeginScissorMode(x, y, w, h);
        }
    }

    public void PushRotation(Vector2 pivot, float degreesClockwise)
    {
        Rlgl.PushMatrix();
        Rlgl.Translatef(pivot.X, pivot.Y, 0f);
        Rlgl.Rotatef(degreesClockwise, 0f, 0f, 1f);
        Rlgl.Translatef(-pivot.X, -pivot.Y, 0f);
        _rotations++;
    }

    public void PopRotation()
    {
        if (_rotations == 0)
            return;
        Rlgl.PopMatrix();
        _rotations--;
    }

    public void DrawImage(EngineTexture? texture, Rect destination, Rect uv, EngineColor color)
    {
        var tint = RaylibDrawTarget.ToRaylib(color);
        var dest = new Rectangle(destination.x, destination.y, destination.width, destination.height);
        if (texture is null || !TryTexture(texture, out var gpu, out var flipped))
        {
            DrawRectangleRec(dest, tint);
            return;
        }
        float tw = gpu.Width, th = gpu.Height;
        // Uploaded textures hold their top row first; render textures their bottom row (a negative height flips).
        var source = flipped
            ? new Rectangle(uv.x * tw, (1f - uv.yMax) * th, uv.width * tw, uv.height * th)
            : new Rectangle(uv.x * tw, uv.y * th, uv.width * tw, -uv.height * th);
        DrawTexturePro(gpu, source, dest, Vector2.Zero, 0f, tint);
    }

    public void DrawTriangle(in UiVertex a, in UiVertex b, in UiVertex c, EngineTexture? texture)
    {
        var flipped = true;
        var id = 0u;
        if (texture is not null && TryTexture(texture, out var gpu, out flipped))
            id = gpu.Id;
        else
            id = Rlgl.GetTextureIdDefault();
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Triangles);
        Vertex(a, flipped);
        Vertex(b, flipped);
        Vertex(c, flipped);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(in UiVertex v, bool flipped)
    {
        var c = RaylibDrawTarget.ToRaylib(v.Color);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(v.Uv.X, flipped ? 1f - v.Uv.Y : v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }

    public void DrawText(string text, Vector2 position, float fontSize, EngineColor color, bool bold, ITextMetric metric)
    {
        if (!(fontSize >= 1f))
            return;
        var tint = RaylibDrawTarget.ToRaylib(color);
        var own = metric is FontTextMetric && _font.Path is not null;
        var font = own && bold && _bold.Path is not null ? _bold : _font;
        // With another metric, glyphs wider than its advance shrink to it, centred in the line box; bold is drawn twice.
        var glyph = own ? fontSize : fontSize * MathF.Min(1f, metric.CharacterWidth('M', fontSize) / (_advance * fontSize));
        var doubled = bold && !own;
        var y = position.Y + (fontSize - glyph) / 2f;
        var x = position.X;
        var boldOffset = MathF.Max(1f, fontSize / 24f);
        for (var i = 0; i < text.Length; i++)
        {
            int codepoint = text[i];
            var advance = metric.CharacterWidth(text[i], fontSize, bold);
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                codepoint = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
                advance += metric.CharacterWidth(text[i], fontSize, bold);
            }
            if (codepoint != ' ')
            {
                DrawTextCodepoint(font.Font, codepoint, new Vector2(x, y), glyph, tint);
                if (doubled)
                    DrawTextCodepoint(font.Font, codepoint, new Vector2(x + boldOffset, y), glyph, tint);
            }
            x += advance;
        }
    }

    private bool TryTexture(EngineTexture texture, out Texture2D gpu, out bool uploaded)
    {
        switch (texture)
        {
            case EngineTexture2D t:
                gpu = _textures.Get(t);
                uploaded = true;
                return true;
            case EngineRenderTexture r when _scene is not null && _scene.TryGetRenderTarget(r, out var target):
                gpu = target.Texture;
                uploaded = false;
                return true;
            default:
                gpu = default;
                uploaded = false;
                return false;
        }
    }

    public void Dispose()
    {
        if (_font != _loaded)
            _font.Dispose();
        if (_bold != _loaded && _bold != _font)
            _bold.Dispose();
    }

    // The owner's font for its own file, else this target's own (one load for regular and bold from one file).
    private UiFont Load(string? path)
    {
        if (path is not null && _loaded?.Path == path)
            return _loaded;
        if (path is not null && _font?.Path == path)
            return _font;
        return UiFont.Load(path);
    }
}
