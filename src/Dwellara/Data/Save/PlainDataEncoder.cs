using System;

namespace Dwellara.Data.Save;

/// <summary>Stores the save text as its UTF-8 bytes.</summary>
public sealed class PlainDataEncoder : ISaveDataEncoder
{
    public byte[] EncodeData(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return SaveText.Encoding.GetBytes(text);
    }

    public string DecodeData(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return SaveText.Encoding.GetString(bytes);
    }
}
