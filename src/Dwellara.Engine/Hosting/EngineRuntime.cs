using System;
using Dwellara.Engine.Application;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Preferences;

namespace Dwellara.Engine.Hosting;

/// <summary>
/// Ties the outside ports to a frame loop: a quit request reaches the loop, and preferences are flushed at the
/// end of each frame that changed them, on pause and at quit.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    private readonly EngineLoop _engine;
    private readonly IPreferences _preferences;
    private readonly ApplicationFacade? _application;
    private readonly ILog _log;
    private readonly IDisposable _frameEnd;
    private bool _flushFailing;

    public EngineRuntime(EngineLoop engine, IPreferences preferences, ILog log, ApplicationFacade? application = null)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        _preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _application = application;
        if (_application != null)
            _application.QuitHandler = _engine.Application.Quit;
        _frameEnd = engine.AddPhase(FramePhase.FrameEnd, () => Flush(save: false));
        engine.Application.pauseChanged += OnPauseChanged;
        engine.Application.quitting += OnQuitting;
    }

    private void OnPauseChanged(bool paused)
    {
        if (paused)
            Flush(save: true);
    }

    private void OnQuitting() => Flush(save: true);

    // A store that keeps failing is reported once, not every frame, until a write succeeds again.
    private void Flush(bool save)
    {
        try
        {
            if (save)
                _preferences.Save();
            else
                _preferences.FlushIfDirty();
            if (_flushFailing)
                _log.Info("#Prefs# Preferences written again");
            _flushFailing = false;
        }
        catch (PreferenceWriteException e)
        {
            if (!_flushFailing)
                _log.Error("#Prefs# Preferences could not be written: " + e.Message);
            _flushFailing = true;
        }
    }

    public void Dispose()
    {
        _frameEnd.Dispose();
        _engine.Application.pauseChanged -= OnPauseChanged;
        _engine.Application.quitting -= OnQuitting;
        if (_application != null && _application.QuitHandler == _engine.Application.Quit)
            _application.QuitHandler = null;
    }
}
