/*
 * Exercises AppsflyerAttributionSystem on a headless engine, in simulated time. A test usually
 * writes a budget in seconds into the game variables, calls Initialize, advances the host and then
 * reads IsRunning and the requests the sender recorded. The system and the sender share one
 * UserModel, so a campaign written by a scripted reply is what the system finds at its next check.
 * The budget has to be in place before Initialize, because the first check and the first request
 * happen inside that call.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Data.Models;
using Dwellara.Data.User;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Objects;
using Dwellara.Services.Analytics.Clients;
using Dwellara.Services.Attribution;
using Dwellara.Tests.Data;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.Services.Analytics;
using Xunit;

namespace Dwellara.Tests.Services.Attribution;

public sealed class AppsflyerAttributionSystemTests : IDisposable
{
    private readonly HeadlessHost _host = new(new CapturingLog());
    private readonly DeviceJournal _journal = new();
    private readonly JournalAttributionClient _attributionClient;
    private readonly AppsFlyerAnalyticsProvider _appsFlyer;
    private readonly GameDynamicModel _dynamic = new ModelServices().Dynamic();
    private readonly UserModel _user = new() { id_user = "u-1" };
    private readonly RecordingAttributionSender _sender;
    private readonly AppsflyerAttributionSystem _system;

    public AppsflyerAttributionSystemTests()
    {
        _sender = new RecordingAttributionSender(_host) { User = _user };
        (_attributionClient, _appsFlyer) = AppsFlyer(_journal);
        _system = new GameObject("Attribution").AddComponent<AppsflyerAttributionSystem>();
        _system.InjectDependencies(_user, _dynamic, _sender, _appsFlyer);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>The attribution provider over a journal client whose install id is "install-1".</summary>
    internal static (JournalAttributionClient Client, AppsFlyerAnalyticsProvider Provider) AppsFlyer(DeviceJournal journal)
    {
        var log = new CapturingLog();
        var client = new JournalAttributionClient(journal, new ManualDeviceCallbackQueue(), new AttributionScript { InstallId = "install-1" });
        var provider = new AppsFlyerAnalyticsProvider(new AppsFlyerSettings(), new AppsFlyerGameObject(client, log),
            new AnalyticsSwitches(analyticsInDevelopmentEnabled: true, testPurchaseAnalyticsEnabled: false, isReleaseBuild: false),
            new ModelServices().Static(), client, log, FixedCultureProvider.EnUs);
        return (client, provider);
    }

    /// <summary>
    /// Stores the budget as invariant text under the system's own key, replacing an earlier entry:
    /// Budget(45) stores "45".
    /// </summary>
    private void Budget(long seconds) =>
        _dynamic.GetGameVariables()[AppsflyerAttributionSystem.TRY_TO_ATTRIBUTE_GAME_VARIABLE] =
            new GameVariableModel { Name = "try_to_attribute", Type = GameVariableType.TYPE_LONG, Value = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) };

    /// <summary>
    /// Advances in frames of half a second, so an event due between two frames shows up at the
    /// later one.
    /// </summary>
    private void Run(double seconds) => _host.Advance((float)seconds, 0.5f);

    [Fact]
    public void RecordWithACampaign_StopsAtTheFirstCheck_WithoutARequest()
    {
        Budget(300);
        _user.Campaign = "spring";

        _system.Initialize();

        Assert.Empty(_sender.Sent);
        Assert.False(_system.IsRunning);
    }

    /// <summary>
    /// Each ask uses up 30 seconds of the budget: 45 leaves 15 after the request at 0 s, which
    /// still allows the one at 30 s, and the check at 60 s finds nothing left. The two runs stop at
    /// 59 s and 60.5 s to bracket that end.
    /// </summary>
    [Fact]
    public void BudgetOf45_SendsTwoRequestsAt0And30Seconds_AndEndsAt60()
    {
        Budget(45);
        double start = _host.Engine.Time.timeAsDouble;

        _system.Initialize();
        Run(59);
        Assert.True(_system.IsRunning);
        Run(1.5);

        Assert.False(_system.IsRunning);
        // Times are taken relative to the start and rounded, so a frame's delay does not fail the
        // comparison.
        Assert.Equal(new[] { 0.0, 30.0 }, _sender.Sent.Select(s => Math.Round(s.At - start)));
        Assert.All(_sender.Sent, s => Assert.Equal(("install-1", 1), (s.Id, s.ResolveTestAB)));
    }

    /// <summary>
    /// The count is the budget divided by 30, rounded up: 30 gives 1, 31 gives 2, 300 gives 10.
    /// Zero and negative budgets give none. The 400 seconds run outlasts the longest case, so the
    /// system must have stopped by itself.
    /// </summary>
    [Theory]
    [InlineData(300, 10)]
    [InlineData(30, 1)]
    [InlineData(31, 2)]
    [InlineData(0, 0)]
    [InlineData(-60, 0)]
    public void Budget_LimitsTheRequests(long budget, int requests)
    {
        Budget(budget);

        _system.Initialize();
        Run(400);

        Assert.Equal(requests, _sender.Sent.Count);
        Assert.False(_system.IsRunning);
    }

    [Fact]
    public void MissingBudgetVariable_SendsNothing()
    {
        _system.Initialize();

        Assert.Empty(_sender.Sent);
        Assert.False(_system.IsRunning);
    }

    [Fact]
    public void EmptyAttributionId_SkipsTheRequest_ButStillSpendsTheBudget()
    {
        Budget(60);
        // Swapped after the provider was built, which works because the client looks at its script
        // when it is asked for the id.
        _attributionClient.Script = new AttributionScript { InstallId = "" };

        _system.Initialize();
        Run(61);

        Assert.Empty(_sender.Sent);
        Assert.False(_system.IsRunning);
        // 60 seconds pay for two asks, at 0 s and 30 s; both read the id although neither led to a
        // request.
        Assert.Equal(2, _journal.For(AnalyticsServices.Attribution).Count(e => e.Operation == "getAppsFlyerId"));
    }

    [Fact]
    public void Attribution_IsResolvedOnce_WhenTheReplyBringsTheCampaign()
    {
        Budget(300);
        _sender.ReplyCampaign = "spring";

        _system.Initialize();
        // The reply lands after the first request, so the check at 30 s sees the campaign and ends
        // the asking with nine possible requests unsent.
        Run(400);

        Assert.Single(_sender.Sent);
        Assert.Equal("spring", _user.Campaign);
        Assert.False(_system.IsRunning);
    }

    [Fact]
    public void SecondInitialize_RestartsTheAsking_WithOneRoutine()
    {
        Budget(60);

        _system.Initialize();
        Run(10);
        _system.Initialize();
        // The restart gets the full 60 seconds again and is over at 70 s. A first routine left
        // running would add a request at 30 s and make the count four.
        Run(100);

        // 0 s (first), 10 s and 40 s (the restart); the first routine sends nothing after it was stopped.
        Assert.Equal(3, _sender.Sent.Count);
    }

    [Fact]
    public void Dispose_StopsTheAsking()
    {
        Budget(300);
        _system.Initialize();

        _system.Dispose();
        Run(100);

        // The one request went out during Initialize; without Dispose, 100 seconds would have
        // brought four, at 0, 30, 60 and 90 s.
        Assert.Single(_sender.Sent);
        Assert.False(_system.IsRunning);
    }

    /// <summary>Records each request; a scripted reply merges a campaign into the record a frame later.</summary>
    internal sealed class RecordingAttributionSender : IAttributionRequestSender
    {
        private readonly HeadlessHost _host;
        private readonly MainThreadCallbackQueue _queue;

        public RecordingAttributionSender(HeadlessHost host)
        {
            _host = host;
            _queue = new MainThreadCallbackQueue(host.Engine.MainThread);
        }

        public UserModel? User { get; set; }
        public string? ReplyCampaign { get; set; }
        public List<(string Id, int ResolveTestAB, double At)> Sent { get; } = new();

        public void Send(string appsFlyerId, int resolveTestAB)
        {
            Sent.Add((appsFlyerId, resolveTestAB, _host.Engine.Time.timeAsDouble));
            if (ReplyCampaign is { } campaign && User is { } user)
            {
                // The reply is posted, not applied here, so Send returns before the record
                // changes. The lambda holds the user and campaign of this moment, and later
                // changes to the properties do not alter a reply already queued.
                _queue.Post(() => user.Campaign = campaign);
            }
        }
    }
}
