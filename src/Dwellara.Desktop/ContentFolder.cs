using System;
using System.Collections.Generic;
using System.IO;

namespace Dwellara.Desktop;

/// <summary>The content folder the client and the embedded game server both read: the nearest "content" with the client settings above the program or the working folder.</summary>
internal static class ContentFolder
{
    public const string SettingsFolder = "settings";
    public const string GameDataFolder = "gamedata";
    private const string ClientSettingsFile = "client.json";

    /// <exception cref="DirectoryNotFoundException">No such folder is found.</exception>
    public static string Find()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            foreach (var folder in Upwards(start))
            {
                var candidate = Path.Combine(folder, "content");
                if (File.Exists(Path.Combine(candidate, SettingsFolder, ClientSettingsFile)))
                    return candidate;
            }
        }
        throw new DirectoryNotFoundException(
            "No content folder (content/settings/client.json) was found above the program or the working folder.");
    }

    private static IEnumerable<string> Upwards(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            yield return dir.FullName;
    }
}
