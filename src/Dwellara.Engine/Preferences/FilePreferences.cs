/*
 * Keeps preferences in a table in memory and copies them to a JSON file when asked. The
 * constructor loads the file once; after that, reads and changes touch only the table, and a
 * change that alters a value marks the store dirty. Save and FlushIfDirty do the same work: they
 * write the whole table if it is dirty. If loading meets a file that it can neither read nor move
 * aside, the store still works in memory but refuses to write, so that file is left as it was.
 */
using System;
using System.IO;
using Dwellara.Engine.Logging;

namespace Dwellara.Engine.Preferences;

/// <summary>
/// The desktop store: a JSON file in the data folder, written atomically (a temporary file, then a rename) on
/// <see cref="Save"/> and on <see cref="FlushIfDirty"/>. An unreadable file is moved aside, never deleted.
/// </summary>
public sealed class FilePreferences : IPreferences
{
    public const string DefaultFileName = "preferences.json";

    private readonly ILog _log;
    /// <summary>
    /// Held for each use of the table after construction. Write relies on its caller holding it;
    /// Load needs no lock because only the constructor runs it.
    /// </summary>
    private readonly object _gate = new();
    private PreferenceTable _table = new();
    /// <summary>
    /// Null while writing is allowed. It is set only during loading and not cleared afterwards, so
    /// a blocked store stays blocked for the life of this object.
    /// </summary>
    private string? _writeBlockedBecause;

    /// <param name="dataPath">The data folder (persistentDataPath).</param>
    public FilePreferences(string dataPath, ILog log, string fileName = DefaultFileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataPath);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        _log = log ?? throw new ArgumentNullException(nameof(log));
        FilePath = Path.Combine(dataPath, fileName);
        TempPath = FilePath + ".tmp";
        // Comes last because loading uses the log and both paths.
        Load();
    }

    public string FilePath { get; }

    /// <summary>Where a write goes before it is renamed over <see cref="FilePath"/>.</summary>
    public string TempPath { get; }

    /// <summary>Changes not yet written.</summary>
    public bool IsDirty { get; private set; }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
        {
            return _table.GetInt(key, defaultValue);
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
        {
            return _table.GetFloat(key, defaultValue);
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
        {
            return _table.GetString(key, defaultValue);
        }
    }

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceValue.Of(value));
    }

    public bool HasKey(string key)
    {
        lock (_gate)
        {
            return _table.HasKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            // The compound assignment still runs the delete when the store is already dirty, and a
            // delete that finds nothing leaves an earlier dirty mark in place.
            IsDirty |= _table.Delete(key);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            IsDirty |= _table.Clear();
        }
    }

    public void Save() => FlushIfDirty();

    public void FlushIfDirty()
    {
        lock (_gate)
        {
            if (!IsDirty)
            {
                return;
            }
            Write();
            // Reached only when Write returns. If it throws, the store stays dirty and the next
            // flush tries again.
            IsDirty = false;
        }
    }

    private void Set(string key, PreferenceValue value)
    {
        lock (_gate)
        {
            IsDirty |= _table.Set(key, value);
        }
    }

    private void Write()
    {
        if (_writeBlockedBecause is not null)
        {
            throw new PreferenceWriteException(_writeBlockedBecause);
        }
        byte[] bytes = PreferenceFileFormat.Write(_table);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            // Create mode truncates any temporary file left by an earlier write.
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                // The data must be on disk before the rename, or a power loss could leave the real
                // name pointing at incomplete contents.
                stream.Flush(flushToDisk: true);
            }
            File.Move(TempPath, FilePath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The failure came before the rename took effect, so the previous preference file is
            // still the one to load.
            TryDeleteTemp();
            throw new PreferenceWriteException(
                $"The preferences could not be written to {FilePath}: {ex.Message}", ex);
        }
    }

    private void Load()
    {
        if (File.Exists(FilePath))
        {
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(FilePath);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A read failure says nothing about the contents, which may be good, so the file
                // is protected from being overwritten by an empty table.
                _writeBlockedBecause =
                    $"The preference file {FilePath} could not be read, so it is not overwritten: {ex.Message}";
                _log.Error($"#Prefs# The preference file {FileName} could not be read ({ex.Message}); the preferences start empty and are not saved this run.");
                return;
            }
            try
            {
                _table = PreferenceFileFormat.Read(bytes);
            }
            catch (InvalidDataException ex)
            {
                // Read throws before the assignment, so the table is still the empty one. Once the
                // bad file has been moved, later writes are allowed.
                MoveAside(ex.Message);
            }
            // When the main file exists a leftover temporary file is not consulted, even if the
            // main file turned out to be unreadable.
            return;
        }
        // The very first write can end before its rename: a complete temporary file is all there is.
        if (File.Exists(TempPath))
        {
            try
            {
                _table = PreferenceFileFormat.Read(File.ReadAllBytes(TempPath));
                // Marks recovered values as pending so the next flush puts them under the real
                // name; an empty table gives nothing to write.
                IsDirty = _table.Count > 0;
                _log.Warning($"#Prefs# Recovered the preferences from an unfinished write of {FileName}.");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                // A partial temporary file holds nothing worth keeping; the next write replaces it.
            }
        }
    }

    private void MoveAside(string reason)
    {
        string aside = FilePath;
        try
        {
            // The condition both builds and tests the name, so the loop ends on the first free
            // number: with corrupt-1 present, the file becomes corrupt-2.
            for (int n = 1; File.Exists(aside = $"{FilePath}.corrupt-{n}"); n++)
            {
            }
            File.Move(FilePath, aside);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _writeBlockedBecause =
                $"The unreadable preference file {FilePath} could not be moved aside, so it is not overwritten: {ex.Message}";
            _log.Error($"#Prefs# The preference file {FileName} is unreadable ({reason}) and could not be moved aside ({ex.Message}); the preferences start empty and are not saved this run.");
            return;
        }
        _log.Error($"#Prefs# The preference file {FileName} is unreadable ({reason}); it was kept as {Path.GetFileName(aside)} and the preferences start empty.");
    }

    private string FileName => Path.GetFileName(FilePath);

    /// <summary>
    /// Failures are swallowed so that the caller's write error is the one reported.
    /// </summary>
    private void TryDeleteTemp()
    {
        try
        {
            if (File.Exists(TempPath))
            {
                File.Delete(TempPath);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }
}
