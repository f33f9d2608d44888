using System;
using System.IO;

namespace Dwellara.Engine.Application;

/// <summary>Where the data folder is: --data DIR, else $XDG_DATA_HOME/Dwellara, else ~/.local/share/Dwellara.</summary>
public static class DataPath
{
    public const string FolderName = "Dwellara";

    /// <param name="dataOption">The --data value, or null when not given.</param>
    /// <param name="xdgDataHome">$XDG_DATA_HOME; ignored when empty or relative, as the XDG rules say.</param>
    /// <param name="home">The user's home folder.</param>
    /// <returns>A full path without a trailing separator.</returns>
    public static string Resolve(string? dataOption, string? xdgDataHome, string? home)
    {
        if (dataOption is not null)
        {
            if (string.IsNullOrWhiteSpace(dataOption))
            {
                throw new ArgumentException("--data needs a folder.", nameof(dataOption));
            }
            return Normalize(dataOption);
        }
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome))
        {
            return Normalize(Path.Combine(xdgDataHome, FolderName));
        }
        if (!string.IsNullOrEmpty(home))
        {
            return Normalize(Path.Combine(home, ".local", "share", FolderName));
        }
        throw new InvalidOperationException("The data folder is unknown: set HOME or XDG_DATA_HOME, or pass --data DIR.");
    }

    /// <summary><see cref="Resolve"/> with this process's environment.</summary>
    public static string FromEnvironment(string? dataOption)
    {
        string? home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }
        return Resolve(dataOption, Environment.GetEnvironmentVariable("XDG_DATA_HOME"), home);
    }

    /// <summary>The full path, without trailing separators (a root stays a root).</summary>
    public static string Normalize(string path)
    {
        string full = Path.GetFullPath(path);
        for (string trimmed = Path.TrimEndingDirectorySeparator(full); trimmed != full; trimmed = Path.TrimEndingDirectorySeparator(full))
        {
            full = trimmed;
        }
        return full;
    }
}
