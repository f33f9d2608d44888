using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Preferences;

namespace Dwellara.Data.Save;

/// <summary>Writes the save document to the local file and, when due, to the server; reports every outcome to one listener.</summary>
public sealed class SaveController : ISaveController
{
    /// <summary>Server time of the last successful server save, shared by every document on the device.</summary>
    public const string PLAYER_PREF_SAVE_KEY = "LAST_SERVER_SAVE_TIME";

    public const string SaveErrorPrefix = "#Save# Exception thrown while trying to save. Exception Message: ";
    public const string LoadErrorPrefix = "#Save# Exception thrown while trying to load. Exception Message: ";

    /// <summary>Suffix of the file written before it is moved over the save.</summary>
    public const string TemporarySuffix = ".tmp";

    /// <summary>A file that failed to load is renamed to its path + this + the server time, never deleted.</summary>
    public const string UnreadableSuffix = ".unreadable-";

    private readonly ISaveDataEncoder _localEncoder;
    private readonly ISaveEventListener _listener;
    private readonly ISaveRemoteService _remote;
    private readonly ISaveTimeReader _timeReader;
    private readonly int _minServerDelay;
    private readonly IPreferences _preferences;
    private readonly ILog _log;
    private readonly ISaveFileSystem _fileSystem;

    private bool _remoteSaveInFlight;

    // The encoded save, kept from one save to the next so a large document makes no new buffer each time.
    private byte[] _encoded = Array.Empty<byte>();
    // Saves admitted while one is in flight: the newest content per data name, sent in turn.
    private readonly List<KeyValuePair<string, string>> _waitingRemoteSaves = new();
    // Files that failed to load and could not be renamed; nothing is written over them.
    private readonly HashSet<string> _unreadableFilesInPlace = new(StringComparer.Ordinal);

    public SaveController(
        ISaveDataEncoder localEncoder,
        ISaveEventListener saveEventListener,
        ISaveRemoteService remoteSaveHandler,
        ISaveTimeReader timeReader,
        int minServerDelay,
        IPreferences preferences,
        ILog log,
        ISaveFileSystem? fileSystem = null)
    {
        _localEncoder = localEncoder ?? throw new ArgumentNullException(nameof(localEncoder));
        _listener = saveEventListener ?? throw new ArgumentNullException(nameof(saveEventListener));
        _remote = remoteSaveHandler ?? throw new ArgumentNullException(nameof(remoteSaveHandler));
        _timeReader = timeReader ?? throw new ArgumentNullException(nameof(timeReader));
        _minServerDelay = minServerDelay;
        _preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _fileSystem = fileSystem ?? new SaveFileSystem();
    }

    /// <summary>True while a server save waits for its reply.</summary>
    public bool IsRemoteSaveInFlight => _remoteSaveInFlight;

    public void Save(string content, string filePath, string dataName, bool forceRemoteSave)
    {
        // An encoder failure is the caller's to see.
        var bytes = _localEncoder.EncodeData(content);
        SaveLocal(bytes, filePath);
        if (RemoteSaveDue(forceRemoteSave))
            RequestRemoteSave(dataName, content);
    }

    /// <summary>
    /// The same save from the UTF-8 bytes: encoded into a buffer kept for the next save, written from it, and made
    /// into text only when the server's copy is due.
    /// </summary>
    public void Save(ReadOnlySpan<byte> utf8Content, string filePath, string dataName, bool forceRemoteSave)
    {
        var length = _localEncoder.EncodeData(utf8Content, ref _encoded);
        SaveLocal(_encoded.AsSpan(0, length), filePath);
        if (RemoteSaveDue(forceRemoteSave))
            RequestRemoteSave(dataName, SaveText.Encoding.GetString(utf8Content));
    }

    private bool RemoteSaveDue(bool forceRemoteSave)
    {
        var now = _timeReader.GetCurrentTimestamp();
        var last = _preferences.GetInt(PLAYER_PREF_SAVE_KEY, 0);
        return unchecked(now - last) > _minServerDelay || forceRemoteSave;
    }

    public void LoadLocal(string filePath)
    {
        try
        {
            var bytes = _fileSystem.ReadAllBytes(filePath);
            var text = _localEncoder.DecodeData(bytes);
            _listener.OnLocalLoadSuccess(text);
        }
        catch (Exception e)
        {
            KeepAsideAfterFailedLoad(filePath);
            _listener.OnLocalLoadError(LoadErrorPrefix + e.Message);
        }
    }

    public void LoadRemote(string dataName) =>
        _remote.LoadServerCall(dataName, _listener.OnRemoteLoadSuccess, _listener.OnRemoteLoadError);

    public void LoadS3(string dataName) =>
        _remote.LoadWebRequest(dataName, _listener.OnS3LoadSuccess, _listener.OnS3LoadError);

