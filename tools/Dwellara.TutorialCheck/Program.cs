/*
 * Loads the tutorials, collects the game's names from gamedata.json and passes both, with the
 * installer's actions, to TutorialFileCheck. Exit code 2 means no content folder was found, and 1
 * also covers tutorial files that cannot be loaded, where only the load error is printed.
 */
using System;
using System.IO;
using Dwellara.Game.Tutorials;
using Dwellara.Shared.Tutorials;

// Checks the tutorial files of a content folder against the game's rules: one line per problem, exit code 1 if any.
var content = args.Length > 0 ? args[0] : FindContent();
if (content is null || !Directory.Exists(content))
{
    Console.Error.WriteLine("usage: Dwellara.TutorialCheck [content-folder]   (default: the content folder of this checkout)");
    return 2;
}

TutorialSettings tutorials;
try
{
    tutorials = TutorialSettings.FromFolder(Path.Combine(content, TutorialFiles.FolderName));
}
catch (InvalidDataException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}

var names = TutorialNames.OfGame(File.ReadAllText(Path.Combine(content, "gamedata", "gamedata.json")));
var problems = TutorialFileCheck.Check(tutorials, TutorialInstaller.Actions(), names);
foreach (var problem in problems)
    Console.WriteLine(problem);
Console.WriteLine(problems.Count == 0
    ? $"{tutorials.Tutorials.Count} tutorials keep every rule."
    : $"{problems.Count} problems in {tutorials.Tutorials.Count} tutorials.");
return problems.Count == 0 ? 0 : 1;

// Climbs from the current directory to the first folder holding the solution file and returns its
// "content" path without checking that it exists; the caller does that. Gives null once the root
// is passed.
static string? FindContent()
{
    for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Dwellara.slnx")))
            return Path.Combine(dir.FullName, "content");
    }
    return null;
}
