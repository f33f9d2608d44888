/*
 * Answers the game's questions about the running application by forwarding to the startup options,
 * preferences, culture, URL opener and DeviceInfo. The constructor settles the data folder, so its
 * path is ready before any property is read. The device id is loaded or made on first read and
 * then kept, while a quit request sets a flag and calls the frame loop's handler.
 */
using System;
using System.IO;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Preferences;

namespace Dwellara.Engine.Application;

/// <summary>The <see cref="IApplication"/> of a desktop or headless run.</summary>
public sealed class ApplicationFacade : IApplication
{
    /// <summary>The preference key of <see cref="deviceUniqueIdentifier"/>.</summary>
    public const string DeviceIdKey = "engine.deviceUniqueIdentifier";

    private readonly ApplicationOptions _options;
    private readonly IPreferences _preferences;
    private readonly ICultureProvider _culture;
    private readonly IUrlOpener _urlOpener;
    private readonly ILog _log;
    private string? _deviceId;

    /// <remarks>Creates the data folder if it does not exist.</remarks>
    public ApplicationFacade(
        ApplicationOptions options,
        IPreferences preferences,
        ICultureProvider culture,
        IUrlOpener urlOpener,
        IClipboard clipboard,
        ILog log)
    {
        _options = options ?? throw new ArgumentNullException(nameof(options));
        _preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
        _culture = culture ?? throw new ArgumentNullException(nameof(culture));
        _urlOpener = urlOpener ?? throw new ArgumentNullException(nameof(urlOpener));
        Clipboard = clipboard ?? throw new ArgumentNullException(nameof(clipboard));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        // Normalizing first makes a relative folder absolute, so a later change of working
        // directory cannot move it.
        persistentDataPath = DataPath.Normalize(options.PersistentDataPath);
        Directory.CreateDirectory(persistentDataPath);
    }

    /// <summary>
    /// Zero or less asks for no particular rate; a windowed run then uses its own default of 60.
    /// </summary>
    public int targetFrameRate { get; set; } = -1;
    public bool isEditor => false;
    public bool isDebugBuild => _options.DebugBuild || _options.Development;
    public string version => _options.Version;
    public RuntimePlatform platform => DeviceInfo.CurrentPlatform;
    public string systemLanguage => _culture.SystemLanguage;
    public string persistentDataPath { get; }
    public IClipboard Clipboard { get; }
    public bool QuitRequested { get; private set; }
    public int sleepTimeout { get; set; } = SleepTimeout.SystemSetting;
    public string deviceModel => DeviceInfo.CurrentModel;
    public string deviceName => DeviceInfo.DesktopName;
    public bool Is64BitProcess => Environment.Is64BitProcess;

    /// <summary>
    /// Keeping the result means the id stays the same for the run even when it could not be stored.
    /// </summary>
    public string deviceUniqueIdentifier => _deviceId ??= LoadOrMakeDeviceId();

    public bool OpenURL(string url) => _urlOpener.OpenURL(url);

    public void Quit()
    {
        // The flag is set before the handler runs, so the handler already sees the request;
        // without a handler, the flag alone carries it.
        QuitRequested = true;
        QuitHandler?.Invoke();
    }

    /// <summary>Set by the frame loop's runtime so a quit request reaches the loop in the same frame.</summary>
    public Action? QuitHandler { get; set; }

    private string LoadOrMakeDeviceId()
    {
        string stored = _preferences.GetString(DeviceIdKey);
        // Only 32 hex digits without hyphens count as an id, so a missing, damaged or hyphenated
        // value is replaced by a new one.
        if (Guid.TryParseExact(stored, "N", out _))
        {
            return stored;
        }
        string made = Guid.NewGuid().ToString("N");
        try
        {
            // Only a failed preference write is tolerated; another exception leaves the id unset,
            // and the next read tries again.
            _preferences.SetString(DeviceIdKey, made);
        }
        catch (PreferenceWriteException ex)
        {
            _log.Warning($"#Application# The device id could not be stored and lasts only this run: {ex.Message}");
        }
        return made;
    }
}
