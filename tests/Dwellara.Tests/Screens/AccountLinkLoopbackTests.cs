/*
 * Runs the account link from the switch to a real server and back, with doubles only for the
 * platform sign-in and the popups. InitializeAsync starts the server, points a client at it and
 * registers a player, because a link needs a player to belong to. Each test then clicks the switch
 * and steps the client until a popup appears or the time is up. Replies are taken in while the
 * client is stepped, so a wait that only slept would not see them.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Threading;
using System.Threading.Tasks;
using Dwellara.Engine.Web;
using Dwellara.Screens.Settings;
using Dwellara.Server.User;
using Dwellara.Tests.Server;
using Xunit;

namespace Dwellara.Tests.Screens;

/// <summary>The settings screen's account link, made by a real client against the real game server on loopback.</summary>
public sealed class AccountLinkLoopbackTests : IAsyncLifetime
{
    private LoopbackGameServer _server = null!;
    private ServerLinkFixture _link = null!;
    private readonly PlatformSignIn _signIn = new();
    private readonly Popups _popups = new();
    private int _restarts;

    private sealed class PlatformSignIn : IAuthenticationSystem
    {
        /// <summary>
        /// Must be set before the switch is clicked, since Authenticate passes it on as the account
        /// to link.
        /// </summary>
        public string PlatformId { get; set; } = "";
        public bool SignedIn { get; private set; }
        public string SocialNetworkName => "GooglePlay";

        public void Authenticate(Action<string> onSucceed, Action<string> onError)
        {
            SignedIn = true;
            onSucceed(PlatformId);
        }

        public bool IsAuthenticated() => SignedIn;
        public string? GetUserId() => SignedIn ? PlatformId : null;
        public void SignOff() => SignedIn = false;
    }

    private sealed class Popups : IAccountLinkPopups
    {
        public List<string> Shown { get; } = new();
        public Action? LastClose { get; private set; }

        public void ShowLabel(string titleKey, string descriptionKey, Action? onClose)
        {
            Shown.Add(descriptionKey);
            LastClose = onClose;
        }

        public void ShowChoice(string titleKey, string descriptionKey, Action onAccept, Action onCancel) => Shown.Add(descriptionKey);

        public void HideChoice() => Shown.Add("hide");
    }

    public async Task InitializeAsync()
    {
        // The server comes first because the client's options need its address.
        _server = await LoopbackGameServer.StartAsync();
        _link = new ServerLinkFixture(new ServerLinkFixture.Options
        {
            ServerBaseUrl = _server.Host.BaseAddress.ToString(),
            Transport = fixture => new HttpClientWebTransport(fixture.Host.Engine.MainThread),
        });
        // Stays null until an answer arrives. Either callback fills it, so a refused registration
        // ends the wait at once and shows its codes in the assertion.
        string? result = null;
        _link.Container.Resolve<ICallUserController>().Register(() => result = "ok", (r, code) => result = $"failed {r} {code}", new GeoIpResult());
        Until(() => result is not null, () => "no answer to the registration");
        Assert.Equal("ok", result);
    }

    public async Task DisposeAsync()
    {
        // The client goes before the server it talks to.
        _link.Dispose();
        await _server.DisposeAsync();
    }

    private AccountLinkFlow Flow()
    {
        var flow = new AccountLinkFlow(_signIn, _link.Calls, _link.User, _popups, () => _restarts++);
        flow.RefreshSocialStatus();
        return flow;
    }

    /// <summary>
    /// Waits for one popup more than the caller has already seen, which is why the second sign-in
    /// of a test passes 1: with 0 the earlier popup would end the wait at once.
    /// </summary>
    private void SignIn(AccountLinkFlow flow, int popupsBefore)
    {
        flow.OnSocialCheckboxClick(true);
        Until(() => _popups.Shown.Count > popupsBefore, () => string.Join(" | ", _popups.Shown));
    }

    [Fact]
    public void ANewPlatformAccount_IsLinkedToThisPlayer_ThenKnownAsLinked_AndClosingTheFirstMessageRestarts()
    {
        // A new random id, so the server cannot already hold a link for it.
        _signIn.PlatformId = "g-" + Guid.NewGuid().ToString("N");
        var flow = Flow();

        SignIn(flow, 0);
        Assert.Equal(new[] { AccountLinkFlow.LinkedKey }, _popups.Shown);
        Assert.True(flow.SwitchOn);
        Assert.Equal(0, _restarts);
        _popups.LastClose!.Invoke();
        Assert.Equal(1, _restarts);

        // The server now holds the link: signing in again only says so, and restarts nothing.
        _signIn.SignOff();
        // A second flow over the same player, sign-in and popups. It refreshes after the sign-off,
        // so its switch starts from the signed-out state.
        var again = Flow();
        SignIn(again, 1);
        Assert.Equal(new[] { AccountLinkFlow.LinkedKey, AccountLinkFlow.AlreadyLinkedKey }, _popups.Shown);
        // The recorder overwrites LastClose with each label, so null here belongs to the second
        // message.
        Assert.Null(_popups.LastClose);
        Assert.Equal(1, _restarts);
    }

    [Fact]
    public async Task APlatformAccountLinkedToAnotherPlayer_IsNeitherTakenOverNorReported()
    {
        var (otherId, otherSession, _) = await _server.Register();
        var taken = "g-" + Guid.NewGuid().ToString("N");
        var reply = await _server.Call("User/UpdateLink", new { session = otherSession, idUser = otherId, id = taken, socialNetwork = "GooglePlay" });
        // Makes sure the other player really holds the link; without it the empty popup list below
        // would prove nothing.
        Assert.Equal(1, (int)reply["result"]!);
        _signIn.PlatformId = taken;
        var flow = Flow();

        flow.OnSocialCheckboxClick(true);
        // The check is refused (linked elsewhere) and nothing is shown; the link is not moved to this player.
        var deadline = DateTime.UtcNow.AddSeconds(3);
        // The absence of a popup gives nothing to wait for, so the client is stepped for the full
        // three seconds before the checks.
        while (DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
            _link.Step();
        }
        Assert.Empty(_popups.Shown);
        Assert.Equal(0, _restarts);
        // Asked with the other player's session: result 1 means that the account is still linked
        // to that player.
        var check = await _server.Call("User/CheckLink", new { session = otherSession, id = taken });
        Assert.Equal(1, (int)check["result"]!);
    }

    /// <summary>
    /// Steps the client until the condition holds, for at most 20 seconds. The state is a function
    /// so that the failure message describes the end of the wait and not its start.
    /// </summary>
    private void Until(Func<bool> done, Func<string> state)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done() && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(2);
            _link.Step();
        }
        Assert.True(done(), "the server did not answer in time: " + state());
    }
}
