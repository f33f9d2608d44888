using System;
using System.Numerics;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Gui;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.UI;

namespace Dwellara.Engine.Raylib.Drawing;

/// <summary>
/// Sends the UI toolkit's draw list (back to front) and then the immediate-mode GUI's (in call order) to a target,
/// in top-left screen pixels: sliced images as nine parts, radial fills as triangle fans, texts one run per call,
/// generated icons painted once with their initials drawn on top. Allocates nothing once warm.
/// </summary>
public sealed class UiDrawWalk
{
    /// <summary>Initials over a generated tile, as a share of the tile's height.</summary>
    public const float InitialsScale = 0.42f;

    private static readonly Rect Whole = new(0f, 0f, 1f, 1f);

    private readonly IconPainter _icons = new();
    private readonly Vector2[] _fan = new Vector2[8];
    private bool _clipped;
    private Rect _clip;

    /// <summary>Draws the engine's canvases, then its GUI.</summary>
    public void Draw(EngineLoop engine, IUiDrawTarget target)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var toolkit = UiToolkit.For(engine);
        Draw(toolkit.DrawList, GuiRuntime.For(engine).DrawList, toolkit.TextMetric, AssetLibrary.For(engine).Sprites, target);
    }

    public void Draw(UiDrawList canvases, GuiDrawList gui, ITextMetric metric, SpriteLibrary? sprites, IUiDrawTarget target)
    {
        ArgumentNullException.ThrowIfNull(canvases);
        ArgumentNullException.ThrowIfNull(gui);
        ArgumentNullException.ThrowIfNull(metric);
        ArgumentNullException.ThrowIfNull(target);
        _clipped = false;
        _clip = default;
        float height = canvases.screenHeight;
        var items = canvases.Items;
        for (var i = 0; i < items.Length; i++)
            DrawItem(canvases, items[i], height, metric, sprites, target);
        var commands = gui.Commands;
        for (var i = 0; i < commands.Length; i++)
            DrawCommand(commands[i], metric, sprites, target);
        Clip(false, default, target);
    }

    private void Clip(bool clipped, Rect area, IUiDrawTarget target)
    {
        if (clipped == _clipped && (!clipped || area == _clip))
            return;
        _clipped = clipped;
        _clip = area;
        target.SetClip(clipped, area);
    }

    private void DrawItem(UiDrawList list, in UiDrawItem item, float height, ITextMetric metric, SpriteLibrary? sprites, IUiDrawTarget target)
    {
        if (item.color.a <= 0f)
            return;
        Clip(item.clipped, item.clipped ? UiDrawItem.TopLeft(item.clipRect, height) : default, target);
        var rect = UiDrawItem.TopLeft(item.rect, height);
        var turned = item.rotation != 0f;
        if (turned)
            target.PushRotation(rect.center, -item.rotation);
        switch (item.kind)
        {
            case UiDrawKind.Image:
                DrawImageItem(item, rect, height, metric, sprites, target);
                break;
            case UiDrawKind.InlineSprite:
                if (item.sprite is { } inline)
                    DrawSprite(inline, rect, item.uv, item.color, metric, sprites, target);
                break;
            case UiDrawKind.RawImage:
                target.DrawImage(item.texture, rect, item.uv, item.color);
                break;
            case UiDrawKind.Text:
                if (!string.IsNullOrEmpty(item.text))
                    target.DrawText(item.text, new Vector2(rect.x, rect.y + (rect.height - item.fontSize) / 2f), item.fontSize, item.color, item.bold, metric);
                break;
            case UiDrawKind.Mesh:
                DrawMesh(list, item, height, target);
                break;
        }
        if (turned)
            target.PopRotation();
    }

    private void DrawImageItem(in UiDrawItem item, Rect rect, float height, ITextMetric metric, SpriteLibrary? sprites, IUiDrawTarget target)
    {
        var sprite = item.sprite;
        if (sprite is null)
        {
            if (item.imageType == Image.Type.Filled && IsRadial(item.fillMethod))
                DrawRadial(item, null, height, target);
            else
                target.DrawImage(null, rect, Whole, item.color);
            return;
        }
        var icon = _icons.Prepare(sprite, sprites);
        if (item.imageType == Image.Type.Sliced && item.border != Vector4.Zero)
            DrawSliced(sprite, rect, item.border, item.color, target);
        else if (item.imageType == Image.Type.Filled && IsRadial(item.fillMethod))
            DrawRadial(item, sprite, height, target);
        else
            target.DrawImage(sprite.texture, rect, TextureUv(sprite, item.uv), item.color);
        if (icon is { Shape: IconShape.Initials })
            DrawInitials(icon.Initials, rect, item.color, metric, target);
    }

    private void DrawSprite(Sprite sprite, Rect rect, Rect uv, Color color, ITextMetric metric, SpriteLibrary? sprites, IUiDrawTarget target)
    {
        var icon = _icons.Prepare(sprite, sprites);
        target.DrawImage(sprite.texture, rect, TextureUv(sprite, uv), color);
        if (icon is { Shape: IconShape.Initials })
            DrawInitials(icon.Initials, rect, color, metric, target);
    }

    private static void DrawInitials(string initials, Rect rect, Color tint, ITextMetric metric, IUiDrawTarget target)
    {
        var size = MathF.Min(rect.width, rect.height) * InitialsScale;
        if (size < 1f || initials.Length == 0)
            return;
        var width = 0f;
        for (var i = 0; i < initials.Length; i++)
            width += metric.CharacterWidth(initials[i], size, true);
        var position = new Vector2(rect.center.X - width / 2f, rect.center.Y - size / 2f);
        target.DrawText(initials, position, size, new Color(1f, 1f, 1f, tint.a), true, metric);
    }

    /// <summary>A part of a sprite (fractions of its region, +Y up) as fractions of its texture.</summary>
    public static Rect TextureUv(Sprite sprite, Rect uv)
    {
        var r = sprite.rect;
        float tw = sprite.texture.width, th = sprite.texture.height;
        return new Rect((r.x + uv.x * r.width) / tw, (r.y + uv.y * r.height) / th, uv.width * r.width / tw, uv.height * r.height / th);
    }

    /// <summary>Nine parts: the corners keep the border's screen size, the edges and the middle stretch.</summary>
    public static void DrawSliced(Sprite sprite, Rect rect, Vector4 border, Color color, IUiDrawTarget target)
    {
        // Borders wider than the rect shrink together.
        float left = border.X, bottom = border.Y, right = border.Z, top = border.W;
        if (left + right > rect.width && left + right > 0f)
        {
            var k = rect.width / (left + right);
            left *= k;
            right *= k;
        }
        if (top + bottom > rect.height && top + bottom > 0f)
        {
            var k = rect.height / (top + bottom);
            top *= k;
            bottom *= k;
        }
        var s = sprite.rect;
        var b = sprite.border;
        float tw = sprite.texture.width, th = sprite.texture.height;
        Span<float> xs = stackalloc float[] { rect.x, rect.x + left, rect.xMax - right, rect.xMax };
        Span<float> ys = stackalloc float[] { rect.y, rect.y + top, rect.yMax - bottom, rect.yMax };
        Span<float> us = stackalloc float[] { s.x / tw, (s.x + b.X) / tw, (s.xMax - b.Z) / tw, s.xMax / tw };
        // Screen rows run down, texture rows up: the top screen row is the sprite's top.
        Span<float> vs = stackalloc float[] { s.yMax / th, (s.yMax - b.W) / th, (s.y + b.Y) / th, s.y / th };
        for (var row = 0; row < 3; row++)
        {
            var h = ys[row + 1] - ys[row];
            if (h <= 0f)
                continue;
            for (var column = 0; column < 3; column++)
            {
                var w = xs[column + 1] - xs[column];
                if (w <= 0f)
                    continue;
                var uv = new Rect(us[column], vs[row + 1], us[column + 1] - us[column], vs[row] - vs[row + 1]);
                target.DrawImage(sprite.texture, new Rect(xs[column], ys[row], w, h), uv, color);
            }
        }
    }

    private static bool IsRadial(Image.FillMethod method) =>
        method is Image.FillMethod.Radial90 or Image.FillMethod.Radial180 or Image.FillMethod.Radial360;

    // A fan from the fill's centre through the rect's edge, corners included, so each piece lies on one edge.
    private void DrawRadial(in UiDrawItem item, Sprite? sprite, float height, IUiDrawTarget target)
    {
        var amount = Math.Clamp(item.fillAmount, 0f, 1f);
        if (amount <= 0f)
            return;
        var r = item.rect;
        RadialArc(item.fillMethod, item.fillOrigin, r, out var centre, out var start, out var range);
        // Clockwise runs back from the arc's far end.
        if (item.fillClockwise)
            start += range;
        var sweep = range * amount * (item.fillClockwise ? -1f : 1f);
        var count = 0;
        _fan[count++] = Edge(r, centre, start);
        // Corners in sweep order (at most four inside any sweep), then the end.
        Span<float> corners = stackalloc float[4];
        var cornerCount = 0;
        Span<Vector2> points = stackalloc Vector2[] { new(r.x, r.y), new(r.xMax, r.y), new(r.xMax, r.yMax), new(r.x, r.yMax) };
        for (var i = 0; i < 4; i++)
        {
            if (points[i] == centre)
                continue;
            var angle = MathF.Atan2(points[i].Y - centre.Y, points[i].X - centre.X) * Mathf.Rad2Deg;
            // How far along the sweep the corner lies.
            var along = sweep >= 0f ? Wrap(angle - start) : Wrap(start - angle);
            if (along > 0.001f && along < MathF.Abs(sweep) - 0.001f)
                corners[cornerCount++] = along;
        }
        corners[..cornerCount].Sort();
        for (var i = 0; i < cornerCount; i++)
            _fan[count++] = Edge(r, centre, start + MathF.Sign(sweep) * corners[i]);
        _fan[count++] = Edge(r, centre, start + sweep);

        var texture = sprite?.texture;
        var uvRect = sprite is null ? Whole : TextureUv(sprite, Whole);
        var middle = Corner(centre, r, uvRect, height, item.color);
        for (var i = 0; i + 1 < count; i++)
            target.DrawTriangle(middle, Corner(_fan[i], r, uvRect, height, item.color), Corner(_fan[i + 1], r, uvRect, height, item.color), texture);
    }

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        return degrees < 0f ? degrees + 360f : degrees;
    }

    /// <summary>Where a radial fill turns about, where it starts (degrees, counter-clockwise from +X) and how far it goes.</summary>
    public static void RadialArc(Image.FillMethod method, int origin, Rect r, out Vector2 centre, out float start, out float range)
    {
        switch (method)
        {
            case Image.FillMethod.Radial90:
                // Origins: bottom-left, top-left, top-right, bottom-right.
                (centre, start) = (origin & 3) switch
                {
                    1 => (new Vector2(r.x, r.yMax), -90f),
                    2 => (new Vector2(r.xMax, r.yMax), 180f),
                    3 => (new Vector2(r.xMax, r.y), 90f),
                    _ => (new Vector2(r.x, r.y), 0f),
                };
                range = 90f;
                break;
            case Image.FillMethod.Radial180:
                // Origins: bottom, left, top, right; the half disc opens away from that edge.
                (centre, start) = (origin & 3) switch
                {
                    1 => (new Vector2(r.x, r.center.Y), -90f),
                    2 => (new Vector2(r.center.X, r.yMax), 180f),
                    3 => (new Vector2(r.xMax, r.center.Y), 90f),
                    _ => (new Vector2(r.center.X, r.y), 0f),
                };
                range = 180f;
                break;
            default:
                // Origins: bottom, right, top, left.
                centre = r.center;
                start = (origin & 3) switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => -90f };
                range = 360f;
                return;
        }
    }

    // Where a ray from the centre at an angle leaves the rect.
    private static Vector2 Edge(Rect r, Vector2 centre, float degrees)
    {
        var radians = degrees * Mathf.Deg2Rad;
        var d = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        var t = float.MaxValue;
        if (d.X > 1e-6f)
            t = MathF.Min(t, (r.xMax - centre.X) / d.X);
        else if (d.X < -1e-6f)
            t = MathF.Min(t, (r.x - centre.X) / d.X);
        if (d.Y > 1e-6f)
            t = MathF.Min(t, (r.yMax - centre.Y) / d.Y);
        else if (d.Y < -1e-6f)
            t = MathF.Min(t, (r.y - centre.Y) / d.Y);
        return t == float.MaxValue ? centre : centre + d * MathF.Max(0f, t);
    }

    private static UiVertex Corner(Vector2 p, Rect r, Rect uv, float height, Color color)
    {
        var fx = r.width > 0f ? (p.X - r.x) / r.width : 0f;
        var fy = r.height > 0f ? (p.Y - r.y) / r.height : 0f;
        return new UiVertex(new Vector2(p.X, height - p.Y), new Vector2(uv.x + fx * uv.width, uv.y + fy * uv.height), color);
    }

    private static void DrawMesh(UiDrawList list, in UiDrawItem item, float height, IUiDrawTarget target)
    {
        var vertices = list.Vertices;
        var indices = list.Indices;
        var texture = item.texture ?? item.sprite?.texture;
        var end = Math.Min(item.indexStart + item.indexCount, indices.Length);
        for (var i = item.indexStart; i + 2 < end; i += 3)
        {
            if (!TryVertex(vertices, item, indices[i], height, out var a) || !TryVertex(vertices, item, indices[i + 1], height, out var b)
                || !TryVertex(vertices, item, indices[i + 2], height, out var c))
                continue;
            target.DrawTriangle(a, b, c, texture);
        }
    }

    private static bool TryVertex(ReadOnlySpan<UiDrawVertex> vertices, in UiDrawItem item, int index, float height, out UiVertex vertex)
    {
        vertex = default;
        if (index < 0 || index >= item.vertexCount || item.vertexStart + index >= vertices.Length)
            return false;
        var v = vertices[item.vertexStart + index];
        // The item's colour carries the group alpha and tint; the vertex its own colour.
        vertex = new UiVertex(new Vector2(v.position.X, height - v.position.Y), v.uv, v.color * item.color);
        return true;
    }

    private void DrawCommand(in GuiDrawCommand command, ITextMetric metric, SpriteLibrary? sprites, IUiDrawTarget target)
    {
        if (command.color.a <= 0f)
            return;
        Clip(command.clipped, command.clipRect, target);
        var rect = command.rect;
        switch (command.kind)
        {
            case GuiDrawKind.Background:
                if (command.sprite is not { } background)
                    target.DrawImage(null, rect, Whole, command.color);
                else if (command.border is { } b && (b.left | b.right | b.top | b.bottom) != 0)
                {
                    _icons.Prepare(background, sprites);
                    // A GUI border is in pixels of the sprite and of the screen alike.
                    DrawSliced(background, rect, new Vector4(b.left, b.bottom, b.right, b.top), command.color, target);
                }
                else
                    DrawSprite(background, rect, Whole, command.color, metric, sprites, target);
                break;
            case GuiDrawKind.Image:
                if (command.sprite is { } image)
                    DrawSprite(image, rect, Whole, command.color, metric, sprites, target);
                break;
            case GuiDrawKind.Text:
                if (!string.IsNullOrEmpty(command.text))
                    target.DrawText(command.text, new Vector2(rect.x, rect.y + (rect.height - command.fontSize) / 2f), command.fontSize, command.color, false, metric);
                break;
            case GuiDrawKind.Caret:
                target.DrawImage(null, rect, Whole, command.color);
                break;
        }
    }
}
