/*
 * Runs the boot sign-in task against a scripted games service and follows it through to the
 * linking of the account after login. Each test first builds a fixture, scripts the sign-in
 * outcomes, starts the task and steps frames so that the answers can arrive. Results are read from
 * the journal of service calls, the stored flags, the analytics events and the requests sent. Two
 * stored flags, one for having tried and one for having succeeded, decide what the next boot does,
 * so tests set them before starting the task or check them afterwards.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Devices.GamesService;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Web;
using Dwellara.Kernel.Utils;
using Dwellara.Server.User;
using Dwellara.Shared.Protocol;
using Xunit;

namespace Dwellara.Tests.Server.User;

public sealed class AuthenticationTests : IDisposable
{
    private static readonly string CheckLinkUrl = ServerLinkFixture.Url("User/CheckLink");
    private static readonly string UpdateLinkUrl = ServerLinkFixture.Url("User/UpdateLink");

    /// <summary>
    /// Shared with the games service, which writes its calls here; SignInCalls reads them back in
    /// order.
    /// </summary>
    private readonly DeviceJournal _journal = new();
    private ScriptedGamesService? _games;
    /// <summary>
    /// Stays null until a test calls Fixture, so the helpers below that use it must not run
    /// earlier. Dispose tolerates null for a test that fails before that point.
    /// </summary>
    private LoginFixture? _fixture;

    /// <summary>
    /// Counts completions, because IsCompleted alone cannot tell one completion from two, as when
    /// both the sign-in and the time-out finish the task.
    /// </summary>
    public sealed class CountingTaskAuthenticate : TaskAuthenticate
    {
        public int Completions { get; private set; }

        public override void Complete()
        {
            Completions++;
            base.Complete();
        }
    }

    /// <summary>
    /// One switch sets both the development build and the avoid option, so the default is a normal
    /// build that does sign in.
    /// </summary>
    private LoginFixture Fixture(bool avoidSocialLinking = false)
    {
        _fixture = new LoginFixture(new ServerLinkFixture.Options
        {
            DevelopmentBuild = avoidSocialLinking,
            AvoidSocialLinking = avoidSocialLinking,
            AuthenticationSystem = f =>
            {
                // The service is created while the server fixture builds its authentication
                // system, and it is kept so that tests can script it. Its callbacks go through the
                // host's main-thread queue, so they arrive only when frames are stepped.
                _games = new ScriptedGamesService(_journal, new MainThreadCallbackQueue(f.Host.Engine.MainThread)) { AccountId = "g-77" };
                return new AndroidAuthenticationSystem(_games, f.Analytics, f.Preferences, f.Log);
            },
        });
        return _fixture;
    }

    /// <summary>
    /// Throws a clear error when a test scripts the service before building the fixture.
    /// </summary>
    private ScriptedGamesService Games => _games ?? throw new InvalidOperationException("No fixture yet.");

    /// <summary>
    /// A new wrapper over the fixture's preferences on each use. The flags live in the store below
    /// it, so they outlast one task and let a second task in the same test act as the next boot.
    /// </summary>
    private PlayerPrefsX Flags => new(_fixture!.Server.Preferences, _fixture.Server.Log);

    /// <summary>
    /// Injection must precede WaitDependencies, which starts the task: with no dependencies given,
    /// the task may complete inside that call, before any frame is stepped.
    /// </summary>
    private CountingTaskAuthenticate StartTask()
    {
        var task = new GameObject("TaskAuthenticate").AddComponent<CountingTaskAuthenticate>();
        _fixture!.Server.Container.Inject(task);
        task.WaitDependencies();
        return task;
    }

    /// <summary>
    /// Keeps only the entries that are calls, so other journal entries do not disturb the expected
    /// order and counts.
    /// </summary>
    private string[] SignInCalls() =>
        _journal.Entries.Where(e => e.Kind == DeviceEntryKind.Call).Select(e => e.Operation).ToArray();

    private string[] Social() => _fixture!.Server.Analytics.Designs.Select(d => d.Name + " " + string.Join("/", d.Categories)).ToArray();

    public void Dispose() => _fixture?.Dispose();

    [Fact]
    public void FirstBoot_PlayerDeclines_TheTaskCompletes_AndTheNextBootDoesNotAsk()
    {
        var f = Fixture();
        // Only the interactive sign-in is scripted. The silent one is left to its default, which
        // fails, so the task moves on to asking the player.
        Games.Interactive.Then(GamesSignInOutcome.Cancel());

        var first = StartTask();
        f.Server.Step(5);

        Assert.True(first.IsCompleted);
        Assert.Equal(1, first.Completions);
        Assert.True(Flags.GetBool(AuthenticationKeys.HasTriedAuthentication));
        Assert.False(Flags.GetBool(AuthenticationKeys.HasBeenAuthenticated));
        Assert.Equal(new[] { "signInSilently", "signInInteractively" }, SignInCalls());
        // Two attempts were made, but a single failure is reported, for the sign-in as a whole.
        Assert.Equal(new[] { "Fail Social/Google Play Game Services/Authentication" }, Social());
        Assert.Contains("#Social# Failed to authenticate to Google Play Games.\n - Reason: Failed\n - Trying manual authentication.",
            f.Server.Log.Lines.Select(l => l.Text));

        // No frames are stepped after this start: the tried flag without the succeeded flag makes
        // the task complete at once, and the call count stays at two.
        var second = StartTask();

        Assert.True(second.IsCompleted);
        Assert.Equal(2, SignInCalls().Length);
    }

    [Fact]
    public void PlayerSignedInBefore_AndSignedOutAtStart_IsSignedInAgainSilently()
    {
        var f = Fixture();
        // Both flags together describe a returning player. The service itself is not signed in, so
        // a silent attempt is needed, and its success means that the player is not asked.
        Flags.SetBool(AuthenticationKeys.HasBeenAuthenticated, true);
        Flags.SetBool(AuthenticationKeys.HasTriedAuthentication, true);
        Games.Silent.Then(GamesSignInOutcome.Ok());

        var task = StartTask();
        f.Server.Step(3);

        Assert.True(task.IsCompleted);
        Assert.Equal(new[] { "signInSilently" }, SignInCalls());
        Assert.Equal("g-77", Games.UserId);
        Assert.Equal(new[] { "Success Social/Google Play Game Services/Authentication" }, Social());
        Assert.Contains("#Social# Google Play Games successfully authenticated.", f.Server.Log.Lines.Select(l => l.Text));
    }

    [Fact]
    public void SignedInAndRemembered_CompletesAtOnce_WithoutASignIn()
    {
        var f = Fixture();
        Flags.SetBool(AuthenticationKeys.HasBeenAuthenticated, true);
        Flags.SetBool(AuthenticationKeys.HasTriedAuthentication, true);
        // Signs the service in directly, without a journal call, so an empty call list shows that
        // the task asked for nothing.
        Games.SignInNow();

        var task = StartTask();

        Assert.True(task.IsCompleted);
        Assert.Empty(SignInCalls());
    }

    [Fact]
    public void SignInSlowerThanTheTimeOut_CompletesAtFiveSeconds_AndTheLateSuccessChangesNothing()
    {
        var f = Fixture();
        // The answer takes 400 frames, longer than the five-second limit, so the time-out is what
        // completes the task.
        Games.Interactive.Then(GamesSignInOutcome.Ok(frames: 400));
        var host = f.Server.Host;
        var started = host.Clock.RealtimeSinceStartup;

        var task = StartTask();
        host.RunUntil(() => task.IsCompleted, 400);
        var waited = host.Clock.RealtimeSinceStartup - started;
        // Enough further frames for the late answer to arrive. The service then counts as signed
        // in, yet the task does not complete again and the login event sends no link check.
        f.Server.Step(420);
        f.Server.Bus.Notify(new LoginOkEvent());
        f.Server.RunUntilIdle();

        // The wait ends on the first frame at or past five seconds, so the upper bound leaves a
        // little room for the length of that frame.
        Assert.InRange(waited, 5.0, 5.1);
        Assert.Equal(1, task.Completions);
        Assert.True(Games.IsAuthenticated);
        Assert.Empty(f.RequestsTo(CheckLinkUrl));
    }

    [Fact]
    public void SignInInTime_IsNotCompletedAgainByTheTimeOut()
    {
        var f = Fixture();

        var task = StartTask();
        // Runs well past the five seconds, so a time-out left active after the sign-in would show
        // up as a second completion or a log line.
        f.Server.Step(400);

        Assert.Equal(1, task.Completions);
        Assert.DoesNotContain(f.Server.Log.Lines, l => l.Text.Contains("did not answer in time"));
    }

    [Fact]
    public void AfterSignInAndLogin_AnUnlinkedAccount_IsCheckedOnce_AndLinkedWhenTheLinkDoesNotExist()
    {
        var f = Fixture();
        f.Server.User.id_user = "u-5";
        // This error code means that the account has no link yet, and it is the failure that leads
        // to the update request.
        f.Scripted.Answer(CheckLinkUrl, ScriptedAnswer.Reply(LoginFixture.Failure(ErrorCodes.SocialNetworkLinkDoesNotExist)));
        f.Scripted.Answer(UpdateLinkUrl, ScriptedAnswer.Reply("{\"result\":1}"));
        var task = StartTask();
        f.Server.Step(3);
        Assert.True(task.IsCompleted);

        f.Server.Bus.Notify(new LoginOkEvent());
        f.Server.RunUntilIdle();
        // The second login event must not start another check; the Single calls below fail if
        // either request was sent twice.
        f.Server.Bus.Notify(new LoginOkEvent());
        f.Server.RunUntilIdle();

        Assert.Equal("g-77", (string?)LoginFixture.Data(f.RequestsTo(CheckLinkUrl).Single())["id"]);
        var link = LoginFixture.Data(f.RequestsTo(UpdateLinkUrl).Single());
        Assert.Equal(("u-5", "g-77", "GooglePlay"), ((string?)link["idUser"], (string?)link["id"], (string?)link["socialNetwork"]));
    }

    /// <summary>
    /// In the first case the user data already holds a GooglePlay entry, so no check is sent. In
    /// the second the check is sent, but its error code is not the missing-link one, so no update
    /// follows.
    /// </summary>
    [Theory]
    [InlineData(true, ErrorCodes.SocialNetworkLinkDoesNotExist, 0, 0)]
    [InlineData(false, ErrorCodes.SocialNetworkLinkAlreadyExists, 1, 0)]
    public void LinkedAccountsAreNotChecked_AndOtherCheckFailuresAreLeft(bool linked, int checkCode, int checks, int updates)
    {
        var f = Fixture();
        if (linked)
            f.Server.User.social_network_data!["GooglePlay"] = new Dwellara.Data.User.UserModel.SocialNetworkData { id = "g-77" };
        f.Scripted.Answer(CheckLinkUrl, ScriptedAnswer.Reply(LoginFixture.Failure(checkCode)));
        StartTask();
        f.Server.Step(3);

        f.Server.Bus.Notify(new LoginOkEvent());
        f.Server.RunUntilIdle();

        Assert.Equal(checks, f.RequestsTo(CheckLinkUrl).Count());
        Assert.Equal(updates, f.RequestsTo(UpdateLinkUrl).Count());
    }

    [Fact]
    public void AvoidSocialLinking_InADevelopmentBuild_CompletesAtOnce()
    {
        Fixture(avoidSocialLinking: true);

        var task = StartTask();

        Assert.True(task.IsCompleted);
        Assert.Empty(SignInCalls());
        // The tried flag stays unset, so skipping the sign-in here does not keep a later boot from
        // asking.
        Assert.False(Flags.GetBool(AuthenticationKeys.HasTriedAuthentication));
    }

    [Fact]
    public void AndroidSystem_GivesTheStatusNameOnError_AndSignOffForgetsOnlyTheFlag()
    {
        var f = Fixture();
        var system = (AndroidAuthenticationSystem)f.Server.Container.Resolve<IAuthenticationSystem>();
        // The outcomes are used in order: the first Authenticate is cancelled and the second
        // succeeds.
        Games.Interactive.Then(GamesSignInOutcome.Cancel(), GamesSignInOutcome.Ok());
        var outcome = new List<string>();

        system.Authenticate(id => outcome.Add("ok " + id), reason => outcome.Add("error " + reason));
        f.Server.Step(3);
        Assert.Null(system.GetUserId());
        system.Authenticate(id => outcome.Add("ok " + id), reason => outcome.Add("error " + reason));
        f.Server.Step(3);
        system.SignOff();

        Assert.Equal(new[] { "error Canceled", "ok g-77" }, outcome);
        Assert.Equal("GooglePlay", system.SocialNetworkName);
        // SignOff clears the remembered flag but does not sign the service out, so the system
        // still reports the player and the id.
        Assert.False(Flags.GetBool(AuthenticationKeys.HasBeenAuthenticated));
        Assert.True(system.IsAuthenticated());
        Assert.Equal("g-77", system.GetUserId());
    }
}
