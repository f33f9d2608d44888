/*
 * Buys from prize boxes and checks the price, the prize drawn, who receives it and what was paid.
 * The constructor sets up four boxes and 10,000 in money; NewSystem then joins the economy
 * fixture, the payment fixture and the recorders into one gacha system. A draw reports to Listener
 * and hands its prize to Receivers, which also marks it as owned in Ownership, so one draw changes
 * the price and the choice of the next. Money draws finish within the call, while gem draws wait
 * for the scripted server and need RunUntilIdle.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Game.Careers;
using Dwellara.Game.Events;
using Dwellara.Game.Gacha;
using Dwellara.Game.GameData;
using Dwellara.Game.Ports;
using Dwellara.Game.Purchases;
using Dwellara.Shared.Rules;
using Dwellara.Tests.Game.Economy;
using Dwellara.Tests.Game.GameData;
using Dwellara.Tests.Game.Parties;
using Dwellara.Tests.Game.Purchases;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.Tests.Server;
using Xunit;

namespace Dwellara.Tests.Game.Gacha;

/// <summary>Box prices by owned prizes, seeded draws, and payment in money or in gems through the server.</summary>
[Collection(ConfigurationCollection.Name)]
public sealed class DwellaraBoxGachaSystemTests : IDisposable
{
    private readonly EconomyFixture _e = new();
    private readonly PaymentsFixture _p = new();
    private readonly Ownership _owned = new();
    private readonly Receivers _given;
    private readonly Listener _listener = new();
    /// <summary>
    /// Decides the draw when a test passes no random of its own, and keeps the bounds it was asked
    /// for.
    /// </summary>
    private readonly QueuedRulesRandom _queued = new();
    private readonly PurchasesController _purchases;

    public DwellaraBoxGachaSystemTests()
    {
        // Made here because a field initializer cannot use another instance field such as _owned.
        _given = new Receivers(_owned);
        // A separate bus from the economy fixture's. Spent gems go into the payment fixture's
        // trace, next to its popup entries.
        var bus = new Dwellara.Kernel.Messaging.MessageBus();
        bus.Subscribe<GemsSpentEvent>(e => _p.Trace.Add("gems spent " + ((GemsSpentEvent)e).Amount));
        _purchases = new PurchasesController(bus, _p.Frame, _p.Calls, new PurchasesControllerTests.ScriptedStore(),
            new PurchasesControllerTests.ScriptedInApps(_p), new PurchasesControllerTests.ScriptedInGames(_p), _p.Link.Static, _p.Frame);
        // The price steps are 100, 200 and 400, and a multi draw gives 2 prizes for 4.5 times the
        // step. SPELL has 50 of the 55 weight, so a draw that failed to leave it out would nearly
        // always hit it.
        Box("BOX", "gold", new[] { 100d, 200, 400 }, 2, 4.5f,
            ("SOFA", 1f, "DECORATION"), ("DESK", 1f, "DECORATION"), ("HAT", 1f, "CUSTOM_PART"), ("LAMP", 1f, "DECORATION"), ("BELT", 1f, "CUSTOM_PART"),
            ("SPELL", 50f, "MAGIC"));
        // The fraction in 99.9 is there to show how a gem price becomes a whole number. With just
        // two prizes, owning one already rules out a multi draw.
        Box("GEMBOX", "gems", new[] { 99.9d }, 2, 2f, ("SOFA", 1f, "DECORATION"), ("HAT", 1f, "CUSTOM_PART"));
        // The weights add up to 10, so the border between FIVE_A and FIVE_B lies at exactly half.
        Box("WEIGHTS", "gold", new[] { 10d }, 1, 1f, ("ZERO", 0f, "DECORATION"), ("FIVE_A", 5f, "DECORATION"), ("FIVE_B", 5f, "DECORATION"));
        Box("BAD", "gold", new[] { 10d }, 1, 1f, ("SOFA", 1f, "DECORATION"), ("MINUS", -1f, "DECORATION"));
        _e.Money.SetMoney(10_000);
    }

    public void Dispose()
    {
        _p.Dispose();
        _e.Dispose();
    }

    /// <summary>
    /// Tests that edit a box or the owned prizes at the start do so before this call, which also
    /// runs Initialize. Without receivers a drawn prize has nowhere to go.
    /// </summary>
    private DwellaraBoxGachaSystem NewSystem(IRulesRandom? random = null, bool receivers = true)
    {
        var system = new DwellaraBoxGachaSystem(_e.Money, _e.GameData, _purchases, _e.Slots, new ScriptedRandom(), _e.Log, _owned, _owned,
            receivers ? _given : null, receivers ? _given : null, random ?? _queued);
        system.Initialize();
        return system;
    }

    [Theory]
    [InlineData(new string[0], 100d, 450d)]
    [InlineData(new[] { "SOFA" }, 200d, 900d)]
    [InlineData(new[] { "SOFA", "HAT" }, 400d, 1800d)]
    [InlineData(new[] { "SOFA", "HAT", "DESK", "LAMP", "BELT" }, 400d, 1800d)]
    public void TheSinglePrice_IsTheStepOfTheOwnedCount_CappedAtTheLast_AndTheMultiPriceItsFactor(string[] owned, double single, double multi)
    {
        // Gives SPELL, at index 5, a known kind. Otherwise it would count as owned and move each
        // row one price step up.
        _e.GameData.boxGachaStaticModels["BOX"].prizeTypes![5] = "DECORATION";
        _owned.Ids.UnionWith(owned);
        var gacha = NewSystem();
        // The step is the owned count, limited to the last index: 0 gives 100, 1 gives 200, and 2
        // or 5 give 400. The multi price is 4.5 times that, so 450, 900 or 1800.
        Assert.Equal(single, gacha.GetBoxGachaCost("BOX"));
        Assert.Equal(multi, gacha.GetMultiBoxGachaCost("BOX"));
    }

    [Fact]
    public void APrizeOfNoKnownKind_IsNeverDrawn_AndCountsAsOwnedForThePrice()
    {
        var gacha = NewSystem(new SeededRulesRandom(5));
        // Nothing is owned yet, but SPELL counts as one, so the price is the second step.
        Assert.Equal(200d, gacha.GetBoxGachaCost("BOX"));
        // The five successes cost 200 + 4 * 400 = 1800 of the 10,000, so the later failures come
        // from a lack of prizes and not of money.
        for (var i = 0; i < 30; i++)
            gacha.TryUseBoxGacha("BOX", 0, _listener);
        Assert.DoesNotContain("single SPELL", _listener.Lines);
        // The five known prizes, each once, then nothing is left to draw.
        Assert.Equal(5, _listener.Lines.Count(l => l.StartsWith("single ", StringComparison.Ordinal)));
        // The same count with and without duplicates shows that no prize came twice.
        Assert.Equal(5, _listener.Lines.Distinct().Count(l => l.StartsWith("single ", StringComparison.Ordinal)));
        Assert.Equal("fail", _listener.Lines[^1]);
    }

    [Fact]
    public void AMultiDrawAtAQuarterOff_CostsThreeQuartersOfTheMultiPrice()
    {
        _e.GameData.boxGachaStaticModels["BOX"].prizeTypes![5] = "DECORATION";   // SPELL can be drawn: 0 owned
        _owned.Ids.Add("SPELL");                                                  // 1 owned: single 200, multi 900
        var gacha = NewSystem();

        // The second argument is the share taken off: 900 * (1 - 0.25) = 675.
        gacha.TryUseMultiBoxGacha("BOX", 0.25, _listener);

        Assert.Equal(10_000 - 675, _e.Money.GetMoney());
        // A multi draw makes one call with its prizes together, not one call for each.
        Assert.StartsWith("multi ", _listener.Lines.Single());
    }

    [Fact]
    public void AGemPrice_SpendsItsWholeGemsThroughTheServer_ThenHandsThePrizeOut()
    {
        // The answer is queued before the draw, so it is ready when the request goes out.
        _p.Link.Scripted.Answer(ServerLinkFixture.Url("User/UsePremium"),
            Dwellara.Engine.Web.ScriptedAnswer.Reply("{\"result\":1,\"player\":{\"resources\":{\"gems\":1}}}"));
        var gacha = NewSystem();

        gacha.TryUseBoxGacha("GEMBOX", 0, _listener);
        // The prize must wait for the server's answer; handing it out here would give it away
        // before payment.
        Assert.Empty(_given.Lines);
        _p.Link.RunUntilIdle();

        var data = _p.Link.Scripted.Requests.Single().Fields.Single(f => f.Key == "data").Value;
        // 99.9 is cut to 99, not rounded to 100. The comma in the expected text keeps 99.9 or 990
        // from matching.
        Assert.Contains("\"amount\":99,", data);
        Assert.Contains("gems spent 99", _p.Trace);
        Assert.Equal(new[] { "decoration SOFA" }, _given.Lines);
        Assert.Equal(new[] { "single SOFA" }, _listener.Lines);
        Assert.Equal(10_000, _e.Money.GetMoney());
    }

    [Fact]
    public void ARefusedGemSpending_FailsTheDraw_AndHandsNothingOut()
    {
        _p.Link.Scripted.Answer(ServerLinkFixture.Url("User/UsePremium"), Dwellara.Engine.Web.ScriptedAnswer.Reply("{\"result\":0,\"errorCode\":904}"));
        var gacha = NewSystem();

        gacha.TryUseBoxGacha("GEMBOX", 0, _listener);
        _p.Link.RunUntilIdle();

        Assert.Empty(_given.Lines);
        Assert.Equal(new[] { "fail" }, _listener.Lines);
        // The player is told by the payment side, while the listener only receives its failure.
        Assert.Contains("error popup", _p.Trace);
    }

    [Fact]
    public void ShortMoney_FailsTheDraw_TakingAndGivingNothing()
    {
        // Below even the first step of 100; with SPELL counted as owned the price asked is 200.
        _e.Money.SetMoney(99);
        var gacha = NewSystem();

        gacha.TryUseBoxGacha("BOX", 0, _listener);

        Assert.Equal(99, _e.Money.GetMoney());
        Assert.Empty(_given.Lines);
        Assert.Equal(new[] { "fail" }, _listener.Lines);
    }

    [Fact]
    public void ABoxWhosePrizesAreAllOwned_CannotBeDrawn_AndNothingIsPaid()
    {
        _owned.Ids.UnionWith(new[] { "SOFA", "HAT" });
        var gacha = NewSystem();

        Assert.False(gacha.AreBoxGachaPrizesAvailable("GEMBOX", 1));
        gacha.TryUseBoxGacha("GEMBOX", 0, _listener);
        gacha.TryUseMultiBoxGacha("GEMBOX", 0, _listener);
        _p.Link.RunUntilIdle();

        Assert.Equal(new[] { "fail", "fail" }, _listener.Lines);
        // The check for prizes comes before payment: no request reached the server and no gems
        // were spent.
        Assert.Empty(_p.Link.Scripted.Requests);
        Assert.Empty(_p.Trace);
    }

    [Fact]
    public void AMultiDrawWithTooFewValidPrizes_FailsWithoutPayment()
    {
        _owned.Ids.Add("SOFA");
        var gacha = NewSystem();

        // HAT is the one prize left, enough for a single draw but one short of the 2 a multi draw
        // needs.
        Assert.True(gacha.AreBoxGachaPrizesAvailable("GEMBOX", 1));
        Assert.False(gacha.AreBoxGachaPrizesAvailable("GEMBOX", 2));
        gacha.TryUseMultiBoxGacha("GEMBOX", 0, _listener);

        Assert.Equal(new[] { "fail" }, _listener.Lines);
        Assert.Empty(_p.Link.Scripted.Requests);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(37)]
    [InlineData(2026)]
    public void SeededMultiDraws_NeverGiveTheSamePrizeTwice_NorAnOwnedOne_NorOneOfNoKnownKind(long seed)
    {
        // Shared by the 20 rounds, so each goes on in the sequence instead of repeating the first
        // draw.
        var random = new SeededRulesRandom(seed);
        for (var round = 0; round < 20; round++)
        {
            // Receivers adds the drawn prizes to the owned ones, so each round has to start clean.
            // The owned prize alternates between a decoration and a custom part to cover both
            // ownership checks.
            _owned.Ids.Clear();
            _owned.Ids.Add(round % 2 == 0 ? "DESK" : "BELT");
            _listener.Lines.Clear();
            _listener.Prizes.Clear();
            // A round costs 1800, as SPELL and the owned prize lead to the 400 step. Twenty rounds
            // would need 36,000, so the money is refilled.
            _e.Money.SetMoney(10_000);
            var gacha = NewSystem(random);

            gacha.TryUseMultiBoxGacha("BOX", 0, _listener);

            var ids = _listener.Prizes.Single().Select(p => p.id).ToList();
            Assert.Equal(2, ids.Count);
            Assert.Equal(ids.Count, ids.Distinct().Count());
            Assert.DoesNotContain("SPELL", ids);
            Assert.DoesNotContain(round % 2 == 0 ? "DESK" : "BELT", ids);
        }
    }

    [Fact]
    public void SeededDraws_AreReplayedExactlyFromTheSameSeed()
    {
        List<string?> Run()
        {
            // Ownership is reset because it affects which prizes can be drawn. Money is not: five
            // successes cost 1800 a run, so two runs fit into the 10,000.
            _given.Lines.Clear();
            _owned.Ids.Clear();
            var gacha = NewSystem(new SeededRulesRandom(99));
            var drawn = new List<string?>();
            // Only five prizes can be drawn, so the last three tries fail, and the replay has to
            // match there too.
            for (var i = 0; i < 8; i++)
            {
                _listener.Lines.Clear();
                gacha.TryUseBoxGacha("BOX", 0, _listener);
                drawn.Add(_listener.Lines.Single());
            }
            return drawn;
        }

        Assert.Equal(Run(), Run());
    }

    /// <summary>
    /// The step is scaled to the total weight of 10 and the first prize whose running sum reaches
    /// it wins. Half gives 5, which FIVE_A still covers; one step more falls to FIVE_B. ZERO's sum
    /// is 0, so only step 0 picks it.
    /// </summary>
    [Theory]
    [InlineData(0L, "ZERO")]
    [InlineData(1L, "FIVE_A")]
    [InlineData(GachaController.DrawSteps / 2, "FIVE_A")]
    [InlineData(GachaController.DrawSteps / 2 + 1, "FIVE_B")]
    [InlineData(GachaController.DrawSteps, "FIVE_B")]
    public void AZeroWeightPrize_IsTakenOnlyWhenTheDrawIsExactlyZero(long step, string expected)
    {
        _queued.Enqueue(step);
        var gacha = NewSystem();

        gacha.TryUseBoxGacha("WEIGHTS", 0, _listener);

        Assert.Equal(new[] { "single " + expected }, _listener.Lines);
        // The random's upper bound is exclusive, so + 1 lets DrawSteps itself be drawn.
        Assert.Equal(new long[] { GachaController.DrawSteps + 1 }, _queued.Bounds);
    }

    [Fact]
    public void AnInvalidPrizeList_IsReported_AndTheDrawFailsWithoutPayment()
    {
        var gacha = NewSystem();

        gacha.TryUseBoxGacha("BAD", 0, _listener);
        gacha.TryUseBoxGacha("NO_SUCH_BOX", 0, _listener);

        Assert.Equal(new[] { "fail", "fail" }, _listener.Lines);
        Assert.Contains("#GACHA# Prize list contains a prize with negative weight! (MINUS)", _e.Log.Errors);
        Assert.Equal(10_000, _e.Money.GetMoney());
        Assert.False(gacha.AreBoxGachaPrizesAvailable("NO_SUCH_BOX", 0));
        Assert.Null(gacha.GetBoxGachaDynamicModel("NO_SUCH_BOX"));
        // Asking twice returns the same object, so state held in a box's model lasts between
        // calls.
        Assert.Same(gacha.GetBoxGachaDynamicModel("BOX"), gacha.GetBoxGachaDynamicModel("BOX"));
    }

    [Fact]
    public void WithNowhereForThePrizeToGo_TheDrawFailsWithoutPayment()
    {
        var gacha = NewSystem(receivers: false);

        // The box has prizes and the money suffices, so the missing receivers are the only reason
        // left to fail.
        gacha.TryUseBoxGacha("BOX", 0, _listener);

        Assert.Equal(new[] { "fail" }, _listener.Lines);
        Assert.Equal(10_000, _e.Money.GetMoney());
    }

    [Fact]
    public void WithoutAnOwnershipPort_TheWorkingSlotsDecorationsAndPartsCount()
    {
        _e.Slot.decoration = new Dwellara.Game.Save.DecorationSystemPersistentModel();
        _e.Slot.decoration.decorations["d1"] = new Dwellara.Game.Save.DecorationPersistentModel { dynamicId = "d1", staticId = "SOFA" };
        _e.Slot.customizationInventory = new Dwellara.Game.Save.CustomizationInventoryPersistentModel { customParts = { "HAT" } };
        // Ownership and receivers are left out, so the system has to look into the slot filled
        // above.
        var gacha = new DwellaraBoxGachaSystem(_e.Money, _e.GameData, _purchases, _e.Slots, new ScriptedRandom(), _e.Log, rulesRandom: _queued);
        gacha.Initialize();

        // SOFA is found among the decorations by its staticId, not its key "d1", and HAT among the
        // custom parts.
        Assert.False(gacha.AreBoxGachaPrizesAvailable("GEMBOX", 1));
        Assert.Equal(400d, gacha.GetBoxGachaCost("BOX"));   // SOFA, HAT and SPELL
    }

    /// <summary>
    /// Ids, weights and types become three arrays matched by index, so an edit to one of them has
    /// to keep the positions.
    /// </summary>
    private void Box(string id, string currency, double[] cost, int multiCount, float multiFactor, params (string Id, float Weight, string Type)[] prizes) =>
        _e.GameData.boxGachaStaticModels[id] = new BoxGachaStaticModel
        {
            id = id, currencyId = currency, gachaCost = cost, multiPrizeCount = multiCount, multiCostFactor = multiFactor,
            prizeIds = prizes.Select(p => p.Id).ToArray(), prizeWeights = prizes.Select(p => p.Weight).ToArray(), prizeTypes = prizes.Select(p => p.Type).ToArray(),
        };

    /// <summary>
    /// Decorations and custom parts share one set, so an id must not stand for both kinds in these
    /// boxes.
    /// </summary>
    private sealed class Ownership : IDecorationOwnership, ICustomPartOwnership
    {
        public HashSet<string> Ids { get; } = new();

        public bool HasDecoration(string decorationId) => Ids.Contains(decorationId);

        public bool IsPartInInventory(string customPartId) => Ids.Contains(customPartId);
    }

    /// <summary>Records what is given, and the given prize is owned from then on.</summary>
    private sealed class Receivers(Ownership owned) : IDecorationGiftReceiver, ICustomPartGiftReceiver
    {
        public List<string> Lines { get; } = new();

        public void AddDecoration(string decorationId)
        {
            owned.Ids.Add(decorationId);
            Lines.Add("decoration " + decorationId);
        }

        public void GiftCustomPart(string customPartId)
        {
            owned.Ids.Add(customPartId);
            Lines.Add("part " + customPartId);
        }
    }

    /// <summary>
    /// Lines keeps the outcomes in order as text. Prizes is filled by multi draws only, for tests
    /// that need the prize models.
    /// </summary>
    private sealed class Listener : IBoxGachaListener
    {
        public List<string> Lines { get; } = new();
        public List<IReadOnlyList<DwellaraGachaPrizeModel>> Prizes { get; } = new();

        public void OnBoxGachaSuccess(DwellaraGachaPrizeModel prize) => Lines.Add("single " + prize.id);

        public void OnMultiBoxGachaSuccess(IReadOnlyList<DwellaraGachaPrizeModel> prizes)
        {
            Prizes.Add(prizes);
            Lines.Add("multi " + string.Join(",", prizes.Select(p => p.id)));
        }

        public void OnBoxGachaFail() => Lines.Add("fail");
    }
}
