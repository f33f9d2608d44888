using Dwellara.Game.GameData;

namespace Dwellara.Game.Parties;

/// <summary>One style attribute and its value on a custom part.</summary>
public readonly record struct CustomPartStyleData(string attribute, float value);

public static class CustomPartStyleExtensions
{
    /// <summary>The value at the first position whose attribute is the given one; 0 when none is.</summary>
    public static float GetStyleValue(this CustomPartStaticModel customPart, string? attribute)
    {
        if (customPart?.styleAttributes is not { } attributes || customPart.styleValues is not { } values)
            return 0f;
        for (var i = 0; i < attributes.Count && i < values.Count; i++)
        {
            if (attributes[i] == attribute)
                return values[i];
        }
        return 0f;
    }
}
