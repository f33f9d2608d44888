using System;

namespace Dwellara.Engine.UI;

/// <summary>
/// The project's sorting layers, drawn in table order: "Default" first, then "UI". Ids are the table indices.
/// </summary>
public static class SortingLayer
{
    private static readonly string[] Names = { "Default", "UI" };

    /// <summary>The layer names in drawing order.</summary>
    public static ReadOnlySpan<string> layers => Names;

    /// <summary>The id of a layer name, or −1 for a name not in the table.</summary>
    public static int NameToID(string? name)
    {
        for (var i = 0; i < Names.Length; i++)
        {
            if (string.Equals(Names[i], name, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }

    /// <summary>The name of a layer id, or an empty text for an unknown id.</summary>
    public static string IDToName(int id) => (uint)id < (uint)Names.Length ? Names[id] : string.Empty;

    /// <summary>The drawing rank of a layer (0 for unknown names, like the default layer).</summary>
    public static int GetLayerValueFromName(string? name) => Math.Max(0, NameToID(name));

    public static int GetLayerValueFromID(int id) => (uint)id < (uint)Names.Length ? id : 0;
}
