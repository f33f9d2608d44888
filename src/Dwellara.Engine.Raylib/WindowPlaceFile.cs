using System;
using System.IO;
using System.Text.Json;

namespace Dwellara.Engine.Raylib;

/// <summary>
/// The window's last size and place, kept as a small JSON file in the data folder. A missing or unreadable file is
/// no kept place; a write goes through a temporary file, so a crash leaves the old one or the new one.
/// </summary>
public static class WindowPlaceFile
{
    public const string FileName = "window.json";

    private sealed record Stored(int X, int Y, int Width, int Height);

    /// <summary>The kept place, or null (with why in <paramref name="problem"/> when the file exists but is unusable).</summary>
    public static WindowPlace? Read(string path, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(path);
        problem = null;
        try
        {
            if (!File.Exists(path))
                return null;
            var stored = JsonSerializer.Deserialize<Stored>(File.ReadAllText(path));
            if (stored is null || stored.Width < 1 || stored.Height < 1)
            {
                problem = $"{path} holds no window size";
                return null;
            }
            return new WindowPlace(stored.Width, stored.Height, stored.X, stored.Y);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            problem = $"{path} could not be read: {ex.Message}";
            return null;
        }
    }

    /// <summary>Writes the place; false (with why) when it could not be written.</summary>
    public static bool Write(string path, WindowPlace place, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(place);
        problem = null;
        var temporary = path + ".tmp";
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            File.WriteAllText(temporary, JsonSerializer.Serialize(new Stored(place.X ?? 0, place.Y ?? 0, place.Width, place.Height)));
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"{path} could not be written: {ex.Message}";
            return false;
        }
    }
}
