/*
 * Tests how replies of particular server commands are read into calls, shared models and events.
 * Each test scripts a JSON reply for a command's URL, sends the call through the fixture and runs
 * it until idle. It then checks the members filled on the call, the models merged in place, and
 * the order in which events and callbacks fired. Failed replies are covered as well, to show that
 * their payload has no side effects. The last tests look at the prize model alone, without a
 * server link.
 */
using System.Linq;
using Dwellara.Data.Models;
using Dwellara.Data.Quests;
using Dwellara.Engine.Web;
using Dwellara.Server;
using Dwellara.Server.Calls;
using Dwellara.Template.Sales;
using R3;
using Newtonsoft.Json;
using Xunit;

namespace Dwellara.Tests.Server;

public sealed class CallCatalogueReplyTests
{
    /// <summary>
    /// Returns a fixture with one scripted reply, which the caller has to dispose. The leading
    /// slash is trimmed for the URL only; the command keeps it, as the trace entries show.
    /// </summary>
    private static ServerLinkFixture Answering(string command, string reply)
    {
        var f = new ServerLinkFixture();
        f.Scripted.Answer(ServerLinkFixture.Url(command.TrimStart('/')), ScriptedAnswer.Reply(reply));
        return f;
    }

    [Fact]
    public void ChestReply_WithAnEmptyPrizeList_StillPostsThePrizeEvent_BeforeTheOkCallback()
    {
        using var f = Answering("/ChestsService/FinishOpen", "{\"result\":1,\"prizes\":[]}");

        f.Send(f.Create<CallFinishOpen>());
        f.RunUntilIdle();

        // The order is the point here: the prize event comes before both ok notices, so an ok
        // callback can rely on the prizes having been announced. An empty list still counts as a
        // prize reply and is traced as prizes 0.
        Assert.Equal(new[]
        {
            "started /ChestsService/FinishOpen", "prizes 0", "call ok /ChestsService/FinishOpen", "ok /ChestsService/FinishOpen",
            "success /ChestsService/FinishOpen",
        }, f.Trace);
    }

    [Fact]
    public void SpinReply_CarriesItsPrizes_InTheCallAndTheEvent()
    {
        using var f = Answering("/Spin/Launch",
            "{\"result\":1,\"prizes\":[{\"type\":\"resources\",\"json\":\"gold\",\"value\":50,\"highlight\":true," +
            "\"items_created\":[],\"characters_created\":[\"c1\"]},{\"type\":\"Items\",\"json\":\"{}\",\"value\":1}]}");
        GachaPrizesModel[]? posted = null;
        // Keeps the array from the event, so the test can check that the call and the event share
        // one object and not two equal copies.
        f.Bus.SubscribeToGlobalBus<EventGachaCallSuccessful>(e => posted = ((EventGachaCallSuccessful)e).prizes);
        var call = f.Create<CallSpinLaunch>();

        f.Send(call);
        f.RunUntilIdle();

        Assert.Same(call.prizes, posted);
        // The reply spells the kinds resources and Items, and both are matched to their enum
        // values despite the different case.
        Assert.Equal(new[] { GachaType.RESOURCES, GachaType.ITEMS }, call.prizes.Select(p => p.Type));
        Assert.Equal((50, true, "gold"), (call.prizes[0].value, call.prizes[0].highlight, call.prizes[0].json));
        Assert.Equal(new[] { "c1" }, call.prizes[0].characters_created);
    }

    [Fact]
    public void FailedChestReply_CompletesWithoutThePrizeEvent()
    {
        // The reply does contain a prizes member, so it is the result of 0 that keeps the event
        // from being posted.
        using var f = Answering("/ChestsService/OpenInstantly", "{\"result\":0,\"errorCode\":701,\"prizes\":[]}");

        f.Send(f.Create<CallOpenInstantly>());
        f.RunUntilIdle();

        Assert.DoesNotContain(f.Trace, t => t.StartsWith("prizes"));
        Assert.Contains("fail /ChestsService/OpenInstantly", f.Trace);
    }

