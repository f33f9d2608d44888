namespace Dwellara.Data.Models;

/// <summary>Picture decoding and PNG encoding.</summary>
public interface IVariableImageCodec
{
    /// <summary>A sprite over the whole picture with its pivot at the centre; null when the bytes are no PNG or JPEG.</summary>
    IVariableImage? Decode(byte[] bytes);

    byte[] EncodePng(IVariableImage image);
}
