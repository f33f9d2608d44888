using System;

namespace Dwellara.Data.Save;

/// <summary>Where the local save file lives: "/Save/Save.bytes" under the application's persistent data folder.</summary>
public sealed class SaveFileLocation
{
    public const string LocalSavePath = "/Save/Save.bytes";

    public SaveFileLocation(string persistentDataPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(persistentDataPath);
        PersistentDataPath = persistentDataPath;
        FilePath = persistentDataPath.TrimEnd('/') + LocalSavePath;
    }

    public string PersistentDataPath { get; }

    /// <summary>The path given to <see cref="ISaveController.Save"/> and <see cref="ISaveController.LoadLocal"/>.</summary>
    public string FilePath { get; }
}
