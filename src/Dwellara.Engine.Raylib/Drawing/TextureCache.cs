using System;
using System.Collections.Generic;
using Dwellara.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineTexture2D = Dwellara.Engine.Rendering.Texture2D;
using RTexture2D = Raylib_cs.Texture2D;

namespace Dwellara.Engine.Raylib.Drawing;

/// <summary>
/// The GPU copies of engine textures: uploaded on first use with the rows flipped (the engine's row 0 is the bottom
/// row, raylib's the top), uploaded again when the texture's update count moves, unloaded in <see cref="Dispose"/>.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<EngineTexture2D, Entry> _entries = new();
    private byte[] _staging = Array.Empty<byte>();

    public int Count => _entries.Count;

    public RTexture2D Get(EngineTexture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (_entries.TryGetValue(texture, out var entry))
        {
            if (entry.Version == texture.updateCount)
                return entry.Texture;
            Upload(texture, entry.Texture);
            _entries[texture] = new Entry(entry.Texture, texture.updateCount);
            return entry.Texture;
        }
        var made = Upload(texture, null);
        _entries[texture] = new Entry(made, texture.updateCount);
        return made;
    }

    /// <summary>RGBA bytes top row first, as raylib takes them.</summary>
    public static void FlipRows(byte[] bottomFirst, int width, int height, byte[] into)
    {
        ArgumentNullException.ThrowIfNull(bottomFirst);
        ArgumentNullException.ThrowIfNull(into);
        var row = width * 4;
        if (bottomFirst.Length != row * height || into.Length < row * height)
            throw new ArgumentException($"Expected {row * height} bytes for {width}x{height}.", nameof(bottomFirst));
        for (var y = 0; y < height; y++)
            Buffer.BlockCopy(bottomFirst, y * row, into, (height - 1 - y) * row, row);
    }

    private unsafe RTexture2D Upload(EngineTexture2D texture, RTexture2D? existing)
    {
        int w = texture.width, h = texture.height;
        if (_staging.Length < w * h * 4)
            _staging = new byte[w * h * 4];
        FlipRows(texture.GetRawTextureData(), w, h, _staging);
        fixed (byte* pixels = _staging)
        {
            RTexture2D result;
            if (existing is { } current)
            {
                UpdateTexture(current, pixels);
                result = current;
            }
            else
            {
                var image = new Image { Data = pixels, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                result = LoadTextureFromImage(image);
            }
            SetTextureFilter(result, texture.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            SetTextureWrap(result, texture.wrapMode == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
            return result;
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
            UnloadTexture(entry.Texture);
        _entries.Clear();
    }

    private readonly record struct Entry(RTexture2D Texture, int Version);
}
