/*
 * Checks the account link switch of the settings screen against a sign-in that answers at once, a
 * popup recorder and a scripted server. Setup joins them into one AccountLinkFlow and counts the
 * restarts it asks for. A test scripts the server's replies first, clicks the switch, runs the
 * link until it is idle, then reads the popups, the switch and the restart count. The player's
 * answer to a popup is played by invoking the callback the recorder kept.
 */
using System;
using System.Collections.Generic;
using Dwellara.Engine.Web;
using Dwellara.Screens.Settings;
using Dwellara.Server.User;
using Dwellara.Tests.Server;
using Xunit;

namespace Dwellara.Tests.Screens;

public sealed class AccountLinkFlowTests
{
    private sealed class ScriptedSignIn : IAuthenticationSystem
    {
        public bool Succeeds { get; set; } = true;
        public bool SignedIn { get; set; }
        public string SocialNetworkName => "GooglePlay";

        public void Authenticate(Action<string> onSucceed, Action<string> onError)
        {
            // The state changes before the callback runs, so a flow that asks IsAuthenticated
            // inside the callback already sees the outcome.
            SignedIn = Succeeds;
            if (Succeeds)
                onSucceed("g-7");
            else
                onError("cancelled");
        }

        public bool IsAuthenticated() => SignedIn;
        public string? GetUserId() => SignedIn ? "g-7" : null;
        public void SignOff() => SignedIn = false;
    }

    private sealed class RecordingPopups : IAccountLinkPopups
    {
        /// <summary>
        /// Holds the description keys in the order shown, with "hide" for each closed choice.
        /// Titles are not recorded.
        /// </summary>
        public List<string> Shown { get; } = new();
        public Action? LastClose { get; private set; }
        public Action? Accept { get; private set; }
        public Action? Cancel { get; private set; }

        public void ShowLabel(string titleKey, string descriptionKey, Action? onClose)
        {
            Shown.Add(descriptionKey);
            LastClose = onClose;
        }

        public void ShowChoice(string titleKey, string descriptionKey, Action onAccept, Action onCancel)
        {
            Shown.Add(descriptionKey);
            (Accept, Cancel) = (onAccept, onCancel);
        }

        public void HideChoice() => Shown.Add("hide");
    }

    private sealed class Setup : IDisposable
    {
        /// <summary>
        /// The sign-in state and user id are set before the flow is built, and the refresh then
        /// makes the switch follow them: signedIn true gives SwitchOn true.
        /// </summary>
        public Setup(bool signedIn = false)
        {
            SignIn.SignedIn = signedIn;
            Link.User.id_user = "u-42";
            Flow = new AccountLinkFlow(SignIn, Link.Calls, Link.User, Popups, () => Restarts++);
            Flow.RefreshSocialStatus();
        }

        public ServerLinkFixture Link { get; } = new();
        public ScriptedSignIn SignIn { get; } = new();
        public RecordingPopups Popups { get; } = new();
        public AccountLinkFlow Flow { get; }
        public int Restarts { get; private set; }

        public void Dispose() => Link.Dispose();
    }

    [Fact]
    public void SigningInWithAnAlreadyLinkedAccount_SaysSo_AndDoesNotRestart()
    {
        using var s = new Setup();
        s.Link.Scripted.Answer(ServerLinkFixture.Url("User/CheckLink"), ScriptedAnswer.Reply("{\"result\":1}"));

        s.Flow.OnSocialCheckboxClick(true);
        s.Link.RunUntilIdle();

        Assert.True(s.Flow.SwitchOn);
        Assert.Equal(new[] { AccountLinkFlow.AlreadyLinkedKey }, s.Popups.Shown);
        // A null close callback means that closing this message does nothing, so no restart can
        // follow from it.
        Assert.Null(s.Popups.LastClose);
        Assert.Equal(0, s.Restarts);
    }

