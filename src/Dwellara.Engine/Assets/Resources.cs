using Dwellara.Engine.Logging;

namespace Dwellara.Engine.Assets;

/// <summary>The current engine's resources by name (see <see cref="AssetLibrary.Load{T}"/>).</summary>
public static class Resources
{
    /// <summary>The resource, or null when absent or refused.</summary>
    public static T? Load<T>(string path) where T : class => AssetLibrary.Current.Load<T>(path);

    internal static void LogRefusal(ILog log, string? name, string reason) =>
        log.Warning($"#Assets# Refused resource name \"{AssetNames.ForLog(name)}\": {reason}");
}