    /// <summary>
    /// Sets up each sale in both places that a refresh has to clear: the row in the dynamic state
    /// and the sale in the registry. Each pair shares one id, and the sale is tied to its row
    /// before it is registered.
    /// </summary>
    private static void GiveIncrementalSales(ServerLinkFixture f, params string[] ids)
    {
        foreach (var id in ids)
        {
            var row = new IncrementalSaleDynamicModel { id = id };
            f.Dynamic.SetIncrementalSale(id, row);
            var sale = new IncrementalSale();
            sale.AssociateWith(row);
            f.IncrementalSales.Register(id, sale);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void IncrementalSalesRefresh_WithNoSalesLeft_EmptiesStateAndRegistryBeforeTheOkCallback(bool noneLeft)
    {
        using var f = Answering("IncrementalSales/Refresh", $"{{\"result\":1,\"noIncrementalSales\":{(noneLeft ? "true" : "false")}}}");
        // Null means that the ok callback never ran. The counts are taken inside the callback, so
        // they show the state at that moment and not after the whole call has finished.
        GiveIncrementalSales(f, "s1", "s2");
        (int State, int Registry)? atOk = null;

        f.Send(f.Create<CallRefreshIncrementalSales>(), onOk: _ => atOk = (f.Dynamic.IncrementalSales.Count, f.IncrementalSales.Count()));
        f.RunUntilIdle();

        // With the flag true both counts are 0 by the time of the callback. With it false the two
        // sales stay in both places, so a successful refresh alone clears nothing.
        Assert.Equal(noneLeft ? (0, 0) : (2, 2), atOk);
    }

    [Fact]
    public void IncrementalSalePurchase_ReadsItsCreatedMaps_AndResetsLikeTheRefresh()
    {
        using var f = Answering("IncrementalSales/Purchase",
            "{\"result\":1,\"noIncrementalSales\":true,\"items_created\":{\"i1\":\"sword\"},\"characters_created\":{}}");
        GiveIncrementalSales(f, "s1");
        var call = f.Create<CallPurchaseIncrementalSale>();

        f.Send(call);
        f.RunUntilIdle();

        Assert.Equal("sword", call.items_created["i1"]);
        Assert.Empty(call.characters_created);
        // The purchase reply carries the same noIncrementalSales flag as the refresh, and it has
        // to empty the state and the registry in the same way.
        Assert.Empty(f.Dynamic.IncrementalSales);
        Assert.Null(f.IncrementalSales.Find("s1"));
    }

    [Fact]
    public void FailedIncrementalSalesRefresh_LeavesStateAndRegistryAlone()
    {
        // The flag is true, but the result is 0. A failed reply must not be acted on, so the sale
        // has to survive in both places.
        using var f = Answering("IncrementalSales/Refresh", "{\"result\":0,\"errorCode\":1401,\"noIncrementalSales\":true}");
        GiveIncrementalSales(f, "s1");

        f.Send(f.Create<CallRefreshIncrementalSales>());
        f.RunUntilIdle();

        Assert.Equal(new[] { "s1" }, f.Dynamic.IncrementalSales);
        Assert.NotNull(f.IncrementalSales.Find("s1"));
    }

    [Fact]
    public void SalePurchase_IsAnInAppCallUnderItsOwnCommand()
    {
        using var f = Answering("Sales/Purchase", "{\"result\":1,\"tid\":\"T\",\"noSales\":true,\"player\":{\"id_user\":\"u\"}}");
        f.Settings.session = "S";
        var call = f.Create<CallPurchaseSale>();
        call.inApp = "p";
        call.saleId = "s1";

        f.Send(call);
        f.RunUntilIdle();

        Assert.Equal("Sales/Purchase", call.command);
        // The parameters go out in the order session, inApp, saleId. The sale id is added to those
        // of an in-app purchase and replaces none of them.
        Assert.StartsWith("{\"session\":\"S\",\"inApp\":\"p\",\"saleId\":\"s1\",", f.Scripted.Requests[0].Field("data"));
        // The player part of the reply goes into the shared user record, while tid and noSales are
        // read into the call itself.
        Assert.Equal(("T", true, "u"), (call.tid, call.noSales, f.User.id_user));
    }

    [Fact]
    public void InAppReplyWithoutPlayer_LeavesTheUserRecordUntouched()
    {
        // The reply has no player member. That must mean no change, and not a reset of the user
        // record to its defaults, so the id and the gold value set below have to survive.
        using var f = Answering("Buy/InApp", "{\"result\":1,\"tid\":\"T\"}");
        f.User.id_user = "U1";
        f.User.resources["gold"] = new ReactiveProperty<int>(7);

        f.Send(f.Create<CallInApp>());
        f.RunUntilIdle();

        Assert.Equal(7, f.User.resources["gold"].Value);
        Assert.Single(f.User.resources);
        Assert.Equal("U1", f.User.id_user);
    }

    [Fact]
    public void ModelReferences_AreMergedInPlace_UnderTheirOwnNames()
    {
        using var f = new ServerLinkFixture();
        // Each reply names its model differently: gameData fills the static model, rankingData the
        // ranking, model the user and dynamicData the dynamic state. The crafting reply fills two
        // models and a plain member of the call at once.
        f.Scripted.Answer(ServerLinkFixture.Url("GameData/Refresh"), ScriptedAnswer.Reply("{\"result\":1,\"gameData\":{\"crcList\":{\"bundle\":\"123\"}}}"));
        f.Scripted.Answer(ServerLinkFixture.Url("User/RefreshRanking"), ScriptedAnswer.Reply("{\"result\":1,\"rankingData\":{\"rank\":4}}"));
        f.Scripted.Answer(ServerLinkFixture.Url("Item/Craft"),
            ScriptedAnswer.Reply("{\"result\":1,\"message\":\"crafted\",\"model\":{\"id_user\":\"crafter\"},\"dynamicData\":{\"main_player_id\":\"hero\"}}"));
        var craft = f.Create<CallCraftItem>();

        f.Send(f.Create<CallGameDataRefresh>());
        f.Send(f.Create<CallRefreshRanking>());
        f.Send(craft);
        f.RunUntilIdle();

        // The values are read from the fixture's own model objects, which shows that the replies
        // were written into the existing instances.
        Assert.Equal(("123", 4, "crafter", "hero", "crafted"),
            (f.Static.crcList["bundle"], f.Ranking.rank, f.User.id_user, f.Dynamic.main_player_id, craft.message));
    }

    [Fact]
    public void ListAndRecordReplyMembers_AreFilled()
    {
        using var f = new ServerLinkFixture();
        f.Scripted.Answer(ServerLinkFixture.Url("InBox/Claim"),
            ScriptedAnswer.Reply("{\"result\":1,\"prizes\":[{\"type\":\"SKINS\",\"json\":\"hat\",\"value\":1}]}"));
        // Here the prize list sits one level deeper, under gacha inside a reward record, whereas
        // the inbox reply holds it directly.
        f.Scripted.Answer(ServerLinkFixture.Url("Quests/Claim"),
            ScriptedAnswer.Reply("{\"result\":1,\"questGachaReward\":{\"gacha\":[{\"type\":\"ITEMS\",\"value\":2}]}}"));
        f.Scripted.Answer(ServerLinkFixture.Url("ChatService/GetHistory"), ScriptedAnswer.Reply("{\"result\":1,\"chat_history\":[\"a\",\"b\"]}"));
        f.Scripted.Answer(ServerLinkFixture.Url("BuildingService/Collect"),
            ScriptedAnswer.Reply("{\"result\":1,\"productionValue\":40,\"buildingId\":\"b1\",\"message\":\"ok\"}"));
        var inbox = f.Create<CallInBoxClaim>();
        var quest = f.Create<CallQuestsClaim>();
        var chat = f.Create<CallGetHistory>();
        var collect = f.Create<CallCollect>();

        f.Send(inbox);
        f.Send(quest);
        f.Send(chat);
        f.Send(collect);
        f.RunUntilIdle();

        Assert.Equal(GachaType.SKINS, Assert.Single(inbox.prizes).Type);
        Assert.Equal(2, Assert.Single(quest.questGachaReward.gacha).value);
        Assert.Equal(new[] { "a", "b" }, chat.chat_history);
        Assert.Equal((40, "b1", "ok"), (collect.productionValue, collect.buildingId, collect.message));
    }

    [Fact]
    public void ReplyNamingAParameterSetter_DoesNotChangeTheParameters()
    {
        // The reply uses the name tid, which on this call is a setter that stores a request
        // parameter. Only v may be taken from it; reading tid through the setter would replace
        // mine with from-server.
        using var f = Answering("Buy/Test", "{\"result\":1,\"v\":true,\"tid\":\"from-server\"}");
        var call = f.Create<CallTestTid>();
        call.tid = "mine";

        f.Send(call);
        f.RunUntilIdle();

        Assert.True(call.v);
        Assert.Equal("mine", call.callParameters["tid"]);
    }

    /// <summary>
    /// Resources fails as written and matches once put in upper case. Unknown and empty texts give
    /// NONE, and so does 1: a number is not accepted as the value of an enum member.
    /// </summary>
    [Theory]
    [InlineData("RESOURCES", GachaType.RESOURCES)]
    [InlineData("resources", GachaType.RESOURCES)]
    [InlineData("Resources", GachaType.RESOURCES)]
    [InlineData("characters", GachaType.CHARACTERS)]
    [InlineData("gold", GachaType.NONE)]
    [InlineData("1", GachaType.NONE)]
    [InlineData("", GachaType.NONE)]
    public void PrizeType_MatchesTheKindNameAsWrittenThenUpperThenLowerCase(string text, GachaType kind)
    {
        var prize = JsonConvert.DeserializeObject<GachaPrizesModel>($"{{\"type\":\"{text}\"}}")!;

        Assert.Equal(kind, prize.Type);
    }

    [Fact]
    public void PrizeWithoutType_ReadsAsNone_AndSettingTheKindStoresItsName()
    {
        // No type text has been set, so the kind has to read as NONE without throwing.
        var prize = new GachaPrizesModel();
        Assert.Equal(GachaType.NONE, prize.Type);

        prize.Type = GachaType.SKINS;

        Assert.Equal("SKINS", prize.type);
        // Only the lower-case type is written out; the typed view of it is left out so the kind
        // does not appear twice. The text and list members are serialised as empty values, not as
        // null.
        Assert.Equal("{\"type\":\"SKINS\",\"json\":\"\",\"items_created\":[],\"characters_created\":[],\"value\":0,\"highlight\":false}",
            JsonConvert.SerializeObject(prize));
    }
}
