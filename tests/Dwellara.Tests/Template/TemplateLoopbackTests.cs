/*
 * Plays one account through quests, inbox, rankings and the combat log, with the client's systems
 * talking to a real loopback server. Client builds a fixture on the HTTP transport, gives it the
 * account's session and loads the game data from the bundle named in the registration reply. The
 * single test runs as a chain: every step relies on the server state left by the one before, and
 * Until steps the engine until the expected number of outcomes has arrived.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Net.Http;
using System.Threading;
using System.Threading.Tasks;
using Dwellara.Data.Quests;
using Dwellara.Data.Registries;
using Dwellara.Engine.Web;
using Dwellara.GameServer;
using Dwellara.GameServer.Template;
using Dwellara.Shared.Protocol;
using Dwellara.Template.Arenas;
using Dwellara.Template.CombatLog;
using Dwellara.Template.Inbox;
using Dwellara.Template.Systems;
using Dwellara.Template.Rankings;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.Tests.Server;
using Microsoft.Extensions.DependencyInjection;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Dwellara.Tests.Template;

/// <summary>The template systems of the client against the real game server serving the template document.</summary>
public sealed class TemplateLoopbackTests : IAsyncLifetime
{
    private LoopbackGameServer _loopback = null!;

    private GameServerHost _server => _loopback.Host;

    public async Task InitializeAsync() =>
        _loopback = await LoopbackGameServer.StartAsync(new Dictionary<string, string?> { ["Server:TemplateDataName"] = "template.json" });

    public async Task DisposeAsync() => await _loopback.DisposeAsync();

    private Task<(string Id, string Session, JObject Reply)> Register() => _loopback.Register();

    /// <summary>A client logged in as the account, its game data read from the document the server names.</summary>
    private async Task<TemplateFixture> Client((string Id, string Session, JObject Reply) account)
    {
        // Changes only the address and the transport; "with" keeps the scene bindings that the
        // fixture has prepared.
        var f = new TemplateFixture(options: o => o with
        {
            ServerBaseUrl = _server.BaseAddress.ToString(),
            Transport = fixture => new HttpClientWebTransport(fixture.Host.Engine.MainThread),
        });
        f.Link.Settings.session = account.Session;
        f.Link.User.id_user = account.Id;
        using var http = new HttpClient { BaseAddress = _server.BucketAddress };
        var document = JObject.Parse(await http.GetStringAsync((string)account.Reply["gameDataBundle"]!["bundleName"]!));
        // Only the gameData section belongs in the static model; the document has other sections
        // beside it.
        f.Link.Json.PopulateObject(document["gameData"]!.ToString(), f.Link.Static);
        // The arena ids come from the static data, so the registry can be filled only after the
        // line above.
        foreach (var id in f.Link.Static.Arenas)
            f.Get<IWarehouse<Arena>>().Register(id, new Arena(f.Link.Static.GetArena(id)!));
        return f;
    }

    private static void Until(TemplateFixture f, Func<bool> done) =>
        RealTime.StepUntil("The server's answer", done, () => f.Link.Step());

    [Fact]
    public async Task TheClientsTemplateSystems_RefreshClaimAndRead_AgainstTheServersOwnState()
    {
        var account = await Register();
        using var f = await Client(account);
        var quests = f.Get<QuestsSystem>();
        quests.Initialize();
        // Success and failure callbacks both add one entry, so the count numbers the steps and a
        // failed call ends its wait too. The assertions that follow then expose it, rather than a
        // timeout.
        var outcomes = new List<string>();

        quests.Refresh(_ => outcomes.Add("quests"), c => outcomes.Add("quests failed " + c.errorCode));
        Until(f, () => outcomes.Count == 1);
        var basics = f.Get<IWarehouse<QuestGroup>>().Find("tg_basics")!;
        var ranked = f.Get<IWarehouse<QuestGroup>>().Find("tg_ranked")!;
        Assert.Equal(4, basics.Quests!.Count);
        // The starting point for later sums: 100 gold and a rating of 1000.
        Assert.Equal((100, 1000), (f.Link.UserController.GetResourceAmount("gold"), f.Link.UserController.GetElo()));
        // The gems have not been collected yet, so the client's own check must say the quest is
        // open.
        Assert.False(quests.CheckQuestCompletion(basics.Quests["tg_basics.tq_first_reward"]));

        var inbox = f.Get<CoreInBoxSystem>();
        inbox.Refresh(_ => outcomes.Add("inbox"), _ => outcomes.Add("inbox failed"));
        Until(f, () => outcomes.Count == 2);
        var welcome = inbox.GetSortedMessagesIds().First();
        inbox.Claim(welcome, c => outcomes.Add("claimed " + c.prizes.Sum(p => p.value)), _ => outcomes.Add("claim failed"));
        Until(f, () => outcomes.Count == 3);
        Assert.Equal(30, f.Link.UserController.GetResourceAmount("gems"));
        // A claimed message must leave the client's list, not merely be marked.
        Assert.DoesNotContain(welcome, inbox.GetMessagesIds());

        // The client's own check now agrees with the server: the gems were collected.
        quests.Refresh(_ => outcomes.Add("quests"), _ => outcomes.Add("quests failed"));
        Until(f, () => outcomes.Count == 4);
        // Looked up again, so the checks below read what the registry holds after the second
        // refresh.
        basics = f.Get<IWarehouse<QuestGroup>>().Find("tg_basics")!;
        var firstReward = basics.Quests!["tg_basics.tq_first_reward"];
        Assert.True(firstReward.IsCompleted);
        quests.Claim(basics, firstReward, _ => outcomes.Add("quest claimed"), c => outcomes.Add("quest refused " + c.errorCode));
        // The counterpart to the claim above: no farm was built, so this one has to be refused.
        quests.Claim(ranked, ranked.Quests!["tg_ranked.tq_build_farm"], _ => outcomes.Add("farm claimed"), c => outcomes.Add("farm refused " + c.errorCode));
        Until(f, () => outcomes.Count == 6);
        // The first four outcomes belong to earlier steps. The remaining two must arrive in the
        // order of the claims.
        Assert.Equal(new[] { "quest claimed", "farm refused " + ErrorCodes.QuestsNotComplete }, outcomes.Skip(4));
        // 100 at the start plus 50 from the one accepted claim; the refused one pays nothing.
        Assert.Equal(150, f.Link.UserController.GetResourceAmount("gold"));

        var rankings = f.Get<RankingController>();
        rankings.RefreshRanking("RANKING_QUESTS", () => outcomes.Add("ranked"), () => outcomes.Add("ranking failed"));
        Until(f, () => outcomes.Count == 7);
        var questRanking = rankings.GetRanking("RANKING_QUESTS")!;
        // The score of 1 matches the single quest claimed so far.
        Assert.Contains(questRanking, e => e.id_user == account.Id && e.ranking_score == 1);
        Assert.False(rankings.IsRankingExpired("RANKING_QUESTS"));

        // The fight is written straight into the server's store, reachable because the host runs
        // in this process; the client learns of it only by refreshing.
        _server.Services.GetRequiredService<TemplateStore>().RecordFight(account.Id,
            new CombatLogRecord { Id = "f1", Time = 10, Context = "arena", IsVictory = true, EloDelta = 15, ResourceDeltas = new() { ["gold"] = 5 } });
        f.Get<ICombatLogSystem>().RefreshData(ok => outcomes.Add("log " + ok));
        Until(f, () => outcomes.Count == 8);
        Assert.Equal("log True", outcomes[7]);
        // Single also proves that the record passes both filters and is not listed twice.
        var fight = Assert.Single(f.Get<ICombatLogSystem>().FindEntries("arena", EVictoryFilter.Victory, ETypeFilter.Attack));
        // The client's rating follows the recorded fight: 1000 plus 15 gives 1015.
        Assert.Equal((15, 5, 1015), (fight.EloDelta, fight.GetResourceDelta("gold"), f.Link.UserController.GetElo()));
    }
}
