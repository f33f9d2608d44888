using System;
using System.Text;

namespace Dwellara.Engine.Assets;

/// <summary>A built-in text or binary resource; its text is the bytes read as UTF-8 (a byte-order mark is skipped).</summary>
public sealed class TextAsset
{
    private readonly byte[] _bytes;
    private string? _text;

    public TextAsset(string name, byte[] bytes)
    {
        this.name = name ?? throw new ArgumentNullException(nameof(name));
        _bytes = bytes ?? throw new ArgumentNullException(nameof(bytes));
    }

    public TextAsset(string name, string text) : this(name, Encoding.UTF8.GetBytes(text ?? throw new ArgumentNullException(nameof(text))))
    {
        _text = text;
    }

    public string name { get; }

    public string text => _text ??= Decode(_bytes);

    /// <summary>A copy of the bytes.</summary>
    public byte[] bytes => (byte[])_bytes.Clone();

    public override string ToString() => text;

    private static string Decode(byte[] bytes)
    {
        var start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }
}
