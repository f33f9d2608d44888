using System;
using System.Collections.Generic;
using System.IO;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Dwellara.Shared.Tutorials;

/// <summary>One tutorial file: the tutorial's name (the file's), its number of steps and its state-machine graph as JSON text.</summary>
public sealed record TutorialFile(string Name, int Steps, string GraphJson);

/// <summary>
/// Reads the tutorial files of content/tutorials: one "NAME.json" per tutorial holding { "steps": N, "graph": { ... } }.
/// The game builds its tutorials from them and the game server its limits for the tutorials' progress, so a step count
/// lives in one place.
/// </summary>
public static class TutorialFiles
{
    public const string FolderName = "tutorials";
    public const string Extension = ".json";

    /// <summary>Every tutorial file of the folder, by name; none when the folder does not exist.</summary>
    /// <exception cref="InvalidDataException">A file is not a tutorial file; the message names it.</exception>
    public static IReadOnlyList<TutorialFile> ReadFolder(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var files = new List<TutorialFile>();
        if (!Directory.Exists(folder))
            return files;
        var paths = Directory.GetFiles(folder, "*" + Extension);
        Array.Sort(paths, StringComparer.Ordinal);
        foreach (var path in paths)
            files.Add(Parse(Path.GetFileNameWithoutExtension(path), File.ReadAllText(path)));
        return files;
    }

    /// <summary>The steps of each tutorial of the folder, by name.</summary>
    public static IReadOnlyDictionary<string, int> ReadSteps(string folder)
    {
        var steps = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var file in ReadFolder(folder))
            steps[file.Name] = file.Steps;
        return steps;
    }

    /// <exception cref="InvalidDataException">The text is not a tutorial file.</exception>
    public static TutorialFile Parse(string name, string json)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(json);
        JObject root;
        try
        {
            root = JObject.Parse(json);
        }
        catch (JsonReaderException e)
        {
            throw new InvalidDataException($"The tutorial file '{name}' is not valid JSON: {e.Message}", e);
        }
        foreach (var property in root.Properties())
        {
            if (property.Name is not ("steps" or "graph"))
                throw new InvalidDataException($"The tutorial file '{name}' has an unknown member \"{property.Name}\".");
        }
        if (root["steps"] is not { Type: JTokenType.Integer } stepsToken || stepsToken.Value<long>() is < 1 or > int.MaxValue)
            throw new InvalidDataException($"The tutorial file '{name}' needs \"steps\", a whole number of at least 1.");
        if (root["graph"] is not JObject graph)
            throw new InvalidDataException($"The tutorial file '{name}' needs a \"graph\" object.");
        return new TutorialFile(name, (int)stepsToken.Value<long>(), graph.ToString(Formatting.None));
    }
}
