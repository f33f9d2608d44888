/*
 * Exercises ChestSystem and GachaSpinSystem: which openings and spins are allowed, what an instant
 * opening costs, and what a reply does to the stored chests. World stores one player chest and one
 * free chest and installs a prize reply; Outcome gathers both callbacks in one list. A request
 * refused by the local checks reports its own code and sends nothing, while a failed server reply
 * is reported as 2. RunUntilIdle has to run before the prizes or a failed reply can be heard.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Data.Entities;
using Dwellara.Data.Models;
using Dwellara.Data.Registries;
using Dwellara.Shared.Protocol;
using Dwellara.Template.Systems;
using Xunit;
using static Dwellara.Tests.Template.Systems.TemplateWorld;

namespace Dwellara.Tests.Template.Systems;

public sealed class ChestSystemTests
{
    private const string PrizeReply = "{\"result\":1,\"prizes\":[{\"type\":\"RESOURCES\",\"json\":\"gold\",\"value\":25}]}";
    /// <summary>
    /// SetServerTime takes seconds counted from this moment, so the dates built from it can be
    /// compared directly with the clock values in the tests.
    /// </summary>
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Chest "c1" in the registry (held at index "0"), opening from 1000 to 1100 (or closed); a free chest "free" opening until 1000.</summary>
    private static (TemplateFixture F, ChestSystem Chests, ChestDynamicModel Chest) World(bool opening = true)
    {
        var f = Create();
        f.Link.Static.SetChest("wooden", new ChestStaticModel { id = "wooden", gacha = "g", time_to_open = 100 });
        var chest = new ChestDynamicModel { id = "c1", templateId = "wooden", isOpening = opening, startOpenTime = Epoch.AddSeconds(1000), finishOpenTime = Epoch.AddSeconds(1100) };
        // The player's record is keyed by its index "0", while the registry below is keyed by the
        // chest id "c1". That is why the finishing calls take both.
        f.Link.Dynamic.SetPlayerChest("0", chest);
        var model = f.Get<ChestFactory>().Create();
        // The model works on this same data object: a test that later sets isOpening on the chest
        // sees the model's price change.
        model.Init(chest, f.Link.Static.GetChest("wooden")!);
        f.Get<IWarehouse<ChestModel>>().Register("c1", model);
        f.Link.Dynamic.SetFreeChest("free", new ChestDynamicModel { id = "free", templateId = "wooden", isOpening = true, startOpenTime = Epoch.AddSeconds(900), finishOpenTime = Epoch.AddSeconds(1000) });
        var buildings = f.Get<BuildingSystem>();
        buildings.Init();
        // Update copies the premium balance into the rules. Instant openings are checked against
        // that copy, so without this step later tests would have no known balance to rely on.
        buildings.Update();
        AnswerAll(f, PrizeReply);
        return (f, f.Get<ChestSystem>(), chest);
    }

    /// <summary>
    /// Writes prizes and errors as text into one list, so a single comparison checks which callback
    /// ran, how often and in what order.
    /// </summary>
    private sealed class Outcome
    {
        public List<string> Heard { get; } = new();

        public void Prizes(GachaPrizesModel[] prizes) => Heard.Add("prizes " + string.Join(",", prizes.Select(p => p.json + " " + p.value)));

        public void Error(int code) => Heard.Add("error " + code);
    }

    /// <summary>
    /// The opening runs from 1000 to 1100. A normal finish is refused at 1099 and allowed at 1100;
    /// an instant one is allowed from 1000 to 1099 and refused at 999 and 1100. At the end second
    /// only the normal finish works.
    /// </summary>
    [Theory]
    [InlineData("finish", 1100, "prizes gold 25")]
    [InlineData("finish", 1099, "error 1850")]
    [InlineData("finish instantly", 1099, "prizes gold 25")]
    [InlineData("finish instantly", 1100, "error 1850")]
    [InlineData("finish instantly", 999, "error 1850")]
    [InlineData("finish instantly", 1000, "prizes gold 25")]
    public void FinishingIsCheckedOnTheServerClock_AtEitherEndOfTheOpening(string operation, int now, string heard)
    {
        var (f, chests, _) = World();
        using var _f = f;
        f.SetServerTime(now);
        var outcome = new Outcome();

        if (operation == "finish")
            chests.FinishOpen("c1", "0", outcome.Prizes, outcome.Error);
        else
            chests.FinishOpenInstantly("c1", "0", outcome.Prizes, outcome.Error);
        f.Link.RunUntilIdle();

        Assert.Equal(new[] { heard }, outcome.Heard);
        var opened = heard.StartsWith("prizes");
        // The record under its index, the registered model and the request go together: a success
        // removes both and sends one request, a refusal leaves both and sends none.
        Assert.Equal(opened, f.Link.Dynamic.GetPlayerChest("0") is null);
        Assert.Equal(opened, f.Get<IWarehouse<ChestModel>>().Find("c1") is null);
        Assert.Equal(opened ? 1 : 0, f.Link.Scripted.Requests.Count);
        if (opened)
            Assert.Equal(("c1", now.ToString()), ((string?)TemplateFixture.Data(f.Link.Scripted.Requests[0])["id"], (string?)TemplateFixture.Data(f.Link.Scripted.Requests[0])["time"]));
    }

    /// <summary>
    /// An unknown id gives 1813 and a chest in the wrong state 1816. Finishing a closed chest gives
    /// 1816, not the 1850 of a wrong time, although the clock stands at 1000 and its finish time is
    /// 1100: the state is looked at before the time.
    /// </summary>
    [Theory]
    [InlineData("start", true, "missing", "error 1813")]
    [InlineData("start", true, "c1", "error 1816")]
    [InlineData("start", false, "c1", "started")]
    [InlineData("open instantly", true, "c1", "error 1816")]
    [InlineData("open instantly", false, "missing", "error 1813")]
    [InlineData("finish", false, "c1", "error 1816")]
    [InlineData("finish instantly", false, "c1", "error 1816")]
    public void TheChestsOwnStateDecides_WhichOperationsAreAllowed(string operation, bool opening, string chestId, string heard)
    {
        var (f, chests, _) = World(opening);
        using var _f = f;
        var outcome = new Outcome();

        switch (operation)
        {
            case "start": chests.StartOpen(chestId, () => outcome.Heard.Add("started"), outcome.Error); break;
            case "open instantly": chests.OpenInstantly(chestId, "0", outcome.Prizes, outcome.Error); break;
            case "finish": chests.FinishOpen(chestId, "0", outcome.Prizes, outcome.Error); break;
            default: chests.FinishOpenInstantly(chestId, "0", outcome.Prizes, outcome.Error); break;
        }
        f.Link.RunUntilIdle();

        Assert.Equal(new[] { heard }, outcome.Heard);
        Assert.Equal(heard == "started" ? 1 : 0, f.Link.Scripted.Requests.Count);
        // Starting an opening succeeds without removing the record; the other rows are refusals,
        // which must leave it too.
        Assert.NotNull(f.Link.Dynamic.GetPlayerChest("0"));
    }

    /// <summary>
    /// Fractions are dropped before pricing: 90.9 s counts as 90 and costs 3, while 89.9 s counts
    /// as 89 and costs 2. These figures fit one gem for each full 30 seconds. Negative time costs
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(90.9, 3)]
    [InlineData(89.9, 2)]
    [InlineData(0.5, 0)]
    [InlineData(-3, 0)]
    public void TheInstantPrice_IsThatOfTheWholeSecondsLeft(double seconds, int price)
    {
        var (f, chests, _) = World();
        using var _f = f;

        Assert.Equal(price, chests.GetOpenInstantlyPriceQuantity(TimeSpan.FromSeconds(seconds)));
        Assert.Equal("gems", chests.GetOpenInstantlyPriceResource());
    }

    [Fact]
    public void AClosedChestsPrice_IsItsWholeOpeningTime_AndAnOpeningOnesTheTimeLeft()
    {
        var (f, chests, chest) = World(opening: false);
        using var _f = f;
        var model = f.Get<IWarehouse<ChestModel>>().Find("c1")!;

        // A closed chest is priced on the template's 100 seconds, which hold three full 30 s
        // steps.
        Assert.Equal(3, chests.GetOpenInstantlyPriceQuantity(model, out var closedLeft));
        chest.isOpening = true;
        // At 1040 there are 60 seconds left until 1100, hence a price of 2.
        f.SetServerTime(1040);
        Assert.Equal(2, chests.GetOpenInstantlyPriceQuantity(model, out var openingLeft));

        Assert.Equal((100.0, 60.0), (closedLeft.TotalSeconds, openingLeft.TotalSeconds));
    }

    [Fact]
    public void AnInstantOpen_IsCheckedAgainstThePremiumLastCopiedIntoTheRules_NotTheLiveBalance()
    {
        var (f, chests, _) = World(opening: false);
        using var _f = f;
        // Only the live balance drops to 2, below the price of 3; the copy in the rules doesn't
        // change until Update runs.
        f.SetResource("gems", 2);
        var outcome = new Outcome();

        // The rules still hold the 50 gems copied at start: this one is sent.
        chests.OpenInstantly("c1", "0", outcome.Prizes, outcome.Error);
        // After the copy is renewed the second call is refused. The first reply hasn't been
        // handled yet, so the chest is still there and the premium check is what stops the call.
        f.Get<BuildingSystem>().Update();
        chests.OpenInstantly("c1", "0", outcome.Prizes, outcome.Error);
        f.Link.RunUntilIdle();

        // The refusal is heard first because it is reported during the call, while the prizes wait
        // for RunUntilIdle.
        Assert.Equal(new[] { "error 1801", "prizes gold 25" }, outcome.Heard);
        Assert.Single(f.Link.Scripted.Requests);
    }

    [Fact]
    public void AFailedCall_ReportsTwo_AndKeepsTheChest()
    {
        var (f, chests, _) = World();
        using var _f = f;
        AnswerAll(f, "{\"result\":0,\"errorCode\":1850}");
        // 1200 is past the finish time of 1100, so the local check passes and the failure can come
        // only from the reply.
        f.SetServerTime(1200);
        var outcome = new Outcome();

        chests.FinishOpen("c1", "0", outcome.Prizes, outcome.Error);
        f.Link.RunUntilIdle();

        // The reply's own code 1850 isn't passed on; the caller hears 2.
        Assert.Equal(new[] { "error 2" }, outcome.Heard);
        Assert.NotNull(f.Link.Dynamic.GetPlayerChest("0"));
        Assert.NotNull(f.Get<IWarehouse<ChestModel>>().Find("c1"));
    }

    /// <summary>
    /// The free chest's finish time equals the clock, 1000, so it is just ready. FinishOpenFree
    /// takes no index, because free records are stored under the chest id.
    /// </summary>
    [Fact]
    public void FinishingAFreeChest_RemovesTheFreeRecordWhoseIndexIsItsId()
    {
        var (f, chests, _) = World();
        using var _f = f;
        var outcome = new Outcome();

        // The lookup comes before the finish, since the record is gone afterwards.
        Assert.NotNull(chests.GetChest("free", out var isFree));
        chests.FinishOpenFree("free", outcome.Prizes, outcome.Error);
        f.Link.RunUntilIdle();

        Assert.True(isFree);
        Assert.Equal(new[] { "prizes gold 25" }, outcome.Heard);
        Assert.Null(f.Link.Dynamic.GetFreeChest("free"));
        Assert.NotNull(f.Link.Dynamic.GetPlayerChest("0"));
        Assert.EndsWith("/FreeChestsService/FinishOpen", f.Link.Scripted.Requests.Single().Url);
    }

    /// <summary>
    /// The clock stands at 1000. A start of 1001 and an end of 1000 are both refused while a start
    /// of 1000 passes: the start second is included, the end second isn't. The third row breaks
    /// activity, dates and price at once and gets 705, so activity is checked before the other two.
    /// A balance equal to the price of 100 is enough.
    /// </summary>
    [Theory]
    [InlineData("missing", true, 0, 10, 500, "error 703")]
    [InlineData("wheel", false, 0, 10, 500, "error 705")]
    [InlineData("wheel", false, 2000, 3000, 0, "error 705")]
    [InlineData("wheel", true, 1001, 2000, 500, "error 706")]
    [InlineData("wheel", true, 0, 1000, 500, "error 706")]
    [InlineData("wheel", true, 1000, 2000, 99, "error 704")]
    [InlineData("wheel", true, 1000, 2000, 100, "prizes gold 25")]
    public void ASpin_IsCheckedForExistence_Activity_Dates_ThenPrice_BeforeItIsSent(string spinId, bool active, int start, int end, int gold, string heard)
    {
        var (f, _, _) = World();
        using var _f = f;
        f.SetResource("gold", gold);
        f.Link.Static.SetGachaSpin("wheel", new GachaSpinStaticModel { id = "wheel", active = active, start_date = Epoch.AddSeconds(start), end_date = Epoch.AddSeconds(end), resource = "gold", amount = 100 });
        var outcome = new Outcome();

        f.Get<GachaSpinSystem>().LaunchSpin(spinId, outcome.Prizes, outcome.Error);
        f.Link.RunUntilIdle();

        Assert.Equal(new[] { heard }, outcome.Heard);
        // The local balance stays the same even after a successful spin: with a reply that carries
        // only prizes, nothing is deducted here.
        Assert.Equal(gold, f.Link.UserController.GetResourceAmount("gold"));
        if (heard.StartsWith("prizes"))
            Assert.Equal("wheel", (string?)TemplateFixture.Data(f.Link.Scripted.Requests.Single())["spin"]);
        else
            Assert.Empty(f.Link.Scripted.Requests);
    }

    [Fact]
    public void AFailedSpin_ReportsTwo()
    {
        var (f, _, _) = World();
        using var _f = f;
        AnswerAll(f, "{\"result\":0,\"errorCode\":704}");
        // Active, within its dates and costing 1 gold, the wheel passes the local checks, so the
        // error comes from the reply.
        f.Link.Static.SetGachaSpin("wheel", new GachaSpinStaticModel { id = "wheel", active = true, start_date = Epoch, end_date = Epoch.AddSeconds(5000), resource = "gold", amount = 1 });
        var outcome = new Outcome();

        f.Get<GachaSpinSystem>().LaunchSpin("wheel", outcome.Prizes, outcome.Error);
        f.Link.RunUntilIdle();

        Assert.Equal(new[] { "error 2" }, outcome.Heard);
    }
}
