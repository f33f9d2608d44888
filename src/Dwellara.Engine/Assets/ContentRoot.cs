using System;
using System.IO;

namespace Dwellara.Engine.Assets;

/// <summary>The folder of built-in content (settings, localisation sheets, data, bundles). Names resolve only under it.</summary>
public sealed class ContentRoot
{
    /// <summary>The folder's name next to the program or in a parent folder of it.</summary>
    public const string FolderName = "content";

    private readonly string _prefix;

    public ContentRoot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        _prefix = Path.EndsWith(System.IO.Path.DirectorySeparatorChar) ? Path : Path + System.IO.Path.DirectorySeparatorChar;
    }

    /// <summary>The root's full path.</summary>
    public string Path { get; }

    /// <summary>The first "content" folder found in start (the program's folder by default) or one of its parents.</summary>
    public static ContentRoot? TryLocate(string? start = null)
    {
        for (var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = System.IO.Path.Combine(dir.FullName, FolderName);
            if (Directory.Exists(candidate))
                return new ContentRoot(candidate);
        }
        return null;
    }

    /// <summary>The full path of a safe relative name under the root, or null when refused (see <see cref="AssetNames"/>).</summary>
    public string? Resolve(string name)
    {
        if (!AssetNames.IsSafe(name))
            return null;
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(Path, name));
        // The name rule already keeps paths inside; this guards against whatever the file system adds.
        return full.StartsWith(_prefix, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>The folder under the root holding the localisation sheets.</summary>
    public string LocalizationFolder => System.IO.Path.Combine(Path, Localisation.Localization.FolderName);
}
