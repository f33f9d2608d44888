/*
 * Checks the combat log: a refresh loads entries from a scripted server reply, and FindEntries
 * then filters what is held. Refreshed does the first refresh and asserts that it succeeded, so
 * the tests start from four known entries. A later refresh that fails must leave those in place.
 */
using System.Collections.Generic;
using System.Linq;
using Dwellara.Engine.Logging;
using Dwellara.Template.CombatLog;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.Template.Systems;
using Xunit;

namespace Dwellara.Tests.Template.CombatLog;

public sealed class CombatLogSystemTests
{
    /// <summary>
    /// The entries differ so that the filters can tell them apart: e3 writes its context with a
    /// capital and has no deltas, and e4 is the one defense and carries the opponent's visuals.
    /// </summary>
    private const string Log = "{\"result\":1,\"gameData\":{\"combatLog\":{" +
        "\"e1\":{\"id\":\"e1\",\"context\":\"arena\",\"isVictory\":true,\"isDefense\":false,\"eloDelta\":12,\"resourceDeltas\":{\"gold\":30}}," +
        "\"e2\":{\"id\":\"e2\",\"context\":\"arena\",\"isVictory\":false,\"isDefense\":false,\"eloDelta\":-8}," +
        "\"e3\":{\"id\":\"e3\",\"context\":\"Arena\",\"isVictory\":false,\"isDefense\":false}," +
        "\"e4\":{\"id\":\"e4\",\"context\":\"raid\",\"isVictory\":false,\"isDefense\":true,\"opponentClanVisuals\":{\"flag\":\"red\"}}}}}";

    /// <summary>
    /// The caller owns the returned fixture and disposes it.
    /// </summary>
    private static TemplateFixture Refreshed()
    {
        var f = new TemplateFixture();
        f.SetServerTime(1_700_000_000);
        f.Answer("CombatLog/RefreshData", Log);
        var replies = new List<bool>();
        f.Get<ICombatLogSystem>().RefreshData(replies.Add);
        f.Link.RunUntilIdle();
        Assert.Equal(new[] { true }, replies);
        return f;
    }

    /// <summary>
    /// An entry has to pass all three filters; None, or an empty or null context, lets everything
    /// through. For arena, Defeat and Attack, e1 drops out as a victory, e3 by the capital in its
    /// context and e4 as a raid, which leaves e2. Case counts, so ARENA finds nothing.
    /// </summary>
    [Theory]
    [InlineData("", EVictoryFilter.None, ETypeFilter.None, "e1 e2 e3 e4")]
    [InlineData(null, EVictoryFilter.None, ETypeFilter.None, "e1 e2 e3 e4")]
    [InlineData("arena", EVictoryFilter.Defeat, ETypeFilter.Attack, "e2")]
    [InlineData("arena", EVictoryFilter.Victory, ETypeFilter.None, "e1")]
    [InlineData("", EVictoryFilter.Defeat, ETypeFilter.Defense, "e4")]
    [InlineData("", EVictoryFilter.None, ETypeFilter.Attack, "e1 e2 e3")]
    [InlineData("ARENA", EVictoryFilter.None, ETypeFilter.None, "")]
    public void FindEntries_PassesOnlyEntriesMatchingEveryFilter_InRegistryOrder(string? context, EVictoryFilter victory, ETypeFilter type, string expected)
    {
        using var f = Refreshed();

        var found = f.Get<ICombatLogSystem>().FindEntries(context, victory, type).Select(e => e.Id);

        Assert.Equal(expected, string.Join(" ", found));
    }

    [Fact]
    public void TheRefresh_SendsTheCallersIdTimeAndSession()
    {
        using var f = Refreshed();

        var sent = TemplateFixture.Data(f.Link.Scripted.Requests.Single(r => r.Url.EndsWith("CombatLog/RefreshData")));

        Assert.Equal("me", (string?)sent["id_user"]);
        Assert.Equal(1_700_000_000, (int)sent["time"]!);
        Assert.True(sent.ContainsKey("session"));
    }

    [Fact]
    public void AnEntry_GivesZeroForAbsentDeltas_AndWarnsOnceForAMissingVisual()
    {
        using var f = Refreshed();
        var entries = f.Get<ICombatLogSystem>().FindEntries("", EVictoryFilter.None, ETypeFilter.None).ToDictionary(e => e.Id);
        // Lines logged by the refresh are skipped below, so the count covers the lookups alone.
        var before = f.Link.Log.Lines.Count;

        // Gold is present; gems is missing from a map that exists, while e1 has no item deltas at
        // all. Both absences give 0.
        Assert.Equal((30, 0, 0, 12), (entries["e1"].GetResourceDelta("gold"), entries["e1"].GetResourceDelta("gems"), entries["e1"].GetItemDelta("sword"), entries["e1"].EloDelta));
        Assert.Equal("red", entries["e4"].GetOpponentClanVisual("flag"));
        Assert.Equal("", entries["e4"].GetOpponentClanVisual("crest"));

        // Single also proves that the absent deltas and the found flag logged nothing; the missing
        // crest alone warns.
        var line = Assert.Single(f.Link.Log.Lines.Skip(before));
        Assert.Equal((LogLevel.Warning, "No visual element crest found in combat log entry e4 for the opponents clan."), (line.Level, line.Text));
        // Attack and defeat are the opposites of the isDefense and isVictory values in the reply.
        Assert.Equal((true, false, true), (entries["e4"].IsDefense, entries["e4"].IsAttack, entries["e4"].IsDefeat));
    }

    /// <summary>
    /// A result of 0 is a refusal by the server, and the callback gets false rather than no call at
    /// all.
    /// </summary>
    [Fact]
    public void AFailedRefresh_AnswersFalse_AndKeepsTheEntries()
    {
        using var f = Refreshed();
        f.Answer("CombatLog/RefreshData", "{\"result\":0,\"errorCode\":3}");
        var replies = new List<bool>();

        f.Get<ICombatLogSystem>().RefreshData(replies.Add);
        f.Link.RunUntilIdle();

        Assert.Equal(new[] { false }, replies);
        Assert.Equal(4, f.Get<ICombatLogSystem>().FindEntries("", EVictoryFilter.None, ETypeFilter.None).Count());
    }
}
