using System.Text;

namespace Dwellara.Engine.Mathematics;

/// <summary>32-bit FNV-1a over the UTF-8 bytes of a text (the animator's parameter hash).</summary>
public static class Fnv1a
{
    private const uint OffsetBasis = 2166136261;
    private const uint Prime = 16777619;

    public static int Hash(string text)
    {
        var hash = OffsetBasis;
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            hash ^= b;
            hash *= Prime;
        }
        return unchecked((int)hash);
    }
}
