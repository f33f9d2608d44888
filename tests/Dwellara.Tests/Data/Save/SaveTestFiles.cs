/*
 * Gives the save tests a throwaway folder and the paths they need inside the repository. The
 * repository root is looked up once, by walking up from the test binaries, and the other
 * repository paths are built on it.
 */
using System;
using System.IO;

namespace Dwellara.Tests.Data.Save;

/// <summary>A fresh folder under the system temp folder, removed on dispose.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        // The new GUID keeps tests that run side by side out of each other's folder. Path is
        // written out in full because the property of that name hides the class here.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "dwellara-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string[] Files() => Directory.GetFiles(Path, "*", SearchOption.AllDirectories);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Paths inside the repository.</summary>
internal static class RepositoryPaths
{
    /// <summary>
    /// Found when the class is first used. If the search fails, the error reaches the caller
    /// wrapped in a TypeInitializationException.
    /// </summary>
    public static string Root { get; } = FindRoot();

    public static string SettingsFolder => Path.Combine(Root, "content", "settings");

    public static string Fixture(string name) => Path.Combine(Root, "tests", "Dwellara.Tests", "Data", "Save", "Fixtures", name);

    private static string FindRoot()
    {
        // Parent is null at the top of the drive, which ends the loop and leads to the throw
        // below.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Dwellara.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException("Dwellara.slnx not found above " + AppContext.BaseDirectory);
    }
}
