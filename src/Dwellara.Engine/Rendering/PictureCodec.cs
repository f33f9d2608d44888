using System;
using System.IO;
using StbImageSharp;
using StbImageWriteSharp;

namespace Dwellara.Engine.Rendering;

/// <summary>Turns picture files into textures and textures into PNG files; needs no window.</summary>
public interface IPictureCodec
{
    /// <summary>
    /// The PNG or JPEG picture in the bytes as an RGBA texture; null when the bytes are neither, are broken, or
    /// describe a picture larger than <see cref="ManagedPictureCodec.MaxSide"/> on a side.
    /// </summary>
    Texture2D? Decode(byte[] bytes);

    /// <summary>The texture as a PNG file (RGBA, 8 bits a channel).</summary>
    byte[] EncodePng(Texture2D texture);
}

/// <summary>The picture codec in managed code (a port of the stb image reader and writer).</summary>
public sealed class ManagedPictureCodec : IPictureCodec
{
    /// <summary>Pictures wider or taller than this are refused before they are unpacked.</summary>
    public const int MaxSide = 8192;

    private static ReadOnlySpan<byte> PngSignature => new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>PNG or JPEG, judged by the file's own signature.</summary>
    public static bool IsPngOrJpeg(ReadOnlySpan<byte> bytes) =>
        bytes.StartsWith(PngSignature) || (bytes.Length >= 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF);

    public Texture2D? Decode(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (!IsPngOrJpeg(bytes))
            return null;
        try
        {
            StbImageSharp.ImageInfo? info;
            using (var stream = new MemoryStream(bytes, writable: false))
                info = StbImageSharp.ImageInfo.FromStream(stream);
            if (info is not { Width: > 0 and <= MaxSide, Height: > 0 and <= MaxSide })
                return null;
            var image = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            if (image is null || image.Width != info.Value.Width || image.Height != info.Value.Height
                || image.Data is null || image.Data.Length != image.Width * image.Height * 4)
                return null;
            var texture = new Texture2D(image.Width, image.Height);
            texture.LoadRawTextureData(FlipRows(image.Data, image.Width, image.Height));
            texture.Apply();
            return texture;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Whatever the reader throws on truncated or malformed data means: not a usable picture.
            return null;
        }
    }

    public byte[] EncodePng(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(FlipRows(texture.GetRawTextureData(), texture.width, texture.height), texture.width, texture.height,
            StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    // Files run top row first; textures bottom row first.
    private static byte[] FlipRows(byte[] rgba, int width, int height)
    {
        var flipped = new byte[rgba.Length];
        var row = width * 4;
        for (var y = 0; y < height; y++)
            Buffer.BlockCopy(rgba, y * row, flipped, (height - 1 - y) * row, row);
        return flipped;
    }
}
