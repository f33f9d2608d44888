using System;
using System.IO;

namespace Dwellara.Tests.Game.GameData;

/// <summary>The content folder of the repository and its game-data document.</summary>
internal static class ShippedContent
{
    public static string Folder { get; } = Find();

    public static string GameDataPath => Path.Combine(Folder, "gamedata", "gamedata.json");

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Dwellara.slnx")))
                return Path.Combine(dir.FullName, "content");
        }

        throw new InvalidOperationException("Dwellara.slnx not found above " + AppContext.BaseDirectory);
    }
}
