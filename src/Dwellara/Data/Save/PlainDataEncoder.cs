/*
 * Keeps the save readable as plain text, using the shared SaveText encoding in both directions so
 * that decoding matches encoding.
 */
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

    public int EncodeData(ReadOnlySpan<byte> utf8, ref byte[] buffer)
    {
        // The buffer only grows, so it may be longer than the text; callers must use just the
        // returned length.
        if (buffer.Length < utf8.Length)
            buffer = new byte[utf8.Length];
        utf8.CopyTo(buffer);
        return utf8.Length;
    }

    public string DecodeData(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return SaveText.Encoding.GetString(bytes);
    }
}
