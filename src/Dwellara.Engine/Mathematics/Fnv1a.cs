using System;
using System.Buffers;
using System.Text;

namespace Dwellara.Engine.Mathematics;

/// <summary>32-bit FNV-1a over the UTF-8 bytes of a text (the animator's parameter hash).</summary>
public static class Fnv1a
{
    private const uint OffsetBasis = 2166136261;
    private const uint Prime = 16777619;
    private const int StackBytes = 256;

    public static int Hash(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        // Hashed from a stack or pooled buffer: called every frame with parameter names.
        var size = Encoding.UTF8.GetMaxByteCount(text.Length);
        byte[]? rented = size > StackBytes ? ArrayPool<byte>.Shared.Rent(size) : null;
        Span<byte> buffer = rented ?? stackalloc byte[StackBytes];
        try
        {
            var written = Encoding.UTF8.GetBytes(text, buffer);
            var hash = OffsetBasis;
            foreach (var b in buffer[..written])
            {
                hash ^= b;
                hash *= Prime;
            }
            return unchecked((int)hash);
        }
        finally
        {
            if (rented is not null)
                ArrayPool<byte>.Shared.Return(rented);
        }
    }
}
