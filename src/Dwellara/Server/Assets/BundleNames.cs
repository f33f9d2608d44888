using Dwellara.Engine.Assets;

namespace Dwellara.Server.Assets;

/// <summary>Bundle ids come from downloaded game data and end up in paths: only a plain file name is accepted.</summary>
public static class BundleNames
{
    /// <summary>Why the name is refused, or null when it is a plain file name.</summary>
    public static string? Refusal(string? name)
    {
        var refusal = AssetNames.Refusal(name);
        if (refusal is not null)
            return refusal;
        if (name!.Contains('/'))
            return "it has folder parts";
        if (name.Trim() != name)
            return "it has surrounding white space";
        return null;
    }

    public static bool IsPlain(string? name) => Refusal(name) is null;
}
