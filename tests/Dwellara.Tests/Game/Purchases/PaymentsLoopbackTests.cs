/*
 * Runs the payments client over HTTP against a game server started in the same process, to check
 * that gems are granted and spent by the server's rules. InitializeAsync sets the tuning values,
 * starts the server and then points the client fixture at its address. Each test registers a user,
 * acts, steps the client until the answer has arrived, and logs in again to read the balance the
 * server holds. The server and the device have separate clocks, which the cooldown test moves
 * independently.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Threading;
using System.Threading.Tasks;
using Dwellara.Engine.Web;
using Dwellara.Game.GameData;
using Dwellara.Game.Purchases;
using Dwellara.GameServer;
using Dwellara.Server.User;
using Dwellara.Tests.Game.GameData;
using Dwellara.Tests.Server;
using Dwellara.Tests.Services.Notifications;
using Xunit;

namespace Dwellara.Tests.Game.Purchases;

/// <summary>The video gem claim and gem spending of a real client against the real game server on loopback.</summary>
[Collection(ConfigurationCollection.Name)]
public sealed class PaymentsLoopbackTests : IAsyncLifetime
{
    /// <summary>
    /// A fresh identifier in the path keeps the server data of separate runs apart.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "dwellara-payments-loopback", Guid.NewGuid().ToString("N"));
    private readonly SteppedServerClock _serverClock = new(new DateTimeOffset(2026, 6, 1, 12, 0, 0, TimeSpan.Zero));
    private GameServerHost _server = null!;
    private PaymentsFixture _f = null!;

    public async Task InitializeAsync()
    {
        // The configuration values are static and shared by the process, so they are reset before
        // the test and again after it.
        DwellaraConfigurationModel.ResetToDefaults();
        // The shipped tuning row: the prize is 2 + 1 a step, with 600 s between claims.
        DwellaraConfigurationModel.videoBaseAmount = 2;
        DwellaraConfigurationModel.videoStepAmount = 1;
        DwellaraConfigurationModel.videoMaxSteps = 8;
        DwellaraConfigurationModel.videoWaitTime = 600;
        // The server has to be up before the client fixture is built, because the fixture takes
        // its address.
        _server = await GameServerHost.StartAsync(new GameServerOptions
        {
            ContentPath = Path.GetDirectoryName(RepositoryFiles.SettingsDirectory()),
            Clock = _serverClock,
            Settings = new Dictionary<string, string?>
            {
                ["Server:SigningSecret"] = ServerLinkFixture.VectorSecret,
                ["Server:DataPath"] = Path.Combine(_root, "server"),
                ["Server:InMemoryDatabase"] = "true",
            },
        });
        _f = new PaymentsFixture(new ServerLinkFixture.Options
        {
            ServerBaseUrl = _server.BaseAddress.ToString(),
            Transport = fixture => new HttpClientWebTransport(fixture.Host.Engine.MainThread),
        });
    }

    public async Task DisposeAsync()
    {
        // The client goes first, so it is not left talking to a stopped server.
        _f.Dispose();
        await _server.DisposeAsync();
        DwellaraConfigurationModel.ResetToDefaults();
        try
        {
            // A folder that is missing or still in use raises an IOException, which is swallowed
            // so that cleanup cannot fail the test.
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private int Gems => _f.User.resources["gems"].Value;

    [Fact]
    public void AVideoClaim_GrantsGemsOncePerCooldown_OnTheServersClock()
    {
        _f.Link.Register();
        Assert.Equal(20, Gems);
        var video = _f.NewVideoX2System();

        Claim(video);
        // The first claim pays the base of 2 with no steps taken: 20 + 2 = 22.
        Assert.Equal(22, Gems);
        Assert.Equal(1, _f.User.video_reward_steps);
        Assert.Contains("gems fly 2 after 0.25", _f.Trace);

        // Asked again at once (the widget would not offer it): the server refuses and grants nothing.
        _f.Trace.Clear();
        Claim(video);
        Assert.Equal(22, Gems);
        Assert.DoesNotContain(_f.Trace, t => t.StartsWith("gems fly", StringComparison.Ordinal));

        // The device clock does not count: only the server's own clock ends the cooldown.
        _f.Advance(3600);
        _f.Trace.Clear();
        Claim(video);
        Assert.Equal(22, Gems);

        // The server clock has stood still since the first claim, so exactly 600 seconds are
        // enough to end the cooldown.
        _serverClock.Now = _serverClock.Now.AddSeconds(600);
        Claim(video);
        // One step has been taken, so this claim pays 2 + 1 = 3, and 22 + 3 = 25.
        Assert.Equal(25, Gems);
        Assert.Contains("gems fly 3 after 0.25", _f.Trace);

        // Logging in again shows that the server stored the result and that it was not just a
        // figure kept by the client.
        _f.Link.Login(_f.User.id_user!);
        Assert.Equal(25, Gems);
        Assert.Equal(2, _f.User.video_reward_steps);
    }

    [Fact]
    public void AGemSpendLargerThanTheBalance_IsRefused_WithNothingChanged()
    {
        _f.Link.Register();
        var purchases = new PurchasesController(new Dwellara.Kernel.Messaging.MessageBus(), _f.Frame, _f.Calls, new PurchasesControllerTests.ScriptedStore(),
            new PurchasesControllerTests.ScriptedInApps(_f), new PurchasesControllerTests.ScriptedInGames(_f), _f.Link.Static, _f.Frame);

        var outcome = "";
        // One gem more than the 20 a new user has.
        purchases.SpendGems(new PurchaseData { context = "Decoration", amount = 21 },
            new PurchaseResponse(() => outcome = "success"), new PurchaseResponse(() => outcome = "fail"));
        // The answer comes over a real connection, so the test steps until a response has run
        // instead of a fixed number of frames.
        _f.Link.StepUntil(() => outcome.Length > 0, () => "no answer to the spending");

        Assert.Equal("fail", outcome);
        Assert.Contains("error popup", _f.Trace);
        Assert.DoesNotContain("save", _f.Trace);
        _f.Link.Login(_f.User.id_user!);
        Assert.Equal(20, Gems);

        outcome = "";
        // Spending the whole balance is allowed and leaves 0; the refusal starts only above it.
        purchases.SpendGems(new PurchaseData { context = "Decoration", amount = 20 },
            new PurchaseResponse(() => outcome = "success"), new PurchaseResponse(() => outcome = "fail"));
        _f.Link.StepUntil(() => outcome.Length > 0, () => "no answer to the spending");
        Assert.Equal("success", outcome);
        Assert.Equal(0, Gems);
    }

    private void Claim(Dwellara.Game.Video.VideoX2System video)
    {
        // The trace may still hold the line of an earlier claim, so the count is taken before the
        // new claim and the wait ends when it grows.
        var hidden = _f.Trace.Count(t => t == "waiting popup hidden");
        video.ClaimGemsReward();
        _f.Link.StepUntil(() => _f.Trace.Count(t => t == "waiting popup hidden") > hidden, () => string.Join(" | ", _f.Trace));
    }

    /// <summary>The game server's clock, moved by the test.</summary>
    private sealed class SteppedServerClock : TimeProvider
    {
        public SteppedServerClock(DateTimeOffset now) => Now = now;

        public DateTimeOffset Now { get; set; }

        /// <summary>
        /// The server reads its time here, so it changes only when a test sets Now.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => Now;
    }
}
