using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.InteropServices;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Rendering;

namespace Dwellara.Engine.UI;

/// <summary>What a draw item is.</summary>
public enum UiDrawKind
{
    /// <summary>An image: a sprite (or a plain rect when it has none), simple, sliced or filled.</summary>
    Image,
    /// <summary>A run of text in one style, in its line box.</summary>
    Text,
    /// <summary>An inline sprite of a text (&lt;sprite=n&gt;).</summary>
    InlineSprite,
    /// <summary>Triangles of a custom graphic, in <see cref="UiDrawList.Vertices"/> and <see cref="UiDrawList.Indices"/>.</summary>
    Mesh,
    /// <summary>A texture or render texture over <see cref="UiDrawItem.uv"/> (which may repeat beyond 0..1).</summary>
    RawImage,
}

/// <summary>
/// One thing to draw, in screen pixels with the origin at the bottom-left and +Y up (flip with
/// <see cref="UiDrawItem.TopLeft"/>). The rect is the unrotated box placed at its screen centre; rotate it by
/// <see cref="rotation"/> degrees counter-clockwise about its centre. Colours are final (graphic colour, tint and
/// every group alpha applied).
/// </summary>
public struct UiDrawItem
{
    public UiDrawKind kind;
    /// <summary>The graphic that made the item.</summary>
    public Graphic source;
    public Rect rect;
    public float rotation;
    public Color color;

    /// <summary>The image's or the inline sprite's sprite; null draws a plain rect (white texture).</summary>
    public Sprite? sprite;
    /// <summary>A raw image's texture (null draws white).</summary>
    public Texture? texture;
    /// <summary>The graphic's material; null is the default UI material.</summary>
    public Material? material;
    public Image.Type imageType;
    /// <summary>Sliced: the border in screen pixels (left, bottom, right, top).</summary>
    public Vector4 border;
    /// <summary>The part of the sprite to draw, as fractions of its region (+Y up).</summary>
    public Rect uv;
    public Image.FillMethod fillMethod;
    public float fillAmount;
    public int fillOrigin;
    public bool fillClockwise;

    public string? text;
    /// <summary>Font size in screen pixels.</summary>
    public float fontSize;
    public bool bold;
    /// <summary>The inline sprite's index in the label's sprite list.</summary>
    public int spriteIndex;

    /// <summary>True when drawing is clipped to <see cref="clipRect"/> (masks).</summary>
    public bool clipped;
    public Rect clipRect;

    public int vertexStart;
    public int vertexCount;
    public int indexStart;
    public int indexCount;

    /// <summary>The draw key: sorting layer rank, sorting order and pre-order depth in the canvas.</summary>
    public int sortingLayer;
    public int sortingOrder;
    public int depth;

    /// <summary>A rect from bottom-left, +Y up coordinates to top-left, +Y down ones.</summary>
    public static Rect TopLeft(Rect rect, float screenHeight) => new(rect.x, screenHeight - rect.y - rect.height, rect.width, rect.height);
}

/// <summary>A mesh vertex in screen pixels (bottom-left origin).</summary>
public readonly struct UiDrawVertex
{
    public UiDrawVertex(Vector2 position, Color color, Vector2 uv)
    {
        this.position = position;
        this.color = color;
        this.uv = uv;
    }

    public Vector2 position { get; }
    public Color color { get; }
    public Vector2 uv { get; }
}

/// <summary>
/// The UI of the last frame in drawing order (back to front), rebuilt at each frame's UI rebuild step and by
/// <see cref="Canvas.ForceUpdateCanvases"/>. The buffers are reused: read them after a frame, keep no spans.
/// </summary>
public sealed class UiDrawList
{
    private readonly List<UiDrawItem> _items = new(256);
    private readonly List<UiDrawVertex> _vertices = new();
    private readonly List<int> _indices = new();

    public int Count => _items.Count;

    public ReadOnlySpan<UiDrawItem> Items => CollectionsMarshal.AsSpan(_items);

    public ReadOnlySpan<UiDrawVertex> Vertices => CollectionsMarshal.AsSpan(_vertices);

    public ReadOnlySpan<int> Indices => CollectionsMarshal.AsSpan(_indices);

    /// <summary>Screen size the list was built for.</summary>
    public int screenWidth { get; internal set; }

    public int screenHeight { get; internal set; }

    public ref readonly UiDrawItem this[int index] => ref CollectionsMarshal.AsSpan(_items)[index];

    internal void Clear()
    {
        _items.Clear();
        _vertices.Clear();
        _indices.Clear();
    }

    internal void Add(in UiDrawItem item) => _items.Add(item);

    internal int VertexCount => _vertices.Count;

    internal int IndexCount => _indices.Count;

    internal void AddVertex(in UiDrawVertex vertex) => _vertices.Add(vertex);

    internal void AddIndex(int index) => _indices.Add(index);
}
