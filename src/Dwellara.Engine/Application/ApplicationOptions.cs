using System.Reflection;

namespace Dwellara.Engine.Application;

/// <summary>How this run was started: data folder, development switch and version.</summary>
public sealed record ApplicationOptions
{
    /// <summary>The data folder; see <see cref="DataPath.Resolve"/>.</summary>
    public required string PersistentDataPath { get; init; }

    /// <summary>--dev: a development run of a Release build.</summary>
    public bool Development { get; init; }

    /// <summary>Whether the engine was compiled as a Debug build.</summary>
    public bool DebugBuild { get; init; } = IsDebugCompiled;

    public string Version { get; init; } = EntryAssemblyVersion();

#if DEBUG
    public const bool IsDebugCompiled = true;
#else
    public const bool IsDebugCompiled = false;
#endif

    /// <summary>The informational version of the program, without build metadata; "0.0.0" when unknown.</summary>
    public static string EntryAssemblyVersion()
    {
        Assembly? entry = Assembly.GetEntryAssembly();
        string? version = entry?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? entry?.GetName().Version?.ToString();
        if (string.IsNullOrEmpty(version))
        {
            return "0.0.0";
        }
        int metadata = version.IndexOf('+');
        return metadata >= 0 ? version[..metadata] : version;
    }
}
