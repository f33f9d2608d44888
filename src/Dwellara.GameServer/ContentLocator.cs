/*
 * Turns an optional folder argument into the full path of the content folder, or throws. A given
 * folder is only checked, never replaced by a search; without one, the first match on the way up
 * from the program's folder, then from the working folder, wins.
 */
using System;
using System.Collections.Generic;
using System.IO;

namespace Dwellara.GameServer;

/// <summary>Finds the content folder: the one given, or the nearest "content" with settings above the program or the working folder.</summary>
internal static class ContentLocator
{
    public const string SettingsFolder = "settings";
    public const string GameDataFolder = "gamedata";
    public const string TemplateFolder = "template";

    /// <exception cref="GameServerConfigurationException">No content folder with a settings folder is found.</exception>
    public static string Find(string? given)
    {
        if (!string.IsNullOrWhiteSpace(given))
        {
            var full = Path.GetFullPath(given);
            if (!Directory.Exists(Path.Combine(full, SettingsFolder)))
                throw new GameServerConfigurationException($"The content folder '{full}' has no '{SettingsFolder}' folder.");
            return full;
        }

        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            foreach (var folder in Upwards(start))
            {
                var candidate = Path.Combine(folder, "content");
                // Asking for server.json itself, not just the folder, lets the climb pass an
                // unrelated "content" folder.
                if (File.Exists(Path.Combine(candidate, SettingsFolder, "server.json")))
                    return candidate;
            }
        }

        throw new GameServerConfigurationException(
            "No content folder (content/settings/server.json) was found above the program or the working folder; give one with --content DIR.");
    }

    private static IEnumerable<string> Upwards(string start)
    {
        // Begins with the start folder itself and ends after the root, whose Parent is null:
        // /srv/app gives /srv/app, /srv, /.
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            yield return dir.FullName;
    }
}
