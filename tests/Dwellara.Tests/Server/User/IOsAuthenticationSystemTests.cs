/*
 * Checks the iOS sign-in system against a scripted games service, without the boot task or a
 * server. The service's callbacks wait in a queue that the SignIn helper empties by hand, so a
 * whole sign-in runs within one call. Preferences, analytics and log are in-memory objects shared
 * by the system and the checks, which is how the remembered flag and the reported events are read
 * back.
 */
using System.Collections.Generic;
using System.Linq;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Devices.GamesService;
using Dwellara.Engine.Preferences;
using Dwellara.Kernel.Utils;
using Dwellara.Server.User;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.Tests.Services.InApp;
using Xunit;

namespace Dwellara.Tests.Server.User;

public sealed class IOsAuthenticationSystemTests
{
    private readonly ManualDeviceCallbackQueue _queue = new();
    private readonly ScriptedGamesService _games;
    private readonly EventRecorder _analytics = new();
    private readonly MemoryPreferences _preferences = new();
    private readonly CapturingLog _log = new();
    private readonly IOsAuthenticationSystem _system;

    public IOsAuthenticationSystemTests()
    {
        _games = new ScriptedGamesService(new DeviceJournal(), _queue, IOsAuthenticationSystem.NetworkName) { AccountId = "G:1234" };
        _system = new IOsAuthenticationSystem(_games, _analytics, _preferences, _log);
    }

    /// <summary>
    /// Reads the flag through a new wrapper over the same store, so it shows what was really
    /// written there.
    /// </summary>
    private bool SignedInBefore => new PlayerPrefsX(_preferences, _log).GetBool(AuthenticationKeys.HasBeenAuthenticated);

    private List<string> Events() => _analytics.Events.OfType<Dwellara.Services.Analytics.DesignEvent>()
        .Select(e => e.Name + " " + string.Join("/", e.Categories)).ToList();

    private (string? Ok, string? Error) SignIn()
    {
        string? ok = null;
        string? error = null;
        _system.Authenticate(id => ok = id, reason => error = reason);
        // The callbacks run only here; without draining the queue, both results would still be
        // null.
        _queue.DrainAll();
        return (ok, error);
    }

    [Fact]
    public void ASignInThatSucceeds_GivesTheLocalPlayersId_RemembersIt_AndReportsSuccess()
    {
        var (ok, error) = SignIn();

        Assert.Equal(("G:1234", (string?)null), (ok, error));
        Assert.True(SignedInBefore);
        Assert.True(_system.IsAuthenticated());
        Assert.Equal("G:1234", _system.GetUserId());
        Assert.Equal(new[] { "Success Social/Game Center/Authentication" }, Events());
        Assert.Equal("GameCenter", _system.SocialNetworkName);
    }

    [Fact]
    public void ASignInThatFails_GivesThePlatformsMessage_ReportsFailure_AndKeepsAnEarlierSignInRemembered()
    {
        // Signs in successfully first so that the flag is set, then signs the service out, so the
        // cancelled attempt starts from a remembered player.
        SignIn();
        _games.SignOut();
        _games.Interactive.Then(GamesSignInOutcome.Cancel());

        var (ok, error) = SignIn();

        Assert.Null(ok);
        // The error is the message text, whereas the Android system passes on a status name such
        // as Canceled.
        Assert.Equal("The player closed the sign-in", error);
        Assert.True(SignedInBefore);
        Assert.Null(_system.GetUserId());
        // The first sign-in already recorded a success, so only the last event belongs to the
        // cancelled attempt.
        Assert.Equal("Fail Social/Game Center/Authentication", Events().Last());

        // SignOff leaves the flag set here, unlike on Android, where it clears it.
        _system.SignOff();
        Assert.True(SignedInBefore);
    }
}
