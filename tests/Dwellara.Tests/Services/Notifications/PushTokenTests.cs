/*
 * Covers the push token from its arrival to its report to the server. Two kinds of component can
 * listen, the front started by the fixture and the FirebaseMessagingController. A login or a token
 * request makes them attach their handlers, and an arriving token then goes through the shared
 * reporter, which compares it with the stored token and version before sending. Frames must be
 * stepped after a login, because tokens and sender answers arrive through the queue. Other tests
 * cover failed attaching, detaching, remote messages and what the log may show.
 */
using System;
using System.Linq;
using Dwellara.Engine.Devices.Push;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Services.Analytics.Clients;
using Dwellara.Services.Notifications;
using Xunit;

namespace Dwellara.Tests.Services.Notifications;

public sealed class PushTokenTests : IDisposable
{
    /// <summary>
    /// Exactly 18 characters long; the log test relies on that number.
    /// </summary>
    private const string Token = "tok-secret-1234567";

    private readonly NotificationsFixture _f = new(push: new PushScript { Token = Token });

    public void Dispose() => _f.Dispose();

    private FirebaseMessagingController AddController()
    {
        // Uses the fixture's reporter, signals and push device, so this controller and the front
        // act on the same token and preferences.
        var mobile = new JournalMobileAnalyticsClient(_f.Journal, _f.Queue);
        var startup = new PushMessagingStartup(_f.Push, mobile, _f.Application, _f.Queue, _f.Log);
        var controller = new GameObject("Firebase").AddComponent<FirebaseMessagingController>();
        controller.InjectDependencies(_f.Reporter, _f.Signals, startup, _f.Push, _f.Log);
        return controller;
    }

    private void Login()
    {
        // The login makes listening components attach, and the two frames after it let the token
        // come in and the sender's answer be handled.
        _f.Bus.Notify(new NotificationsFixture.LoginOk());
        _f.Host.Step(0f);
        _f.Host.Step(0f);
    }

    [Fact]
    public void FirstLaunch_TheTokenIsSentOnce_AndOnSuccessBothPreferencesAreSet()
    {
        _f.StartFront();

        Login();

        Assert.Equal(new[] { (Token, "Spanish") }, _f.Sender.Sent);
        Assert.Equal(Token, _f.Preferences.GetString("last_token"));
        // The fallback of -1 can't be mistaken for a stored version, so a missing key fails the
        // test.
        Assert.Equal(0.1f, _f.Preferences.GetFloat("last_token_version", -1f));
    }

    /// <summary>
    /// Null means that the preference isn't stored at all. Only the third row skips sending: token
    /// and version both match. With the same token, a version going from 0.1 to 0.2 is enough to
    /// send again.
    /// </summary>
    [Theory]
    [InlineData(null, null, Token, 0.1f, true)]
    [InlineData("", 0.1f, Token, 0.1f, true)]
    [InlineData(Token, 0.1f, Token, 0.1f, false)]
    [InlineData(Token, null, Token, 0.1f, true)]
    [InlineData(Token, 0.1f, Token, 0.2f, true)]
    [InlineData(Token, 0.1f, "tok-renewed", 0.1f, true)]
    public void Token_IsSentWhenNoneWasAcceptedForThisVersion_OrItChanged(string? storedToken, float? storedVersion, string newToken, float appVersion, bool sent)
    {
        if (storedToken is not null)
        {
            _f.Preferences.SetString("last_token", storedToken);
        }
        if (storedVersion is { } version)
        {
            _f.Preferences.SetFloat("last_token_version", version);
        }
        _f.GameSettings.APP_VERSION = appVersion;

        // The return value says whether a report was sent, and it must agree with the sender's own
        // record.
        bool result = _f.Reporter.OnTokenReceived("#firebase# ", newToken);

        Assert.Equal(sent, result);
        Assert.Equal(sent ? 1 : 0, _f.Sender.Sent.Count);
    }

    [Fact]
    public void FailedReport_ForgetsTheToken_KeepsTheVersion_AndTheNextTokenEventSendsAgain()
    {
        _f.Preferences.SetString("last_token", "old");
        _f.Preferences.SetFloat("last_token_version", 0.05f);
        // Only the first report is scripted to fail; the later one succeeds.
        _f.Sender.Outcomes.Then(false);
        _f.StartFront();

        Login();

        // Removing the token is what makes the retry work: with nothing stored, the next token
        // event no longer finds a match. The version stays at 0.05 because it is written only on
        // success.
        Assert.False(_f.Preferences.HasKey("last_token"));
        Assert.Equal(0.05f, _f.Preferences.GetFloat("last_token_version", -1f));

        // The same token arrives again without another login, as the handlers are still attached.
        _f.Push.InjectToken(Token);
        _f.Host.Step(0f);
        _f.Host.Step(0f);

        Assert.Equal(2, _f.Sender.Sent.Count);
        Assert.Equal(Token, _f.Preferences.GetString("last_token"));
        Assert.Equal(0.1f, _f.Preferences.GetFloat("last_token_version", -1f));
    }

