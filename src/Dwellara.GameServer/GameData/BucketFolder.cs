using System;
using System.IO;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;

namespace Dwellara.GameServer.GameData;

/// <summary>
/// The data bucket: a folder whose files are served read-only by relative path. Only plain path segments are
/// looked up, so no request can reach a file outside the folder.
/// </summary>
internal sealed partial class BucketFolder
{
    private BucketFolder(string root)
    {
        Root = root;
    }

    /// <summary>The folder's full path, ending without a separator.</summary>
    public string Root { get; }

    /// <summary>Creates the folder when missing and, when it is empty, copies the seed folder's files into it.</summary>
    public static BucketFolder Prepare(string root, string seedFolder, ILogger log)
    {
        var prepared = Prepare(root, seedFolder);
        prepared.Report(log);
        return prepared.Folder;
    }

    /// <summary>
    /// <see cref="Prepare(string, string, ILogger)"/> before a log exists (on another thread while the server is
    /// built): what it did is logged later with <see cref="Prepared.Report"/>.
    /// </summary>
    public static Prepared Prepare(string root, string seedFolder)
    {
        var full = FullRoot(root);
        Directory.CreateDirectory(full);
        if (Directory.EnumerateFileSystemEntries(full).GetEnumerator().MoveNext())
            return new Prepared(new BucketFolder(full), _ => { });

        if (!Directory.Exists(seedFolder))
            return new Prepared(new BucketFolder(full),
                log => log.LogWarning("#GameServer# The bucket {Bucket} is empty and there is no seed folder {Seed}", full, seedFolder));

        var seedRoot = Path.GetFullPath(seedFolder);
        foreach (var file in Directory.EnumerateFiles(seedRoot, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(full, Path.GetRelativePath(seedRoot, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: false);
        }
        return new Prepared(new BucketFolder(full),
            log => log.LogInformation("#GameServer# Bucket {Bucket} seeded from {Seed}", full, seedRoot));
    }

    /// <summary>A prepared bucket and the line that says what its preparation did (none when it was ready).</summary>
    public sealed record Prepared(BucketFolder Folder, Action<ILogger> Report);

    /// <summary>Whether <paramref name="path"/> lies inside this folder.</summary>
    public bool Contains(string path) => Holds(Root, path);

    /// <summary>Whether <paramref name="path"/> lies inside the folder <paramref name="root"/>, prepared or not.</summary>
    public static bool Holds(string root, string path) =>
        Path.GetFullPath(path).StartsWith(FullRoot(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>The folder's full path, ending without a separator, as <see cref="Root"/> has it.</summary>
    public static string FullRoot(string root) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));

    /// <summary>
    /// The full path of an existing file named by '/'-separated plain segments (letters, digits, '_', '-', '.',
    /// not beginning with '.'); null for anything else.
    /// </summary>
    public string? Resolve(string? relativePath)
    {
        if (string.IsNullOrEmpty(relativePath))
            return null;
        var segments = relativePath.Split('/');
        foreach (var segment in segments)
        {
            if (!IsPlainName(segment))
                return null;
        }

        var full = Path.GetFullPath(Path.Combine(Root, Path.Combine(segments)));
        return Contains(full) && File.Exists(full) ? full : null;
    }

    /// <summary>A file or folder name this server serves or stores under: no separators, no leading dot, at most 128 characters.</summary>
    public static bool IsPlainName(string? name) => name != null && PlainName().IsMatch(name);

    [GeneratedRegex(@"^[A-Za-z0-9_][A-Za-z0-9._-]{0,127}$")]
    private static partial Regex PlainName();
}
