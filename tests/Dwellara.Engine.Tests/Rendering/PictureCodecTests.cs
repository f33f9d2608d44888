/*
 * Checks that the picture codec turns PNG and JPEG bytes into textures, writes a texture back as
 * PNG, and answers null for bytes it cannot fully read. Pixels makes one small picture, which Png
 * and Jpeg encode with a separate image-writing library, so decoding is not tested against the
 * codec's own output alone. Broken derives its damaged inputs from those same encoded bytes.
 */
using System;
using System.IO;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Rendering;
using StbImageWriteSharp;
using Xunit;

namespace Dwellara.Engine.Tests.Rendering;

public sealed class PictureCodecTests
{
    private const int Width = 6;
    private const int Height = 4;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no codec is shared between
    /// cases.
    /// </summary>
    private readonly ManagedPictureCodec _codec = new();

    /// <summary>A picture, top row first as files hold it: left half red, right half blue, the top row white.</summary>
    private static byte[] Pixels()
    {
        var rgba = new byte[Width * Height * 4];
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                // Four bytes per pixel, row by row: x = 3, y = 1 gives (1 × 6 + 3) × 4 = 36, the
                // first blue pixel.
                var i = (y * Width + x) * 4;
                var (r, g, b) = y == 0 ? (255, 255, 255) : x < Width / 2 ? (255, 0, 0) : (0, 0, 255);
                rgba[i] = (byte)r;
                rgba[i + 1] = (byte)g;
                rgba[i + 2] = (byte)b;
                rgba[i + 3] = 255;
            }
        }
        return rgba;
    }

    private static byte[] Png()
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(Pixels(), Width, Height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    private static byte[] Jpeg()
    {
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(Pixels(), Width, Height, ColorComponents.RedGreenBlueAlpha, stream, 100);
        return stream.ToArray();
    }

    /// <summary>
    /// Compares red, green and blue but not alpha. The limits are clamped to a byte's range: with
    /// tolerance 60, an expected 255 accepts 195 to 255 and an expected 0 accepts 0 to 60.
    /// </summary>
    private static void AssertNear(Color32 expected, Color32 actual, int tolerance)
    {
        Assert.InRange(actual.r, Math.Max(0, expected.r - tolerance), Math.Min(255, expected.r + tolerance));
        Assert.InRange(actual.g, Math.Max(0, expected.g - tolerance), Math.Min(255, expected.g + tolerance));
        Assert.InRange(actual.b, Math.Max(0, expected.b - tolerance), Math.Min(255, expected.b + tolerance));
    }

    [Theory]
    [InlineData("png", 0)]
    [InlineData("jpeg", 60)]
    public void APicture_DecodesToATexture_WithItsSize_AndItsTopRowOnTop(string format, int tolerance)
    {
        // PNG is lossless and must match exactly. JPEG is lossy even at quality 100, and this
        // picture's hard colour edges all fall within one 8 × 8 block, hence its wide tolerance.
        var texture = _codec.Decode(format == "png" ? Png() : Jpeg());

        Assert.NotNull(texture);
        Assert.Equal(Width, texture!.width);
        Assert.Equal(Height, texture.height);
        // Texture rows run bottom first: the file's top (white) row is the texture's last.
        AssertNear(new Color32(255, 255, 255, 255), texture.GetPixel32(0, Height - 1), tolerance);
        AssertNear(new Color32(255, 0, 0, 255), texture.GetPixel32(0, 0), tolerance);
        AssertNear(new Color32(0, 0, 255, 255), texture.GetPixel32(Width - 1, 0), tolerance);
    }

    [Fact]
    public void ATexture_EncodedAsPng_DecodesToTheSamePixels()
    {
        var texture = _codec.Decode(Png())!;

        // Encoding has to undo the row flip made by decoding; if only one of them flipped, the
        // white row would come back at the wrong end.
        var again = _codec.Decode(_codec.EncodePng(texture));

        Assert.NotNull(again);
        Assert.Equal(texture.GetPixels32(), again!.GetPixels32());
    }

    public static TheoryData<string, byte[]> Broken()
    {
        var png = Png();
        var jpeg = Jpeg();
        // Cloned because the cases below still cut pieces from the intact bytes.
        var hugePng = (byte[])png.Clone();
        // The header's width, big-endian right after "IHDR": 100,000 pixels.
        hugePng[16] = 0;
        // The width starts at byte 16, after the 8-byte signature, 4-byte chunk length and 4-byte
        // chunk type. Its value is 1 × 65536 + 0x86 × 256 + 0xA0 = 100,000.
        hugePng[17] = 1;
        hugePng[18] = 0x86;
        hugePng[19] = 0xA0;
        return new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "text", "<html>Not found</html>"u8.ToArray() },
            { "gif", "GIF89a\x01\x00\x01\x00\x00\x00\x00;"u8.ToArray() },
            { "png signature only", png[..8] },
            { "png cut in half", png[..(png.Length / 2)] },
            { "jpeg cut after its header", jpeg[..20] },
            { "png far too wide", hugePng },
        };
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void BytesThatAreNoWholePngOrJpeg_AreRefused(string what, byte[] bytes)
    {
        // Refusal means a null result; an exception from Decode would fail the case too. The label
        // names the broken input in the failure message.
        Assert.True(_codec.Decode(bytes) is null, what);
    }
}
