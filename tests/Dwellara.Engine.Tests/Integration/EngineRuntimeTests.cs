/*
 * Checks when an EngineRuntime attached to a headless host writes changed preferences: at the end
 * of a frame, on going to background and on quit. Each test sets values on a preference store,
 * drives the host, then looks at the store's dirty flag, its save count or a second store opened
 * on the same folder. The log sink is shared with the host and runtime, so failure reports can be
 * counted.
 */
using System.IO;
using Dwellara.Engine.Application;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Preferences;
using Xunit;

namespace Dwellara.Engine.Tests.Integration;

public sealed class EngineRuntimeTests
{
    private readonly CaptureLogSink _capture = new();
    private readonly Log _log;

    public EngineRuntimeTests() => _log = new Log(CultureProvider.EnUs, _capture);

    [Fact]
    public void Preferences_ChangedInAFrame_AreOnDiskAtFrameEnd_AndSurviveARestart()
    {
        using var folder = new TempFolder();
        using (var host = new HeadlessHost(_log))
        {
            var prefs = new FilePreferences(folder.Path, _log);
            using var runtime = new EngineRuntime(host.Engine, prefs, _log);
            prefs.SetInt("coins", 12);
            prefs.SetString("nick", "Ada");
            host.Step();
        }

        // Shares only the folder with the first instance, so values found here must have been read
        // from disk and not from memory.
        var reloaded = new FilePreferences(folder.Path, _log);
        Assert.Equal(12, reloaded.GetInt("coins"));
        Assert.Equal("Ada", reloaded.GetString("nick"));
    }

    [Fact]
    public void FailingStore_IsReportedOnce_ThenRecoveryIsLogged_AndNoValueIsLost()
    {
        using var host = new HeadlessHost(_log);
        var prefs = new MemoryPreferences();
        using var runtime = new EngineRuntime(host.Engine, prefs, _log);
        prefs.SetInt("level", 3);
        prefs.FailWrites = true;

        host.Step();
        host.Step();
        host.Step();
        // Three steps fail, yet one error is logged: the failure is reported when it starts, not
        // again on each retry.
        Assert.Single(_capture.Lines(LogLevel.Error), l => l.StartsWith("#Prefs# Preferences could not be written", System.StringComparison.Ordinal));
        Assert.Equal(0, prefs.SaveCount);

        prefs.FailWrites = false;
        host.Step();
        // The store stayed dirty through the failures, so this step retries without a new change,
        // and a single save covers what the failed ones left over.
        Assert.Equal(1, prefs.SaveCount);
        Assert.Equal(3, prefs.GetInt("level"));
        _capture.ExpectLines(LogLevel.Info, "#Prefs# Preferences written again");
    }

    [Fact]
    public void Background_SavesPreferencesBeforeTheTimeAway()
    {
        using var host = new HeadlessHost(_log);
        var prefs = new MemoryPreferences();
        using var runtime = new EngineRuntime(host.Engine, prefs, _log);
        host.Step();
        prefs.SetFloat("volume", 0.5f);

        host.Background(60);

        Assert.False(prefs.IsDirty);
        Assert.Equal(1, prefs.SaveCount);
    }

    [Fact]
    public void ApplicationQuit_EndsTheLoopAtTheEndOfThatFrame_AndFlushes()
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost(_log);
        var prefs = new MemoryPreferences();
        var app = new ApplicationFacade(new ApplicationOptions { PersistentDataPath = folder.Path },
            prefs, CultureProvider.EnUs, new RecordingUrlOpener(), new MemoryClipboard(), _log);
        using var runtime = new EngineRuntime(host.Engine, prefs, _log, app);
        host.Step();

        app.Quit();
        // Set after Quit but before the step. Quit only requests the end, so the frame still runs
        // and its flush includes this value.
        prefs.SetInt("quitting", 1);
        host.Step();

        Assert.True(app.QuitRequested);
        Assert.False(host.Engine.IsRunning);
        Assert.False(prefs.IsDirty);
    }
}
