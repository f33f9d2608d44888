/*
 * Wraps a decoded texture in a full-area sprite and converts between such pictures and encoded
 * bytes through the engine's codec. Decode builds a VariableImage from the texture the codec
 * returns, or passes its null on. EncodePng goes the other way from the sprite's texture, so it
 * takes only VariableImage and no other IVariableImage.
 */
using System;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Rendering;

namespace Dwellara.Data.Models;

/// <summary>An image variable's picture: a sprite over the whole texture, pivot at the centre.</summary>
public sealed class VariableImage : IVariableImage
{
    public VariableImage(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        sprite = Sprite.Create(texture, new Rect(0f, 0f, texture.width, texture.height), new Vector2(0.5f, 0.5f));
    }

    public Sprite sprite { get; }

    public Texture2D texture => sprite.texture;

    public int Width => texture.width;

    public int Height => texture.height;
}

/// <summary>Image variables' pictures through the engine's picture codec.</summary>
public sealed class PictureVariableImageCodec : IVariableImageCodec
{
    private readonly IPictureCodec _codec;

    public PictureVariableImageCodec(IPictureCodec codec) => _codec = codec ?? throw new ArgumentNullException(nameof(codec));

    public IVariableImage? Decode(byte[] bytes) =>
        _codec.Decode(bytes ?? throw new ArgumentNullException(nameof(bytes))) is { } texture ? new VariableImage(texture) : null;

    /// <summary>
    /// The null arm has to stand before the discard arm: a type pattern does not match null, and
    /// the last arm calls GetType on the image.
    /// </summary>
    public byte[] EncodePng(IVariableImage image) => image switch
    {
        VariableImage picture => _codec.EncodePng(picture.texture),
        null => throw new ArgumentNullException(nameof(image)),
        _ => throw new ArgumentException($"Only pictures this codec decoded can be encoded, not {image.GetType().Name}.", nameof(image)),
    };
}
