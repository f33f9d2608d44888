using System;
using Dwellara.Data.Save;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Preferences;

namespace Dwellara.Game.Save;

/// <summary>Builds the game's save controller: AES over the save password, the game's listener, the server and its clock.</summary>
public sealed class DwellaraSaveAdapter
{
    private readonly SaveCoreAdapter _core;
    private readonly DwellaraSaveEventListener _listener;
    private readonly ISaveRemoteService _remoteService;
    private readonly ISaveTimeReader _timeReader;
    private readonly IPreferences _preferences;
    private readonly ILog _log;

    public DwellaraSaveAdapter(SaveCoreAdapter core, DwellaraSaveEventListener listener, ISaveRemoteService remoteService,
        ISaveTimeReader timeReader, IPreferences preferences, ILog log, ISaveFileSystem? fileSystem = null)
    {
        _core = core ?? throw new ArgumentNullException(nameof(core));
        _listener = listener ?? throw new ArgumentNullException(nameof(listener));
        _remoteService = remoteService ?? throw new ArgumentNullException(nameof(remoteService));
        _timeReader = timeReader ?? throw new ArgumentNullException(nameof(timeReader));
        _preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        FileSystem = fileSystem ?? new SaveFileSystem();
    }

    /// <summary>The files the controllers it builds read and write.</summary>
    public ISaveFileSystem FileSystem { get; }

    public DwellaraSaveEventListener Listener => _listener;

    public SaveController GetSaveController(int minServerDelay, string password) =>
        new(GetEncoder(eSaveEncodeType.AESEncryption, password), _listener, _remoteService, _timeReader, minServerDelay,
            _preferences, _log, FileSystem);

    /// <summary>AES for the AES type, plain text for any other.</summary>
    public ISaveDataEncoder GetEncoder(eSaveEncodeType type, string password) => _core.GetEncoder(type, password);
}
