using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Microsoft.Extensions.Configuration;

namespace Dwellara.Shared.Settings;

/// <summary>
/// The settings of the game and of the game server, read one way: every JSON file of the settings folder (in name
/// order) but the device stand-ins', then DWELLARA_ environment variables ("__" nests: DWELLARA_Client__EntryPoint),
/// then the caller's switches, then the caller's overrides.
/// </summary>
public static class SettingsConfiguration
{
    public const string EnvironmentPrefix = "DWELLARA_";

    /// <summary>The desktop's device stand-ins' settings file, read by the stand-ins themselves and by no settings record.</summary>
    public const string StandInSettingsFile = "standins.json";

    /// <summary>
    /// The settings files of a folder in name order, without the device stand-ins' file: that one is theirs alone
    /// (it holds the store stand-in's signing key), read by neither the game's nor the server's settings.
    /// </summary>
    public static IEnumerable<string> Files(string settingsDirectory) =>
        Directory.GetFiles(settingsDirectory, "*.json").OrderBy(f => f, StringComparer.Ordinal)
            .Where(f => !string.Equals(Path.GetFileName(f), StandInSettingsFile, StringComparison.OrdinalIgnoreCase));

    /// <param name="switches">Adds the sources between the environment and the overrides (the server's command line).</param>
    /// <exception cref="DirectoryNotFoundException">The settings folder does not exist.</exception>
    /// <exception cref="FormatException">A settings file is not valid JSON.</exception>
    public static IConfigurationRoot Build(string settingsDirectory, IEnumerable<KeyValuePair<string, string?>>? overrides = null,
        Action<IConfigurationBuilder>? switches = null)
    {
        ArgumentNullException.ThrowIfNull(settingsDirectory);
        var directory = Path.GetFullPath(settingsDirectory);
        if (!Directory.Exists(directory))
            throw new DirectoryNotFoundException($"The settings folder '{directory}' does not exist.");

        var builder = new ConfigurationBuilder();
        foreach (var file in Files(directory))
            builder.AddJsonFile(file, optional: false, reloadOnChange: false);
        builder.AddEnvironmentVariables(EnvironmentPrefix);
        switches?.Invoke(builder);
        if (overrides != null)
            builder.AddInMemoryCollection(overrides);
        return builder.Build();
    }
}
