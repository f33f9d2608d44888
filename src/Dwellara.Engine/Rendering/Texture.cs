using System;
using System.Numerics;
using Dwellara.Engine.Mathematics;

namespace Dwellara.Engine.Rendering;

public enum FilterMode
{
    Point,
    Bilinear,
    Trilinear,
}

public enum TextureWrapMode
{
    Repeat,
    Clamp,
}

/// <summary>An image the backend can draw; sizes are in pixels.</summary>
public abstract class Texture
{
    public string name { get; set; } = "";
    public abstract int width { get; }
    public abstract int height { get; }
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Repeat;

    /// <summary>Bumped whenever the backend must upload the texture again.</summary>
    public int updateCount { get; protected set; }
}

/// <summary>
/// An RGBA32 image kept in memory. Row 0 is the bottom row, so pixel (x, y) follows the screen's axes. Pixel changes
/// reach the backend at <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D : Texture
{
    private readonly int _width;
    private readonly int _height;
    private readonly Color32[] _pixels;

    public Texture2D(int width, int height)
    {
        if (width < 1 || height < 1)
            throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height}", "A texture is at least 1x1 pixels.");
        _width = width;
        _height = height;
        _pixels = new Color32[width * height];
    }

    public override int width => _width;
    public override int height => _height;

    public Color32 GetPixel32(int x, int y) => _pixels[Index(x, y)];

    /// <summary>The pixel, with coordinates clamped to the image.</summary>
    public Color GetPixel(int x, int y) => _pixels[Index(Math.Clamp(x, 0, _width - 1), Math.Clamp(y, 0, _height - 1))];

    public void SetPixel(int x, int y, Color color) => _pixels[Index(x, y)] = color;

    /// <summary>A copy of all pixels, bottom row first.</summary>
    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    public void SetPixels32(Color32[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != _pixels.Length)
            throw new ArgumentException($"Expected {_pixels.Length} pixels, got {pixels.Length}.", nameof(pixels));
        pixels.CopyTo(_pixels, 0);
    }

    /// <summary>Every pixel set to one colour.</summary>
    public void Fill(Color color) => Array.Fill(_pixels, (Color32)color);

    /// <summary>The pixels as RGBA bytes, bottom row first.</summary>
    public byte[] GetRawTextureData()
    {
        var bytes = new byte[_pixels.Length * 4];
        for (var i = 0; i < _pixels.Length; i++)
        {
            var p = _pixels[i];
            bytes[i * 4] = p.r;
            bytes[i * 4 + 1] = p.g;
            bytes[i * 4 + 2] = p.b;
            bytes[i * 4 + 3] = p.a;
        }
        return bytes;
    }

    public void LoadRawTextureData(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length != _pixels.Length * 4)
            throw new ArgumentException($"Expected {_pixels.Length * 4} bytes of RGBA, got {data.Length}.", nameof(data));
        for (var i = 0; i < _pixels.Length; i++)
            _pixels[i] = new Color32(data[i * 4], data[i * 4 + 1], data[i * 4 + 2], data[i * 4 + 3]);
    }

    /// <summary>Hands the changed pixels to the backend.</summary>
    public void Apply() => updateCount++;

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height)
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y})", $"The texture is {_width}x{_height}.");
        return y * _width + x;
    }
}

/// <summary>A texture the backend draws a camera into; the backend makes its surface at the first draw.</summary>
public sealed class RenderTexture : Texture
{
    private readonly int _width;
    private readonly int _height;

    public RenderTexture(int width, int height, int depth = 24)
    {
        if (width < 1 || height < 1)
            throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height}", "A render texture is at least 1x1 pixels.");
        if (depth is not (0 or 16 or 24 or 32))
            throw new ArgumentOutOfRangeException(nameof(depth), depth, "A depth buffer has 0, 16, 24 or 32 bits.");
        _width = width;
        _height = height;
        this.depth = depth;
    }

    public override int width => _width;
    public override int height => _height;
    public int depth { get; }

    /// <summary>True between <see cref="Create"/> and <see cref="Release"/>.</summary>
    public bool isCreated { get; private set; }

    public bool IsCreated() => isCreated;

    public bool Create()
    {
        if (!isCreated)
        {
            isCreated = true;
            updateCount++;
        }
        return true;
    }

    /// <summary>Asks the backend to free the surface; a later draw makes it again.</summary>
    public void Release()
    {
        if (isCreated)
        {
            isCreated = false;
            updateCount++;
        }
    }
}

/// <summary>A rectangle of a texture with a pivot and nine-slice border.</summary>
public sealed class Sprite
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
    }

    public string name { get; set; } = "";
    public Texture2D texture { get; }

    /// <summary>The sprite's part of the texture in pixels.</summary>
    public Rect rect { get; }

    public Rect textureRect => rect;

    /// <summary>The pivot in pixels from the rect's bottom-left corner.</summary>
    public Vector2 pivot { get; }

    public float pixelsPerUnit { get; }

    /// <summary>Left, bottom, right and top border in pixels, for nine-slicing.</summary>
    public Vector4 border { get; }

    /// <summary>The size in world units at <see cref="pixelsPerUnit"/>.</summary>
    public Bounds bounds
    {
        get
        {
            var size = new Vector3(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit, 0f);
            var centre = new Vector3((rect.width / 2f - pivot.X) / pixelsPerUnit, (rect.height / 2f - pivot.Y) / pixelsPerUnit, 0f);
            return new Bounds(centre, size);
        }
    }

    /// <summary>A sprite over rect of texture; pivot is normalised (0..1 of the rect), border in pixels.</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.x < 0f || rect.y < 0f || rect.xMax > texture.width || rect.yMax > texture.height || rect.width <= 0f || rect.height <= 0f)
            throw new ArgumentException($"The rect {rect} is not inside the {texture.width}x{texture.height} texture.", nameof(rect));
        if (!(pixelsPerUnit > 0f))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "Pixels per unit are above zero.");
        if (border.X < 0f || border.Y < 0f || border.Z < 0f || border.W < 0f || border.X + border.Z > rect.width || border.Y + border.W > rect.height)
            throw new ArgumentException($"The border {border} does not fit the rect {rect}.", nameof(border));
        return new Sprite(texture, rect, new Vector2(pivot.X * rect.width, pivot.Y * rect.height), pixelsPerUnit, border)
        {
            name = texture.name,
        };
    }
}
