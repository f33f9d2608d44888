using System;

namespace Dwellara.Data.Save;

/// <summary>Turns the save text into the local file's bytes and back.</summary>
public interface ISaveDataEncoder
{
    byte[] EncodeData(string text);

    /// <summary>
    /// Encodes UTF-8 text into <paramref name="buffer"/>, growing it when it is too small, and gives the encoded length;
    /// the bytes are those <see cref="EncodeData(string)"/> gives for the same text.
    /// </summary>
    int EncodeData(ReadOnlySpan<byte> utf8, ref byte[] buffer)
    {
        var bytes = EncodeData(SaveText.Encoding.GetString(utf8));
        if (buffer.Length < bytes.Length)
            buffer = new byte[bytes.Length];
        bytes.CopyTo(buffer, 0);
        return bytes.Length;
    }

    /// <summary>Throws when the bytes are not a file this encoder wrote.</summary>
    string DecodeData(byte[] bytes);
}
