/*
 * Plays the building, inventory, item, chest and spin commands against a running server that
 * serves template.json. Each test starts its own server and registers a fresh account, then sends
 * commands through Send, which adds the account's session, and reads the outcome from the reply:
 * balances under "player", object states under "dynamicData". Time passes only when a test moves
 * server.Clock. Within a test the calls build on each other's balances, items and clock, so moving
 * or removing one changes the numbers expected after it.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Threading.Tasks;
using Dwellara.Shared.Protocol;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Dwellara.GameServer.Tests.Template;

public sealed class TemplateObjectEndpointsTests
{
    /// <summary>
    /// Serves as an instance id: CreateMainBuilding is sent no template id and accepts this name,
    /// while the refusal cases show that "x1" gets BuildingsInvalidId.
    /// </summary>
    private const string Main = "MAIN_BUILDING";

    private static Task<TestServer> Start() =>
        TestServer.StartAsync(new Dictionary<string, string?> { ["Server:TemplateDataName"] = "template.json" });

    /// <summary>
    /// FromObject builds a new JObject, so the caller's parameters stay untouched. A session
    /// already among them is replaced, which is why the test for a bad session calls the server
    /// directly.
    /// </summary>
    private static Task<JObject> Send(TestServer server, Account account, string command, object parameters)
    {
        var data = JObject.FromObject(parameters);
        data["session"] = account.Session;
        return server.Call(command, data);
    }

    /// <summary>
    /// Sends "Time" as text, taken from the server's clock unless a test passes another value to
    /// show that it has no effect. Without a template id the field is left out altogether instead
    /// of being sent as null.
    /// </summary>
    private static Task<JObject> Building(TestServer server, Account account, string command, string id, string? templateId = null, long? time = null) =>
        Send(server, account, command, templateId is null ? new { Id = id, Time = (time ?? server.Clock.Seconds).ToString() } : new { Id = id, templateId, Time = (time ?? server.Clock.Seconds).ToString() });

    private static int Resource(JObject reply, string id) => (int)reply["player"]!["resources"]![id]!;

    private static JToken State(JObject reply, string table, string id) => reply["dynamicData"]![table]![id]!;

    /// <summary>
    /// Puts the whole reply in the failure message, so an unexpected error code can be read from
    /// the test output.
    /// </summary>
    private static void AssertOk(JObject reply) => Assert.True((int)reply["result"]! == 1, reply.ToString());

    private static void AssertRefused(JObject reply, int code) => Assert.Equal((0, code), ((int)reply["result"]!, (int)reply["errorCode"]!));

    /// <summary>
    /// Writes the balance straight to the database, past the game's rules. It is an UPDATE, so it
    /// needs the account's gold row to exist already and would change nothing without one.
    /// </summary>
    private static void SetGold(TestServer server, Account account, int amount) => server.Host.Database.Run(db =>
        db.Execute("UPDATE resources SET amount = $amount WHERE id_user = $id AND resource = 'gold';", ("$amount", amount), ("$id", account.Id)));

    [Fact]
    public async Task TheRegistrationReply_CarriesTheStartingInventoriesItemsAndChests()
    {
        await using var server = await Start();

        var account = await server.Register();

        var data = account.Reply["dynamicData"]!;
        // The names are compared in order, so this fixes the order in which the reply lists the
        // inventories as well as which ones there are.
        Assert.Equal(new[] { "bag", "equipment" }, ((JObject)data["inventories"]!).Properties().Select(p => p.Name));
        Assert.Equal(5, (int)data["items"]!["start_ore"]!["quantity"]!);
        Assert.Equal(new[] { "chest_1", "chest_2" }, ((JObject)data["playerChests"]!).Properties().Select(p => p.Name));
        Assert.Empty((JObject)data["buildings"]!);
    }

    /// <summary>
    /// Follows one account through the life of its buildings, each step spending what the step
    /// before left. The account starts with 100 gold, as the chest test shows by ending at 130
    /// after a prize of 30.
    /// </summary>
    [Fact]
    public async Task EveryBuildingOperation_RunsOnTheServersRulesClockAndBalances()
    {
        await using var server = await Start();
        var account = await server.Register();

        var main = await Building(server, account, "/BuildingService/CreateMainBuilding", Main);
        AssertOk(main);
        Assert.Equal((0, 0), ((int)State(main, "buildings", Main)["level"]!, (int)State(main, "buildings", Main)["bIsBuilding"]!));

        var upgrade = await Building(server, account, "/BuildingService/LevelUp", Main);
        AssertOk(upgrade);
        // The upgrade costs 50 of the 100 starting gold and is charged when construction starts,
        // not when it finishes.
        Assert.Equal((50, 1), (Resource(upgrade, "gold"), (int)State(upgrade, "buildings", Main)["bIsBuilding"]!));

        // A "Time" an hour ahead does not shorten the construction: only the server's clock counts.
        var before = server.DumpDatabase();
        AssertRefused(await Building(server, account, "/BuildingService/FinishLevelUp", Main, time: server.Clock.Seconds + 3600), ErrorCodes.BuildingsInvalidOperation);
        Assert.Equal(before, server.DumpDatabase());
        // Sixty seconds on the server's clock are enough for this upgrade. The call then sends a
        // time of 0, which must not hold the construction back either.
        server.Clock.Now = server.Clock.Now.AddSeconds(60);
        var finished = await Building(server, account, "/BuildingService/FinishLevelUp", Main, time: 0);
        AssertOk(finished);
        Assert.Equal((1, 0), ((int)State(finished, "buildings", Main)["level"]!, (int)State(finished, "buildings", Main)["bIsBuilding"]!));

        var sawmill = await Building(server, account, "BuildingService/Create", "s1", "sawmill");
        AssertOk(sawmill);
        // Creating the sawmill takes 20 gold, from 50 down to 30. The cancellation below gives the
        // full 20 back.
        Assert.Equal(30, Resource(sawmill, "gold"));
        var cancelled = await Building(server, account, "/BuildingService/CancelLevelUp", "s1");
        AssertOk(cancelled);
        Assert.Equal(50, Resource(cancelled, "gold"));
        // Cancelling the first construction removes the building itself, not just the work in
        // progress. That frees the id "s1", which the next step uses again.
        Assert.Null(cancelled["dynamicData"]!["buildings"]!["s1"]);

        AssertOk(await Building(server, account, "BuildingService/Create", "s1", "sawmill"));
        server.Clock.Now = server.Clock.Now.AddSeconds(30);
        AssertOk(await Building(server, account, "/BuildingService/FinishLevelUp", "s1"));
        // Produce needs time to have passed since the sawmill was finished; this hour yields the
        // 60 wood collected below. None of it was there before, since the chest test shows an
        // account starting without wood.
        server.Clock.Now = server.Clock.Now.AddSeconds(3600);
        AssertOk(await Building(server, account, "/BuildingService/Produce", "s1"));
        var collected = await Building(server, account, "/BuildingService/Collect", "s1");
        AssertOk(collected);
        Assert.Equal(60, Resource(collected, "wood"));
        Assert.Equal(0, (int)State(collected, "buildings", "s1")["storedResources"]!);

        // Remembers the gems before the boost and the three instant operations. The last assertion
        // asks only that the total has fallen, so it pins no single price and does not tell which
        // of the steps charged.
        var gems = Resource(collected, "gems");
        var boosted = await Building(server, account, "/BuildingService/Boost", "s1");
        AssertOk(boosted);
        Assert.Equal(1, (int)State(boosted, "buildings", "s1")["bIsBoosted"]!);
        var instant = await Building(server, account, "/BuildingService/LevelUpInstantly", "s1");
        AssertOk(instant);
        Assert.Equal((1, 0), ((int)State(instant, "buildings", "s1")["level"]!, (int)State(instant, "buildings", "s1")["bIsBuilding"]!));
        var created = await Building(server, account, "/BuildingService/CreateInstantly", "s2", "sawmill");
        AssertOk(created);
        // An instantly created building stands at level 0, the same level a first construction
        // ends on, so it takes one LevelUp to bring "s2" to 1.
        Assert.Equal(0, (int)State(created, "buildings", "s2")["level"]!);
        // After the second sawmill only 30 gold were left. Topping up makes sure that the LevelUp
        // below is not refused for lack of resources.
        SetGold(server, account, 500);
        AssertOk(await Building(server, account, "/BuildingService/LevelUp", "s2"));
        var hurried = await Building(server, account, "/BuildingService/FinishLevelUpInstantly", "s2");
        AssertOk(hurried);
        Assert.Equal(1, (int)State(hurried, "buildings", "s2")["level"]!);
        Assert.True(Resource(hurried, "gems") < gems);
    }

    /// <summary>
    /// Runs the refusals one after another on a single account. As a refused call may not write,
    /// each case meets the same state, and one comparison of the database at the end covers them
    /// all, including the second account's rows.
    /// </summary>
    [Fact]
    public async Task RefusedObjectCommands_ReturnTheirCodes_AndChangeNothing()
    {
        await using var server = await Start();
        var account = await server.Register();
        var other = await server.Register();
        AssertOk(await Building(server, account, "/BuildingService/CreateMainBuilding", Main));
        AssertOk(await Building(server, other, "/BuildingService/CreateMainBuilding", Main));
        // With 10 gold the account can pay neither the 50 of the main building's upgrade, nor the
        // 25 of the amulet, nor the 20 of the wheel, so those three cases fail on the balance.
        SetGold(server, account, 10);
        // The cases lean on the starting state. Slots count from 0 and the items lie in slots 0, 1
        // and 2 of the bag, so slot 4 is refused as an empty source, while 6 and -1 are refused as
        // targets. "start_ore" has 5 pieces, so removing 6 is one too many, and it lies in the
        // bag, so removing it from "equipment" does not find it. "chest_1" has not been started,
        // so it cannot be finished.
        var cases = new (string Command, object Parameters, int Code)[]
        {
            ("/BuildingService/LevelUp", new { Id = Main }, ErrorCodes.BuildingsNoResources),
            ("/BuildingService/LevelUp", new { Id = "nothing" }, ErrorCodes.BuildingsInvalidInstanceId),
            ("BuildingService/Create", new { Id = "x1", templateId = "castle" }, ErrorCodes.BuildingsInvalidTemplateId),
            ("/BuildingService/CreateMainBuilding", new { Id = "x1" }, ErrorCodes.BuildingsInvalidId),
            ("/InventoryService/Swap", new { dynamicInventoryId = "someone_elses", sourceSlotId = "0", targetSlotId = "1" }, ErrorCodes.InventoryInvalidInstanceId),
            ("/InventoryService/Swap", new { dynamicInventoryId = "bag", sourceSlotId = "0", targetSlotId = "6" }, ErrorCodes.InventoryInvalidSlot),
            ("/InventoryService/Swap", new { dynamicInventoryId = "bag", sourceSlotId = "4", targetSlotId = "0" }, ErrorCodes.InventoryInvalidSlot),
            ("/InventoryService/Move", new { dynamicInventoryId = "bag", sourceSlotId = "0", targetInventoryId = "equipment", targetSlotId = "-1" }, ErrorCodes.InventoryInvalidSlot),
            ("/InventoryService/Remove", new { dynamicInventoryId = "equipment", dynamicItemId = "start_ore", quantity = "1" }, ErrorCodes.ItemsInvalidInstanceId),
            ("/InventoryService/Remove", new { dynamicInventoryId = "bag", dynamicItemId = "start_ore", quantity = "6" }, ErrorCodes.ItemsNoQuantity),
            ("/ItemService/ImproveItem", new { Id = "start_ore" }, ErrorCodes.ItemsInvalidOperation),
            ("/ItemService/ImproveItem", new { Id = "nobodys" }, ErrorCodes.ItemsInvalidInstanceId),
            ("Item/Craft", new { item = "amulet", dynamic_id = "a1", craft_inventory = "bag", quantity = 1 }, ErrorCodes.ItemsCraftingNotEnoughResources),
            ("Item/Craft", new { item = "crown", dynamic_id = "a1", craft_inventory = "bag", quantity = 1 }, ErrorCodes.ItemsInvalidTemplateId),
            ("/ChestsService/FinishOpen", new { id = "chest_1" }, ErrorCodes.ChestsInvalidState),
            ("/ChestsService/StartOpen", new { id = "chest_9" }, ErrorCodes.ChestsInvalidInstanceId),
            ("/Spin/Launch", new { spin = "daily_wheel" }, ErrorCodes.SpinNotEnoughResources),
            ("/Spin/Launch", new { spin = "weekly_wheel" }, ErrorCodes.SpinNotFound),
        };
        // Has to be taken after the main buildings and the gold are set up, or those changes would
        // count as a difference.
        var before = server.DumpDatabase();

        foreach (var (command, parameters, code) in cases)
        {
            var reply = await Send(server, account, command, parameters);
            // Compares inside Assert.True instead of Assert.Equal so that the message can name the
            // command, its parameters and the full reply; otherwise a failure in the loop would
            // not say which case it was.
            Assert.True((0, code) == ((int)reply["result"]!, (int)reply["errorCode"]!), command + " " + JObject.FromObject(parameters) + " gave " + reply);
        }

        Assert.Equal(before, server.DumpDatabase());
    }

    /// <summary>
    /// Sends each command with a session that does not exist. The one body holds the ids and
    /// amounts the listed commands work with, so that the session is what gets refused and not a
    /// missing parameter. "Id" and "id" are separate keys: building commands use the first, chest
    /// commands the second.
    /// </summary>
    [Theory]
    [InlineData("/BuildingService/CreateMainBuilding")]
    [InlineData("/BuildingService/LevelUp")]
    [InlineData("/BuildingService/Collect")]
    [InlineData("/InventoryService/Swap")]
    [InlineData("/InventoryService/Remove")]
    [InlineData("Item/Craft")]
    [InlineData("/ChestsService/StartOpen")]
    [InlineData("/FreeChestsService/FinishOpen")]
    [InlineData("/Spin/Launch")]
    public async Task ObjectCommands_RefuseACallWithoutACurrentSession_AndChangeNothing(string command)
    {
        await using var server = await Start();
        // Gives the database an account with items and chests, so that the comparison has rows a
        // wrongly accepted call could change.
        await server.Register();
        var before = server.DumpDatabase();

        var reply = await server.Call(command, new
        {
            session = "not-a-session", Id = Main, id = "chest_1", spin = "daily_wheel", dynamicInventoryId = "bag", sourceSlotId = "0", targetSlotId = "1",
            dynamicItemId = "start_ore", quantity = "1", item = "amulet", craft_inventory = "bag",
        });

        AssertRefused(reply, ErrorCodes.ResultSessionNotFound);
        Assert.Equal(before, server.DumpDatabase());
    }

    /// <summary>
    /// Uses up one set of starting materials: 5 ore in slot 0, 2 planks in slot 1 and a sword in
    /// slot 2. Removing, improving and crafting each take their share until the last craft is
    /// refused.
    /// </summary>
    [Fact]
    public async Task ItemsMoveSwapRemoveImproveAndCraft_OnTheServersCopy_UntilTheMaterialsRunShort()
    {
        await using var server = await Start();
        var account = await server.Register();

        var swapped = await Send(server, account, "/InventoryService/Swap", new { dynamicInventoryId = "bag", sourceSlotId = "0", targetSlotId = "4" });
        AssertOk(swapped);
        // Swapping with an empty slot simply moves the item, here the ore from 0 to 4. The reply
        // lists filled slots only, sorted by position.
        Assert.Equal(new[] { (1, "start_plank"), (2, "start_sword"), (4, "start_ore") },
            State(swapped, "inventories", "bag")["slots"]!.Select(s => ((int)s["position"]!, (string)s["itemId"]!)));
        var moved = await Send(server, account, "/InventoryService/Move", new { dynamicInventoryId = "bag", sourceSlotId = "2", targetInventoryId = "equipment", targetSlotId = "0" });
        AssertOk(moved);
        Assert.Equal("start_sword", (string)State(moved, "inventories", "equipment")["slots"]![0]!["itemId"]!);
        // A move is recorded twice, in the slots of the inventory and in the item's own
        // "inventory" field, and the two must agree.
        Assert.Equal("equipment", (string)State(moved, "items", "start_sword")["inventory"]!);
        var removed = await Send(server, account, "/InventoryService/Remove", new { dynamicInventoryId = "bag", dynamicItemId = "start_plank", quantity = "1" });
        AssertOk(removed);
        Assert.Equal(1, (int)State(removed, "items", "start_plank")["quantity"]!);

        var improved = await Send(server, account, "/ItemService/ImproveItem", new { Id = "start_sword" });
        AssertOk(improved);
        // The improvement takes 2 ore (5 to 3) and the 1 plank that was left after the removal.
        // With no planks remaining, the second attempt is refused although there is still ore.
        Assert.Equal((1, 3, 0), ((int)State(improved, "items", "start_sword")["level"]!, (int)State(improved, "items", "start_ore")["quantity"]!,
            (int)State(improved, "items", "start_plank")["quantity"]!));
        AssertRefused(await Send(server, account, "/ItemService/ImproveItem", new { Id = "start_sword" }), ErrorCodes.ItemsCraftingInsufficientItems);

        var crafted = await Send(server, account, "Item/Craft", new { item = "amulet", dynamic_id = "am1", craft_inventory = "bag", quantity = 1 });
        AssertOk(crafted);
        // The amulet costs 25 gold and the last 3 ore. The ore stays in "items" with quantity 0
        // but loses its slot in the bag, as the next line checks.
        Assert.Equal((75, 0, "amulet"), (Resource(crafted, "gold"), (int)State(crafted, "items", "start_ore")["quantity"]!, (string)State(crafted, "items", "am1")["templateId"]!));
        Assert.DoesNotContain(State(crafted, "inventories", "bag")["slots"]!, s => (string)s["itemId"]! == "start_ore");
        Assert.Contains(State(crafted, "inventories", "bag")["slots"]!, s => (string)s["itemId"]! == "am1");
        // There is gold enough for another amulet, 75 against a price of 25, so this refusal comes
        // from the missing ore.
        AssertRefused(await Send(server, account, "Item/Craft", new { item = "amulet", dynamic_id = "am2", craft_inventory = "bag", quantity = 1 }), ErrorCodes.ItemsSourceItemNotFound);
    }

    /// <summary>
    /// Covers both ways to open a chest: waiting out its 120 seconds, and paying gems for the time
    /// that remains.
    /// </summary>
    [Fact]
    public async Task AChest_OpensOnTheServersClock_AndAChestFinishedTwicePaysOnce()
    {
        await using var server = await Start();
        var account = await server.Register();

        var started = await Send(server, account, "/ChestsService/StartOpen", new { id = "chest_1", time = "99999999" });
        AssertOk(started);
        Assert.True((bool)State(started, "playerChests", "chest_1")["isOpening"]!);
        // The client claims a time far ahead both when starting and when finishing, yet the chest
        // stays shut because the server's clock has not moved.
        AssertRefused(await Send(server, account, "/ChestsService/FinishOpen", new { id = "chest_1", time = "99999999" }), ErrorCodes.ChestsInvalidTime);
        server.Clock.Now = server.Clock.Now.AddSeconds(120);

        var opened = await Send(server, account, "/ChestsService/FinishOpen", new { id = "chest_1" });
        AssertOk(opened);
        Assert.Equal(new[] { ("gold", 30), ("wood", 5) }, opened["prizes"]!.Select(p => ((string)p["json"]!, (int)p["value"]!)));
        // The reply's balances must already include the prizes it lists: 100 + 30 gold and 0 + 5
        // wood.
        Assert.Equal((130, 5), (Resource(opened, "gold"), Resource(opened, "wood")));
        Assert.Null(opened["dynamicData"]!["playerChests"]!["chest_1"]);
        var again = await Send(server, account, "/ChestsService/FinishOpen", new { id = "chest_1" });
        // An opened chest is removed, so finishing it again fails on the unknown id and cannot pay
        // a second time.
        AssertRefused(again, ErrorCodes.ChestsInvalidInstanceId);

        AssertOk(await Send(server, account, "/ChestsService/StartOpen", new { id = "chest_2" }));
        // Leaves 90 of the 120 seconds to be bought off.
        server.Clock.Now = server.Clock.Now.AddSeconds(30);
        var hurried = await Send(server, account, "/ChestsService/FinishOpenInstantly", new { id = "chest_2" });
        AssertOk(hurried);
        // 90 s left cost 2 gems of "time".
        Assert.Equal((18, 160), (Resource(hurried, "gems"), Resource(hurried, "gold")));
    }

    [Fact]
    public async Task ASpin_IsPaidAndDrawnOnTheServer()
    {
        await using var server = await Start();
        var account = await server.Register();

        var spun = await Send(server, account, "/Spin/Launch", new { spin = "daily_wheel" });

        AssertOk(spun);
        Assert.Equal(("gold", 15), ((string)spun["prizes"]![0]!["json"]!, (int)spun["prizes"]![0]!["value"]!));
        // The reply's balance holds both sides of the spin: the starting 100, less a price of 20,
        // plus the prize of 15, makes 95.
        Assert.Equal(95, Resource(spun, "gold"));
    }
}
