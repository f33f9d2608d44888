using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Microsoft.Extensions.Configuration;

namespace Dwellara.Shared.Settings;

/// <summary>
/// The game's configuration: every JSON file of the settings folder (in name order), then DWELLARA_
/// environment variables ("__" nests: DWELLARA_Client__EntryPoint), then the caller's overrides.
/// </summary>
public static class SettingsConfiguration
{
    public const string EnvironmentPrefix = "DWELLARA_";

    public static IConfigurationRoot Build(string settingsDirectory, IEnumerable<KeyValuePair<string, string?>>? overrides = null)
    {
        ArgumentNullException.ThrowIfNull(settingsDirectory);
        var directory = Path.GetFullPath(settingsDirectory);
        if (!Directory.Exists(directory))
            throw new DirectoryNotFoundException($"The settings folder '{directory}' does not exist.");

        var builder = new ConfigurationBuilder();
        foreach (var file in Directory.GetFiles(directory, "*.json").OrderBy(f => f, StringComparer.Ordinal))
            builder.AddJsonFile(file, optional: false, reloadOnChange: false);
        builder.AddEnvironmentVariables(EnvironmentPrefix);
        if (overrides != null)
            builder.AddInMemoryCollection(overrides);
        return builder.Build();
    }
}