    public void KeepUnreadableFileAside(string filePath)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        KeepAsideAfterFailedLoad(filePath);
    }

    private void SaveLocal(ReadOnlySpan<byte> bytes, string filePath)
    {
        string? temporaryPath = null;
        try
        {
            if (_unreadableFilesInPlace.Contains(filePath))
            {
                if (_fileSystem.FileExists(filePath))
                    KeepAside(filePath);
                _unreadableFilesInPlace.Remove(filePath);
            }

            if (!_fileSystem.FileExists(filePath))
            {
                var folder = FolderOf(filePath);
                if (folder.Length > 0)
                    _fileSystem.CreateDirectory(folder);
            }

            // Written beside the save and moved over it, so a write cut short never replaces the old file.
            temporaryPath = filePath + TemporarySuffix;
            _fileSystem.WriteDurably(temporaryPath, bytes);
            _fileSystem.Move(temporaryPath, filePath, overwrite: true);
            temporaryPath = null;

            _listener.OnLocalSaveSuccess();
        }
        catch (Exception e)
        {
            if (temporaryPath != null)
                TryDelete(temporaryPath);
            _listener.OnLocalSaveError(SaveErrorPrefix + e.Message);
        }
    }

    private void KeepAsideAfterFailedLoad(string filePath)
    {
        try
        {
            if (_fileSystem.FileExists(filePath))
                KeepAside(filePath);
        }
        catch (Exception e)
        {
            _unreadableFilesInPlace.Add(filePath);
            _log.Error("#Save# Could not keep the unreadable save file aside: " + e.Message);
        }
    }

    private void KeepAside(string filePath)
    {
        var stamp = _timeReader.GetCurrentTimestamp().ToString(CultureInfo.InvariantCulture);
        var keptPath = filePath + UnreadableSuffix + stamp;
        for (var n = 1; _fileSystem.FileExists(keptPath); n++)
            keptPath = filePath + UnreadableSuffix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);

        _fileSystem.Move(filePath, keptPath, overwrite: false);
        _log.Warning("#Save# Unreadable save file kept aside as " + Path.GetFileName(keptPath));
    }

    private void RequestRemoteSave(string dataName, string content)
    {
        if (!_remoteSaveInFlight)
        {
            SendRemoteSave(dataName, content);
            return;
        }

        var index = _waitingRemoteSaves.FindIndex(w => w.Key == dataName);
        if (index >= 0)
            _waitingRemoteSaves[index] = new KeyValuePair<string, string>(dataName, content);
        else
            _waitingRemoteSaves.Add(new KeyValuePair<string, string>(dataName, content));
        _log.Info("#Save# Server save in flight; the newest content waits for it");
    }

    private void SendRemoteSave(string dataName, string content)
    {
        _remoteSaveInFlight = true;
        var ended = false;
        try
        {
            _remote.Save(
                dataName,
                content,
                () =>
                {
                    if (ended) return;
                    ended = true;
                    OnRemoteSaveSucceeded();
                },
                error =>
                {
                    if (ended) return;
                    ended = true;
                    OnRemoteSaveFailed(error);
                });
        }
        catch
        {
            if (!ended)
            {
                ended = true;
                _remoteSaveInFlight = false;
            }
            throw;
        }
    }

    private void OnRemoteSaveSucceeded()
    {
        _remoteSaveInFlight = false;
        try
        {
            StoreServerSaveTime(_timeReader.GetCurrentTimestamp());
            _listener.OnRemoteSaveSuccess();
        }
        finally
        {
            SendNextWaitingRemoteSave();
        }
    }

    private void OnRemoteSaveFailed(string error)
    {
        _remoteSaveInFlight = false;
        try
        {
            _listener.OnRemoteSaveError(error);
        }
        finally
        {
            SendNextWaitingRemoteSave();
        }
    }

    private void SendNextWaitingRemoteSave()
    {
        if (_remoteSaveInFlight || _waitingRemoteSaves.Count == 0)
            return;
        var next = _waitingRemoteSaves[0];
        _waitingRemoteSaves.RemoveAt(0);
        SendRemoteSave(next.Key, next.Value);
    }

    private void StoreServerSaveTime(int timestamp)
    {
        try
        {
            _preferences.SetInt(PLAYER_PREF_SAVE_KEY, timestamp);
        }
        catch (PreferenceWriteException e)
        {
            // The server has the save; the next save merely goes to the server again.
            _log.Error("#Save# Could not store the server save time: " + e.Message);
        }
    }

    private static string FolderOf(string filePath)
    {
        var slash = filePath.LastIndexOfAny(new[] { '/', Path.DirectorySeparatorChar });
        return slash > 0 ? filePath[..slash] : "";
    }

    private void TryDelete(string path)
    {
        try
        {
            if (_fileSystem.FileExists(path))
                _fileSystem.Delete(path);
        }
        catch (Exception e)
        {
            _log.Warning("#Save# Could not remove the temporary save file: " + e.Message);
        }
    }
}
