/*
 * Builds a SaveController from shared ports and a per-call choice of encoder. The constructor
 * keeps the remote service, clock, listener, settings, preferences and log, and GetSaveController
 * passes them on with the encoder that GetEncoder picks. Nothing is cached here, so each call
 * makes a new controller with its own encoder over the same ports.
 */
using System;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Preferences;

namespace Dwellara.Data.Save;

/// <summary>Builds save controllers with the chosen encoder over the bound ports.</summary>
public sealed class SaveCoreAdapter
{
    private readonly ISaveRemoteService _remoteService;
    private readonly ISaveTimeReader _timeReader;
    private readonly ISaveEventListener _eventListener;
    private readonly SaveSettings _settings;
    private readonly IPreferences _preferences;
    private readonly ILog _log;
    /// <summary>
    /// May be null: unlike the other dependencies it is not checked, and it reaches SaveController
    /// as it is.
    /// </summary>
    private readonly ISaveFileSystem? _fileSystem;

    public SaveCoreAdapter(
        ISaveRemoteService remoteService,
        ISaveTimeReader timeReader,
        SaveEventListenerCore eventListener,
        SaveSettings settings,
        IPreferences preferences,
        ILog log,
        ISaveFileSystem? fileSystem = null)
    {
        _remoteService = remoteService ?? throw new ArgumentNullException(nameof(remoteService));
        _timeReader = timeReader ?? throw new ArgumentNullException(nameof(timeReader));
        _eventListener = eventListener ?? throw new ArgumentNullException(nameof(eventListener));
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _fileSystem = fileSystem;
    }

    /// <summary>
    /// With AESEncryption the salt is read during this call, so a salt that is not 18 hex digits
    /// throws InvalidOperationException here and not at construction. With PLAIN neither password
    /// nor salt is used.
    /// </summary>
    public SaveController GetSaveController(eSaveEncodeType localSaveEncode, int minServerDelay, string encodePassword) =>
        new(GetEncoder(localSaveEncode, encodePassword), _eventListener, _remoteService, _timeReader, minServerDelay,
            _preferences, _log, _fileSystem);

    /// <summary>AES with the password and the configured salt; any other type stores plain UTF-8.</summary>
    public ISaveDataEncoder GetEncoder(eSaveEncodeType localSaveEncode, string encodePassword) =>
        localSaveEncode == eSaveEncodeType.AESEncryption
            ? new AESDataEncoder(encodePassword, _settings.GetSaltBytes())
            : new PlainDataEncoder();
}
