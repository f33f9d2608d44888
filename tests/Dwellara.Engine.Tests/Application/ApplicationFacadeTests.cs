/*
 * Checks the application facade against test doubles for its ports: preferences, URL opener,
 * clipboard and log. New builds a facade over a temporary folder with fixed options, and the tests
 * then read its values or look at what reached the doubles. The device id tests are the ones that
 * depend on order, since the id is made on first read and then kept in the preferences. The
 * temporary folder is shared by all facades of one test and removed in Dispose.
 */
using System;
using System.IO;
using System.Runtime.InteropServices;
using Dwellara.Engine.Application;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Preferences;
using Xunit;

namespace Dwellara.Engine.Tests.Application;

public sealed class ApplicationFacadeTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly CaptureLogSink _capture = new();
    private readonly RecordingUrlOpener _opener = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Without preferences given, each call gets an empty store of its own, so two facades share an
    /// id only when a test hands them the same storage. The culture of the facade is pt-BR while
    /// the log uses en-US, which keeps the expected log text independent of the language under
    /// test.
    /// </summary>
    private ApplicationFacade New(IPreferences? preferences = null, bool debugBuild = false, bool dev = false)
        => new(new ApplicationOptions
            {
                PersistentDataPath = _folder.Path + "/",
                DebugBuild = debugBuild,
                Development = dev,
                Version = "1.4.2",
            },
            preferences ?? new MemoryPreferences(), CultureProvider.Named("pt-BR"), _opener, new MemoryClipboard(),
            new Log(CultureProvider.EnUs, _capture));

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void IsDebugBuild_IsADebugBuildOrDev(bool debugBuild, bool dev, bool expected)
    {
        // Either flag alone is enough; the release case needs both to be off.
        Assert.Equal(expected, New(debugBuild: debugBuild, dev: dev).isDebugBuild);
    }

    [Fact]
    public void Facade_ReportsTheRunWithoutPersonalNames()
    {
        ApplicationFacade app = New();

        Assert.False(app.isEditor);
        Assert.Equal("1.4.2", app.version);
        // New appends a slash to the folder, so equality here shows that the trailing separator is
        // trimmed.
        Assert.Equal(_folder.Path, app.persistentDataPath);
        // The language is the English name without its region: pt-BR gives Portuguese.
        Assert.Equal("Portuguese", app.systemLanguage);
        Assert.Equal("Desktop", app.deviceName);
        Assert.StartsWith("Desktop-", app.deviceModel);
        // The model is built from platform and architecture, so neither the machine's nor the
        // user's name may show up in it.
        Assert.DoesNotContain(Environment.MachineName, app.deviceModel);
        Assert.DoesNotContain(Environment.UserName, app.deviceModel);
        Assert.Equal(Environment.Is64BitProcess, app.Is64BitProcess);
        Assert.Equal(-1, app.targetFrameRate);
        Assert.Equal(SleepTimeout.SystemSetting, app.sleepTimeout);
    }

    [Theory]
    [InlineData(RuntimePlatform.Linux, Architecture.X64, "Desktop-Linux-x64")]
    [InlineData(RuntimePlatform.Windows, Architecture.Arm64, "Desktop-Windows-arm64")]
    [InlineData(RuntimePlatform.MacOS, Architecture.Arm64, "Desktop-MacOS-arm64")]
    public void DeviceModel_IsDesktopOsArch(RuntimePlatform platform, Architecture architecture, string model)
    {
        Assert.Equal(model, DeviceInfo.Model(platform, architecture));
    }

    [Fact]
    public void DataFolder_IsCreated()
    {
        // Two levels are missing, so the parent has to be created as well.
        string path = Path.Combine(_folder.Path, "new", "data");
        var app = new ApplicationFacade(new ApplicationOptions { PersistentDataPath = path }, new MemoryPreferences(),
            CultureProvider.EnUs, _opener, new MemoryClipboard(), new Log(CultureProvider.EnUs, _capture));

        Assert.True(Directory.Exists(app.persistentDataPath));
    }

    [Fact]
    public void DeviceUniqueIdentifier_IsMadeOnceAndKeptInThePreferences()
    {
        var log = new Log(CultureProvider.EnUs, _capture);
        var first = new FilePreferences(_folder.Path, log);
        ApplicationFacade app = New(first);

        string made = app.deviceUniqueIdentifier;
        // The id must be on disk before a second store opens the same folder; otherwise the next
        // facade could find nothing and make a new one.
        first.Save();
        // A new store and a new facade over the same folder stand in for a second run of the
        // program.
        string again = New(new FilePreferences(_folder.Path, log)).deviceUniqueIdentifier;

        // The form is 32 lower-case hex digits without dashes.
        Assert.Matches("^[0-9a-f]{32}$", made);
        Assert.Equal(made, app.deviceUniqueIdentifier);
        Assert.Equal(made, first.GetString(ApplicationFacade.DeviceIdKey));
        Assert.Equal(made, again);
    }

    [Fact]
    public void DeviceUniqueIdentifier_ThatCannotBeStored_LastsTheRunAndIsLogged()
    {
        // Writes fail here, so the id cannot reach the store and has to be held by the facade
        // itself.
        var preferences = new MemoryPreferences { FailWrites = true };
        ApplicationFacade app = New(preferences);

        string id = app.deviceUniqueIdentifier;

        // The second read must neither make another id nor log again; the Single below would fail
        // on a second warning.
        Assert.Equal(id, app.deviceUniqueIdentifier);
        Assert.False(preferences.HasKey(ApplicationFacade.DeviceIdKey));
        Assert.StartsWith("#Application# The device id could not be stored and lasts only this run:",
            Assert.Single(_capture.Lines(LogLevel.Warning)));
    }

    [Fact]
    public void Quit_OnlySetsThePendingFlag()
    {
        ApplicationFacade app = New();
        Assert.False(app.QuitRequested);

        app.Quit();

        // The call returns and the test goes on, so quitting is a request that whoever drives the
        // run has to read.
        Assert.True(app.QuitRequested);
    }

    [Fact]
    public void OpenUrl_AndClipboard_GoThroughTheirPorts()
    {
        ApplicationFacade app = New();

        app.OpenURL("https://example.com/faq");
        app.Clipboard.Text = "ABC-123";

        // The opener only records, so no browser starts during the test.
        Assert.Equal(new[] { "https://example.com/faq" }, _opener.Requested);
        Assert.Equal("ABC-123", app.Clipboard.Text);
    }
}
