using System;
using Dwellara.Engine.Mathematics;

namespace Dwellara.Kernel.Utils;

/// <summary>One named colour of a <see cref="ColorLibrary"/>.</summary>
public sealed record ColorLibraryNode(string key, Color color);

/// <summary>Named colours, looked up by exact key; unknown keys give the default colour.</summary>
public class ColorLibrary : IColorLibrary
{
    public Color defaultColor { get; init; } = Color.white;

    public ColorLibraryNode[] colors { get; init; } = Array.Empty<ColorLibraryNode>();

    /// <summary>The colour of the first node whose key equals <paramref name="key"/> (case-sensitive).</summary>
    public virtual Color GetAssociatedColor(string key)
    {
        foreach (var node in colors)
        {
            if (string.Equals(node.key, key, StringComparison.Ordinal))
            {
                return node.color;
            }
        }

        return defaultColor;
    }
}