    [Fact]
    public void ManyLoginAndTokenRequestEvents_AttachTheHandlersOncePerComponent()
    {
        var front = _f.StartFront();
        var controller = AddController();
        controller.Initialize(null);

        // Six signals in all, three of each kind; both kinds lead to attaching.
        for (int i = 0; i < 3; i++)
        {
            _f.Bus.Notify(new NotificationsFixture.LoginOk());
            _f.Signals.RequestToken();
        }

        // Two listeners give one handler each. Attaching on each signal would give many more and
        // report the token repeatedly.
        Assert.Equal(2, _f.Push.TokenHandlerCount);
        Assert.Equal(2, _f.Push.MessageHandlerCount);
        Assert.True(front.FirebaseInitialized);
        Assert.True(controller.IsInitialized);
        Assert.Single(_f.Info, l => l == "#firebase# Initialization complete");
    }

    [Fact]
    public void BothComponents_EachReportTheSameToken()
    {
        _f.StartFront();
        AddController().Initialize(null);

        Login();

        // The first report hasn't been accepted yet when the second component handles the token,
        // so both are sent.
        Assert.Equal(2, _f.Sender.Sent.Count);
        Assert.All(_f.Sender.Sent, s => Assert.Equal(Token, s.Token));
    }

    [Fact]
    public void TheLog_NeverHoldsTheToken_OnlyItsLength()
    {
        _f.StartFront();
        AddController().Initialize(null);

        Login();

        // The length, 18, replaces the token, and the prefix tells which component wrote the line.
        Assert.Contains("#LocalPush firebase# Received Registration Token: <18 chars>", _f.Info);
        Assert.Contains("#firebase# Received Registration Token: <18 chars>", _f.Info);
        // Both the log and the device journal are searched, since either could carry the token in
        // a call's arguments.
        Assert.DoesNotContain(_f.Log.Lines, l => l.Text.Contains(Token, StringComparison.Ordinal));
        Assert.DoesNotContain(_f.Journal.Entries, e => e.ToString().Contains(Token, StringComparison.Ordinal));
    }

    [Fact]
    public void AttachFailure_IsLogged_AndTheNextSignalTriesAgain()
    {
        // Set before the signal, because the failure is raised when the front tries to attach its
        // handlers.
        _f.Push.Script = new PushScript { AttachFailure = "service missing" };
        var front = _f.StartFront();

        _f.Signals.RequestToken();

        // The flag stays false after a failure, which is what allows the next signal to try again.
        Assert.False(front.FirebaseInitialized);
        Assert.Contains("#LocalPush firebase# Error while initializing firebase service: service missing", _f.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text));
        Assert.Equal(0, _f.Push.TokenHandlerCount);

        // An empty script removes the failure, so the same front can attach without being
        // restarted.
        _f.Push.Script = new PushScript();
        _f.Signals.RequestToken();

        Assert.True(front.FirebaseInitialized);
        Assert.Equal(1, _f.Push.TokenHandlerCount);
    }

    [Fact]
    public void RemoteMessage_IsLoggedWithItsSender()
    {
        _f.StartFront();
        AddController().Initialize(null);
        // The login comes first: without attached handlers, an injected message would reach
        // neither component.
        Login();

        _f.Push.InjectMessage(new PushMessage("server-7"));
        _f.Host.Step(0f);

        Assert.Contains("#LocalPush firebase# Received a new message from: server-7", _f.Info);
        Assert.Contains("#firebase# Received a new message from: server-7", _f.Info);
    }

    [Fact]
    public void DestroyedController_DetachesItsHandlers_AndAStillListeningOneAttachesAgain()
    {
        var controller = AddController();
        controller.Initialize(null);
        _f.Signals.RequestToken();

        // Disposing is what detaches the handlers; the engine object is destroyed separately.
        controller.Dispose();
        EngineObject.Destroy(controller.gameObject);
        Assert.Equal(0, _f.Push.TokenHandlerCount);
        // A second request proves that the disposed controller also stopped listening for signals,
        // otherwise the count would return to 1.
        _f.Signals.RequestToken();
        Assert.Equal(0, _f.Push.TokenHandlerCount);

        // A new controller on the same device and signals attaches normally, so the disposal
        // affected only its own handlers.
        var second = AddController();
        second.Initialize(null);
        _f.Signals.RequestToken();
        Assert.Equal(1, _f.Push.TokenHandlerCount);
    }
}
