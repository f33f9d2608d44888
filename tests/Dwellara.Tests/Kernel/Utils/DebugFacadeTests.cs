/*
 * Exercises the static Debug facade over a headless engine and checks which lines reach a capture
 * sink. The constructor builds one Log over that sink, starts a HeadlessHost on it and makes its
 * engine current; the facade tests open a connection, write, and read the sink back by level. What
 * gets through depends on the current engine, on an open connection, on the application's
 * isDebugBuild and on the DisableLogs switch. The Chop tests at the end need none of that state.
 */
using System;
using System.Linq;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Logging;
using Dwellara.Kernel.Utils;
using Dwellara.Root;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.Tests.Services.Analytics;
using Xunit;

namespace Dwellara.Tests.Kernel.Utils;

public sealed class DebugFacadeTests : IDisposable
{
    private readonly CaptureLogSink _capture = new();
    private readonly Log _log;
    private readonly HeadlessHost _host;
    private readonly StubApplication _application = new();

    public DebugFacadeTests()
    {
        _log = new Log(FixedCultureProvider.EnUs, _capture);
        _host = new HeadlessHost(_log);
        // Debug's write calls take no engine argument, so the facade finds its connection through
        // whichever engine is current.
        _host.Engine.MakeCurrent();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Ten calls that give nine lines when connected: the assertion whose condition holds writes
    /// nothing.
    /// </summary>
    private static void WriteOneOfEach()
    {
        Debug.Log("info");
        Debug.LogFormat("{0} apples for {1:0.0}", 3, 2.5);
        Debug.LogWarning("careful");
        Debug.LogWarningFormat("{0} left", 1);
        Debug.LogError("broken");
        Debug.LogErrorFormat("code {0}", 500);
        Debug.LogException(new InvalidOperationException("oops"));
        Debug.Assert(true, "fine");
        Debug.Assert(false, "bad value");
        Debug.AssertFormat(false, "bad {0}", "state");
    }

    [Fact]
    public void InADevelopmentBuild_EveryCallWritesThroughTheEngineLog()
    {
        using var connection = Debug.Connect(_host.Engine, _log, _application);

        WriteOneOfEach();

        Assert.Equal(new[] { "info", "3 apples for 2.5" }, _capture.Lines(LogLevel.Info));
        Assert.Equal(new[] { "careful", "1 left" }, _capture.Lines(LogLevel.Warning));
        // Failed assertions share the Error level with LogError, get the "Assertion failed: "
        // prefix, and keep the order of the calls.
        Assert.Equal(new[] { "broken", "code 500", "Assertion failed: bad value", "Assertion failed: bad state" }, _capture.Lines(LogLevel.Error));
        Assert.Equal(new[] { "InvalidOperationException: oops" }, _capture.Lines(LogLevel.Exception));
        Assert.True(Debug.isDebugBuild);
    }

    [Fact]
    public void InAReleaseBuild_NothingIsWritten()
    {
        _application.isDebugBuild = false;
        using var connection = Debug.Connect(_host.Engine, _log, _application);

        WriteOneOfEach();

        Assert.Empty(_capture.Entries);
        Assert.False(Debug.isDebugBuild);
    }

    [Fact]
    public void WithoutAConnection_OrAfterItIsDisposed_NothingIsWritten()
    {
        // Writing with no connection must be silent and must not throw, both before the first
        // Connect and after its disposal.
        WriteOneOfEach();
        var connection = Debug.Connect(_host.Engine, _log, _application);
        connection.Dispose();
        WriteOneOfEach();

        Assert.Empty(_capture.Entries);
    }

    [Fact]
    public void DisableLogs_SilencesTheFacadeUntilEnableLogs_ButNotTheEngineLog()
    {
        using var connection = Debug.Connect(_host.Engine, _log, _application);

        Debug.DisableLogs();
        Debug.Log("hidden");
        // This line goes straight to the log, past the facade's switch. "hidden" is dropped and
        // not queued, so it does not turn up after EnableLogs.
        _log.Info("#Kernel# framework line");
        Debug.EnableLogs();
        Debug.Log("shown");

        Assert.Equal(new[] { "#Kernel# framework line", "shown" }, _capture.Lines(LogLevel.Info));
    }

    [Fact]
    public void AnotherEngine_DoesNotSeeThisEnginesConnection()
    {
        using var connection = Debug.Connect(_host.Engine, _log, _application);
        var otherCapture = new CaptureLogSink();
        // No MakeCurrent follows: building a second host is enough to take the current place from
        // the first, so the open connection is not used.
        using var other = new HeadlessHost(new Log(FixedCultureProvider.EnUs, otherCapture));

        Debug.Log("from the other engine");

        Assert.Empty(_capture.Entries);
        Assert.Empty(otherCapture.Entries);
    }

    [Fact]
    public void TheDebugSettingsInstaller_ConnectsTheFacadeForTheContextsLife()
    {
        // The fixture has its own host and log, hence the check on engine.Capture and not on
        // _capture.
        var engine = new EngineFixture(
            new BindingInstaller(b => b.Instance<Dwellara.Engine.Application.IApplication>(_application)),
            new DebugSettings());

        Debug.Log("while built");
        engine.Project.Dispose();
        // Making the engine current again shows that the silence comes from the closed connection
        // and not from a missing current engine.
        engine.Host.Engine.MakeCurrent();
        Debug.Log("after dispose");

        Assert.Equal(new[] { "while built" }, engine.Capture.Lines(LogLevel.Info));
        engine.Host.Dispose();
    }

    [Fact]
    public void TheFoundationInstallers_ConnectTheFacade()
    {
        var ports = new Dwellara.Kernel.EnginePorts(_log, _host.Clock, _host.Clock, new Dwellara.Engine.Preferences.MemoryPreferences(),
            _application, FixedCultureProvider.EnUs, new Dwellara.Engine.Randomness.SeededRandom(1));
        var project = new Dwellara.Engine.Injection.ProjectContext(
            Dwellara.Root.DwellaraRoot.Foundation(ports, new Dwellara.Kernel.Tasks.TaskManagerSettings()), _log);

        // Connect is not called here; "connected" reaches the log only because building the
        // context opens the connection.
        project.Build();
        Debug.Log("connected");
        project.Dispose();

        Assert.Equal(new[] { "connected" }, _capture.Lines(LogLevel.Info));
    }

    /// <summary>
    /// An exact multiple leaves no empty tail ("abcdef" by 3 gives two pieces), and empty text
    /// gives no pieces at all, not one empty piece.
    /// </summary>
    [Theory]
    [InlineData("abcdefg", 3, new[] { "abc", "def", "g" })]
    [InlineData("abcdef", 3, new[] { "abc", "def" })]
    [InlineData("ab", 5, new[] { "ab" })]
    [InlineData("", 2, new string[0])]
    public void Chop_CutsConsecutivePieces_TheLastOneShorter(string value, int length, string[] pieces)
    {
        Assert.Equal(pieces, Debug.Chop(value, length).ToArray());
    }

    [Fact]
    public void Chop_RefusesANonPositiveLength()
    {
        // The result is not enumerated, so the length must be checked at the call itself; a check
        // inside a lazy iterator would not run here.
        Assert.Throws<ArgumentOutOfRangeException>(() => Debug.Chop("abc", 0));
    }
}