    [Fact]
    public void SigningInWithANewAccount_LinksThisPlayer_AndClosingTheMessageRestarts()
    {
        using var s = new Setup();
        // The check's refusal with 1902 is what leads on to UpdateLink; with result 1, as in the
        // test above, the flow stops at the message.
        s.Link.Scripted.Answer(ServerLinkFixture.Url("User/CheckLink"), ScriptedAnswer.Reply("{\"result\":2,\"errorCode\":1902}"));
        s.Link.Scripted.Answer(ServerLinkFixture.Url("User/UpdateLink"), ScriptedAnswer.Reply("{\"result\":1}"));

        s.Flow.OnSocialCheckboxClick(true);
        s.Link.RunUntilIdle();

        Assert.Equal(new[] { AccountLinkFlow.LinkedKey }, s.Popups.Shown);
        var update = System.Linq.Enumerable.Last(s.Link.Scripted.Requests, r => r.Url.Contains("User/UpdateLink", StringComparison.Ordinal));
        // Body and form fields are joined, so the check holds whichever of the two carries the
        // ids.
        var sent = update.Body + string.Join("&", System.Linq.Enumerable.Select(update.Fields, f => f.Key + "=" + f.Value));
        Assert.Contains("u-42", sent, StringComparison.Ordinal);
        Assert.Contains("g-7", sent, StringComparison.Ordinal);
        // Linking alone restarts nothing; the restart hangs on the message's close callback.
        Assert.Equal(0, s.Restarts);
        s.Popups.LastClose!.Invoke();
        Assert.Equal(1, s.Restarts);
    }

    /// <summary>
    /// A check refused with 1901 ends silently. With 1902 the flow tries UpdateLink, which refuses
    /// here, and only then is the failure shown.
    /// </summary>
    [Theory]
    [InlineData("{\"result\":2,\"errorCode\":1901}", new string[0])]
    [InlineData("{\"result\":2,\"errorCode\":1902}", new[] { AccountLinkFlow.LinkFailedKey })]
    public void ALinkThatCannotBeMade_ShowsOnlyWhatItShould(string checkReply, string[] shown)
    {
        using var s = new Setup();
        s.Link.Scripted.Answer(ServerLinkFixture.Url("User/CheckLink"), ScriptedAnswer.Reply(checkReply));
        s.Link.Scripted.Answer(ServerLinkFixture.Url("User/UpdateLink"), ScriptedAnswer.Reply("{\"result\":2,\"errorCode\":1901}"));

        s.Flow.OnSocialCheckboxClick(true);
        s.Link.RunUntilIdle();

        Assert.Equal(shown, s.Popups.Shown);
        Assert.Equal(0, s.Restarts);
    }

    [Fact]
    public void AFailedSignIn_ShowsTheSwitchOff()
    {
        using var s = new Setup();
        s.SignIn.Succeeds = false;

        // The scripted sign-in calls back within the click and no server reply is awaited, so the
        // link need not be run.
        s.Flow.OnSocialCheckboxClick(true);

        Assert.False(s.Flow.SwitchOn);
        Assert.Empty(s.Popups.Shown);
    }

    /// <summary>
    /// Accept ends with the player signed out and the switch off; cancel leaves the player signed
    /// in and the switch on.
    /// </summary>
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, true)]
    public void SwitchingOff_AsksFirst_AcceptSignsOff_CancelKeepsTheSwitchOn(bool accept, bool signedIn, bool switchOn)
    {
        using var s = new Setup(signedIn: true);
        Assert.True(s.Flow.SwitchOn);

        s.Flow.OnSocialCheckboxClick(false);
        Assert.Equal(AccountLinkFlow.LogOutDescriptionKey, s.Popups.Shown[0]);
        (accept ? s.Popups.Accept : s.Popups.Cancel)!.Invoke();

        Assert.Equal(signedIn, s.SignIn.SignedIn);
        Assert.Equal(switchOn, s.Flow.SwitchOn);
    }
}
