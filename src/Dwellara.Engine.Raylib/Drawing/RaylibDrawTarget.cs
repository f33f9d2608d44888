/*
 * Turns the engine's draw calls into raylib and rlgl commands. BeginView picks the surface, clears
 * it and sets the camera's matrices; the 3D calls then fill rlgl's batch, with see-through ones
 * between BeginBlended and EndBlended, until EndView draws the batch and restores the full
 * viewport. World texts and sprite rectangles are placed in screen pixels, so they belong outside
 * a view. Viewport, depth mask and line width act when a batch is drawn, not when a shape is
 * queued, so the batch is flushed before they change.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Dwellara.Engine.Mathematics.Color;
using EngineRenderTexture = Dwellara.Engine.Rendering.RenderTexture;
using EngineTexture2D = Dwellara.Engine.Rendering.Texture2D;
using RColor = Raylib_cs.Color;
using RTexture2D = Raylib_cs.Texture2D;

namespace Dwellara.Engine.Raylib.Drawing;

/// <summary>
/// Draws the walk's output with raylib. Owns the textures it uploads, the render textures cameras draw into and the
/// font, and unloads them in <see cref="Dispose"/>. Needs a window (a GL context) to exist.
/// </summary>
public sealed class RaylibDrawTarget : IDrawTarget, IDisposable
{
    private const int SphereRings = 16;
    private const int SphereSlices = 24;
    private const int RoundSlices = 24;

    private readonly TextureCache _textures;
    /// <summary>
    /// Keyed by the engine's texture object; an entry is made by RenderTargetOf and leaves through
    /// ReleaseUnusedRenderTargets or Dispose.
    /// </summary>
    private readonly Dictionary<EngineRenderTexture, RenderTexture2D> _renderTargets = new();
    private readonly UiFont _font;
    /// <summary>
    /// True between a BeginView on a texture and its EndView, so that EndView knows whether to
    /// leave texture mode.
    /// </summary>
    private bool _inTexture;
    /// <summary>
    /// Size of the whole surface being drawn to, not of the camera's rectangle; EndView resets the
    /// viewport to it.
    /// </summary>
    private int _viewWidth;
    private int _viewHeight;
    private bool _disposed;

    public RaylibDrawTarget(TextureCache textures, UiFont font)
    {
        _textures = textures ?? throw new ArgumentNullException(nameof(textures));
        _font = font ?? throw new ArgumentNullException(nameof(font));
    }

    /// <summary>The raylib render texture a camera drew into, made on first use (for UI raw images).</summary>
    public bool TryGetRenderTarget(EngineRenderTexture texture, out RenderTexture2D target) => _renderTargets.TryGetValue(texture, out target);

    public void BeginView(in CameraView view)
    {
        // Shapes still queued belong to the previous surface and viewport, so they are drawn
        // before either changes.
        Rlgl.DrawRenderBatchActive();
        if (view.TargetTexture is { } texture)
        {
            BeginTextureMode(RenderTargetOf(texture));
            _inTexture = true;
            _viewWidth = texture.width;
            _viewHeight = texture.height;
        }
        else
        {
            _viewWidth = GetRenderWidth();
            _viewHeight = GetRenderHeight();
        }

        var r = view.PixelRect;
        // The rectangle goes to OpenGL unflipped, and OpenGL counts viewport and scissor rows from
        // the bottom left.
        int x = (int)MathF.Round(r.x), y = (int)MathF.Round(r.y);
        // At least one pixel each way, so a rectangle that rounds to nothing still gives a valid
        // viewport: a width of 0.3 becomes 1.
        int w = Math.Max(1, (int)MathF.Round(r.width)), h = Math.Max(1, (int)MathF.Round(r.height));
        Clear(view, x, y, w, h);
        Rlgl.Viewport(x, y, w, h);

        var camera = new Camera3D(view.Position, view.Target, view.Up, view.FovY,
            view.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective);
        BeginMode3D(camera);
        // raylib's own projection uses the window's aspect and fixed planes; the engine's camera decides instead.
        Rlgl.MatrixMode(MatrixMode.Projection);
        // BeginMode3D has already loaded its own projection, so it is replaced after that call;
        // doing this earlier would be overwritten. Raymath's matrices are in raylib's layout
        // already and need no transpose, unlike the model matrices below.
        Rlgl.LoadIdentity();
        var projection = view.Orthographic
            ? Raymath.MatrixOrtho(-view.OrthographicSize * view.Aspect, view.OrthographicSize * view.Aspect,
                -view.OrthographicSize, view.OrthographicSize, view.Near, view.Far)
            : Raymath.MatrixPerspective(view.FieldOfView * MathF.PI / 180f, view.Aspect, view.Near, view.Far);
        Rlgl.MultMatrixf(projection);
        // Back to the model-view stack, because the PushMatrix and MultMatrixf calls of the draw
        // methods act on whichever matrix is current.
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    private static void Clear(in CameraView view, int x, int y, int w, int h)
    {
        if (view.ClearFlags == CameraClearFlags.Nothing)
            return;
        // glClear ignores the viewport but obeys the scissor; without it, a camera covering part
        // of the surface would wipe what the others drew.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        if (view.ClearFlags == CameraClearFlags.Depth)
        {
            // glClear honours the colour mask, so this clears depth alone.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        else
        {
            var c = view.Background;
            // Clears colour and depth together, with alpha forced to 255, so the background's own
            // alpha has no effect.
            ClearBackground(new RColor(Byte(c.r), Byte(c.g), Byte(c.b), (byte)255));
        }
        Rlgl.DisableScissorTest();
    }

    public void EndView()
    {
        // Draws the queued shapes while the camera's viewport still holds, so it must come before
        // the viewport is reset.
        EndMode3D();
        Rlgl.Viewport(0, 0, _viewWidth, _viewHeight);
        if (_inTexture)
        {
            EndTextureMode();
            _inTexture = false;
        }
    }

    public void BeginBlended()
    {
        // Opaque shapes must be drawn while depth writes are on. Blended ones still test against
        // that depth but write none, so they do not hide each other and their order decides the
        // result.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        BeginBlendMode(BlendMode.Alpha);
    }

    public void EndBlended()
    {
        EndBlendMode();
        // The blended shapes have to leave the batch before depth writes return, or they would be
        // drawn with the mask on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    public void DrawPrimitive(MeshShape shape, in Matrix4x4 model, Vector3 size, EngineColor color)
    {
        var c = ToRaylib(color);
        Rlgl.PushMatrix();
        // System.Numerics keeps the translation in the fourth row, raylib in the fourth column,
        // hence the transpose. Later Scalef calls act on the vertices before the model does.
        Rlgl.MultMatrixf(Matrix4x4.Transpose(model));
        switch (shape)
        {
            case MeshShape.Sphere:
                Rlgl.Scalef(size.X, size.Y, size.Z);
                // Radius 0.5 gives a ball one unit across, so the scale above equals the final
                // diameters: size (2, 1, 2) draws a ball 2 wide and 1 high.
                DrawSphereEx(Vector3.Zero, 0.5f, SphereRings, SphereSlices, c);
                break;
            case MeshShape.Cylinder:
            case MeshShape.Disc:
                Rlgl.Scalef(size.X, size.Y, size.Z);
                // DrawCylinder builds upward from its base, so starting at -0.5 with height 1
                // centres the shape on the model's origin.
                DrawCylinder(new Vector3(0f, -0.5f, 0f), 0.5f, 0.5f, 1f, RoundSlices, c);
                break;
            case MeshShape.Capsule:
                DrawCapsuleShape(size, c);
                break;
            case MeshShape.Quad:
                Rlgl.Scalef(size.X, size.Y, 1f);
                DrawDoubleSidedQuad(c);
                break;
            default:
                // Boxes and shapes without a case of their own end here; the cube takes its size
                // directly, so no scale is set.
                DrawCube(Vector3.Zero, size.X, size.Y, size.Z, c);
                break;
        }
        Rlgl.PopMatrix();
    }

    // Round ends of radius half the wider diameter; the other axis is squeezed to its own diameter.
    private static void DrawCapsuleShape(Vector3 size, RColor c)
    {
        var radius = MathF.Max(size.X, size.Z) / 2f;
        // With no width on either axis the scale below would divide by zero.
        if (radius <= 0f)
            return;
        // Distance from the middle to each round end's centre. Size (1, 2, 0.5) gives radius 0.5,
        // half 0.5 and a Z scale of 0.5, so the height is 2 × (0.5 + 0.5) = 2. When the height is
        // less than the diameter, half is 0 and both centres meet.
        var half = MathF.Max(0f, size.Y / 2f - radius);
        Rlgl.Scalef(size.X / (2f * radius), 1f, size.Z / (2f * radius));
        DrawCapsule(new Vector3(0f, -half, 0f), new Vector3(0f, half, 0f), radius, RoundSlices, SphereRings / 2, c);
    }

    private static void DrawDoubleSidedQuad(RColor c)
    {
        // The first two triangles run counter-clockwise seen from +Z and the last two are the same
        // in reverse, so back-face culling leaves one pair visible from either side.
        Vector3 a = new(-0.5f, -0.5f, 0f), b = new(0.5f, -0.5f, 0f), d = new(0.5f, 0.5f, 0f), e = new(-0.5f, 0.5f, 0f);
        DrawTriangle3D(a, b, d, c);
        DrawTriangle3D(a, d, e, c);
        DrawTriangle3D(a, d, b, c);
        DrawTriangle3D(a, e, d, c);
    }

    public void DrawSprite(Sprite sprite, in Matrix4x4 model, EngineColor color, bool flipX, bool flipY)
    {
        var texture = _textures.Get(sprite.texture);
        var r = sprite.rect;
        var ppu = sprite.pixelsPerUnit;
        // The pivot is in pixels from the rectangle's lower left and lands on the model's origin.
        // A 32 × 32 rectangle with pivot (16, 16) at 32 pixels per unit spans -0.5 to 0.5 on both
        // axes.
        float x0 = -sprite.pivot.X / ppu, x1 = (r.width - sprite.pivot.X) / ppu;
        float y0 = -sprite.pivot.Y / ppu, y1 = (r.height - sprite.pivot.Y) / ppu;
        float tw = sprite.texture.width, th = sprite.texture.height;
        // Uploaded top row first, so engine row y sits at v = 1 − y / height.
        float u0 = r.x / tw, u1 = r.xMax / tw, vBottom = 1f - r.y / th, vTop = 1f - r.yMax / th;
        // Only texture coordinates are swapped; the corners stay put, so a flip mirrors the
        // picture inside the same rectangle.
        if (flipX)
            (u0, u1) = (u1, u0);
        if (flipY)
            (vBottom, vTop) = (vTop, vBottom);
        var c = ToRaylib(color);

        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(model));
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Both windings, so the sprite shows from either side.
        Quad(x0, y0, x1, y1, u0, u1, vBottom, vTop, front: true);
        Quad(x0, y0, x1, y1, u0, u1, vBottom, vTop, front: false);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.PopMatrix();
    }

    private static void Quad(float x0, float y0, float x1, float y1, float u0, float u1, float vBottom, float vTop, bool front)
    {
        // Both orders start at the same corner and go round in opposite directions; each corner
        // keeps its own texture coordinate, so the two sides show the same picture.
        if (front)
        {
            Corner(x0, y0, u0, vBottom);
            Corner(x1, y0, u1, vBottom);
            Corner(x1, y1, u1, vTop);
            Corner(x0, y1, u0, vTop);
        }
        else
        {
            Corner(x0, y0, u0, vBottom);
            Corner(x0, y1, u0, vTop);
            Corner(x1, y1, u1, vTop);
            Corner(x1, y0, u1, vBottom);
        }
    }

    private static void Corner(float x, float y, float u, float v)
    {
        // rlgl stores the current texture coordinate with each vertex as it is added, so it has to
        // be set first.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(x, y, 0f);
    }

    public void DrawLine(Vector3 start, Vector3 end, EngineColor color, float width)
    {
        // Line width is OpenGL state for a whole batch, so other widths get a batch of their own
        // and then return to 1. Lines of width 1 skip both flushes and stay cheap.
        if (width != 1f)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetLineWidth(width);
        }
        DrawLine3D(start, end, ToRaylib(color));
        if (width != 1f)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetLineWidth(1f);
        }
    }

    public void DrawParticle(Vector3 position, float size, EngineColor color) =>
        DrawCube(position, size, size, size, ToRaylib(color));

    public void DrawWireBox(Vector3 centre, Quaternion rotation, Vector3 size, EngineColor color)
    {
        Rlgl.PushMatrix();
        // Numerics applies the left factor first: the box turns about its own centre, then moves
        // into place.
        Rlgl.MultMatrixf(Matrix4x4.Transpose(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(centre)));
        DrawCubeWires(Vector3.Zero, size.X, size.Y, size.Z, ToRaylib(color));
        Rlgl.PopMatrix();
    }

    public void DrawWorldText(WorldText text, Vector2 centre, float pixelHeight)
    {
        // Written as a negated test so that NaN is turned away too, along with heights under one
        // pixel.
        if (!(pixelHeight >= 1f))
            return;
        var runs = text.Runs;
        var width = 0f;
        for (var i = 0; i < runs.Count; i++)
            width += RunWidth(text, runs[i], pixelHeight);
        // All runs are measured before any is drawn, since centring needs the total: 60 pixels of
        // runs around x = 100 start at 70.
        var x = centre.X - width / 2f;
        var top = centre.Y - pixelHeight / 2f;
        var tint = ToRaylib(text.color);
        for (var i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            if (run.IsSprite)
            {
                // Sprites fill a square of the text's height and are drawn white, so the text
                // colour does not tint them.
                if (SpriteOf(text, run) is { } sprite)
                    DrawSpriteRect(sprite, new Rectangle(x, top, pixelHeight, pixelHeight), RColor.White);
            }
            else
            {
                _font.Draw(run.Text, new Vector2(x, top), pixelHeight, tint);
            }
            x += RunWidth(text, run, pixelHeight);
        }
    }

    /// <summary>
    /// Used for both measuring and advancing, so the two agree. A run whose sprite is missing
    /// counts as 0 and leaves no gap.
    /// </summary>
    private float RunWidth(WorldText text, TextRun run, float pixelHeight)
    {
        if (!run.IsSprite)
            return _font.Measure(run.Text, pixelHeight).X;
        return SpriteOf(text, run) is null ? 0f : pixelHeight;
    }

    private static Sprite? SpriteOf(WorldText text, TextRun run)
    {
        var sprites = text.sprites;
        return run.SpriteIndex < sprites.Length ? sprites[run.SpriteIndex] : null;
    }

    /// <summary>A sprite stretched over a screen rectangle (raylib pixels, top-left origin).</summary>
    public void DrawSpriteRect(Sprite sprite, Rectangle destination, RColor tint)
    {
        var texture = _textures.Get(sprite.texture);
        var r = sprite.rect;
        // The texture's top row is engine row height − 1.
        var source = new Rectangle(r.x, sprite.texture.height - r.yMax, r.width, r.height);
        DrawTexturePro(texture, source, destination, Vector2.Zero, 0f, tint);
    }

    private RenderTexture2D RenderTargetOf(EngineRenderTexture texture)
    {
        if (_renderTargets.TryGetValue(texture, out var target))
            return target;
        // The engine's texture is created along with its surface, because
        // ReleaseUnusedRenderTargets drops entries whose isCreated is false.
        texture.Create();
        target = LoadRenderTexture(texture.width, texture.height);
        _renderTargets[texture] = target;
        return target;
    }

    /// <summary>Frees the surfaces of render textures the engine released.</summary>
    public void ReleaseUnusedRenderTargets()
    {
        if (_renderTargets.Count == 0)
            return;
        // Made only when something was released, so ordinary calls allocate nothing; collecting
        // first avoids changing the dictionary while walking it.
        List<EngineRenderTexture>? released = null;
        foreach (var pair in _renderTargets)
        {
            if (!pair.Key.isCreated)
                (released ??= new List<EngineRenderTexture>()).Add(pair.Key);
        }
        if (released is null)
            return;
        foreach (var texture in released)
        {
            UnloadRenderTexture(_renderTargets[texture]);
            _renderTargets.Remove(texture);
        }
    }

    public static RColor ToRaylib(EngineColor c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    /// <summary>
    /// Clamps before scaling, so values outside 0 to 1 cannot wrap round in the byte: 0.5 gives 128
    /// and 1.7 gives 255.
    /// </summary>
    private static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        // Unloads the render textures only; the texture cache and the font were passed in and are
        // not touched here. A second call does nothing.
        foreach (var target in _renderTargets.Values)
            UnloadRenderTexture(target);
        _renderTargets.Clear();
    }
}
