using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Dwellara.Shared.Tutorials;

namespace Dwellara.Game.Tutorials;

/// <summary>The configured tutorials in id order, each with its steps and its state-machine graph, built from the tutorial files.</summary>
public sealed class TutorialSettings
{
    public TutorialSettings(IEnumerable<Entry> tutorials)
    {
        ArgumentNullException.ThrowIfNull(tutorials);
        Tutorials = tutorials.OrderBy(t => t.Id).ToArray();
        var duplicate = Tutorials.GroupBy(t => t.Id).FirstOrDefault(g => g.Count() > 1);
        if (duplicate is not null)
            throw new ArgumentException($"The tutorial {duplicate.Key} is configured twice.", nameof(tutorials));
    }

    /// <summary>No tutorial configured.</summary>
    public static TutorialSettings Empty { get; } = new(Array.Empty<Entry>());

    public IReadOnlyList<Entry> Tutorials { get; }

    /// <summary>The tutorials of the files, in id order.</summary>
    /// <exception cref="InvalidDataException">A file names no tutorial, or is not a tutorial file.</exception>
    public static TutorialSettings From(IEnumerable<TutorialFile> files)
    {
        ArgumentNullException.ThrowIfNull(files);
        var entries = new List<Entry>();
        foreach (var file in files)
        {
            if (!Enum.TryParse<ETutorial>(file.Name, ignoreCase: false, out var id) || id == ETutorial.None || !Enum.IsDefined(id)
                || id.ToString() != file.Name)
                throw new InvalidDataException($"The tutorial file '{file.Name}' names no tutorial.");
            entries.Add(new Entry(id, file.Steps, file.GraphJson));
        }
        return new TutorialSettings(entries);
    }

    /// <summary>The tutorial files of a folder (none when it does not exist).</summary>
    public static TutorialSettings FromFolder(string folder) => From(TutorialFiles.ReadFolder(folder));

    /// <summary>One tutorial: its id, its steps and its graph's JSON text.</summary>
    public sealed record Entry(ETutorial Id, int Steps, string GraphJson);
}
