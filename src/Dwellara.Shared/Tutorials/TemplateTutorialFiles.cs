using System;
using System.Collections.Generic;
using System.IO;

namespace Dwellara.Shared.Tutorials;

/// <summary>One template tutorial: its id (the file's name) and its state-machine graph as JSON text.</summary>
public sealed record TemplateTutorialFile(string Id, string GraphJson);

/// <summary>
/// The template's tutorial files: one "ID.json" graph per tutorial in content/template/tutorials. The game builds its
/// template tutorials from them and the game server knows from them which template tutorials' rows it keeps.
/// </summary>
public static class TemplateTutorialFiles
{
    public const string FolderName = "tutorials";

    /// <summary>Every file of the folder, by id in ordinal order; none when the folder does not exist.</summary>
    public static IReadOnlyList<TemplateTutorialFile> ReadFolder(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var files = new List<TemplateTutorialFile>();
        if (!Directory.Exists(folder))
            return files;
        var paths = Directory.GetFiles(folder, "*" + TutorialFiles.Extension);
        Array.Sort(paths, StringComparer.Ordinal);
        foreach (var path in paths)
            files.Add(new TemplateTutorialFile(Path.GetFileNameWithoutExtension(path), File.ReadAllText(path)));
        return files;
    }

    /// <summary>The ids of the folder's tutorials.</summary>
    public static IReadOnlyList<string> ReadIds(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var ids = new List<string>();
        if (!Directory.Exists(folder))
            return ids;
        var paths = Directory.GetFiles(folder, "*" + TutorialFiles.Extension);
        Array.Sort(paths, StringComparer.Ordinal);
        foreach (var path in paths)
            ids.Add(Path.GetFileNameWithoutExtension(path));
        return ids;
    }
}
