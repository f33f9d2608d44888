/*
 * Exercises ItemSystem: moving, swapping, removing, improving and crafting stacks held in
 * inventories. World builds two inventories whose stacks exist both in the item registry and in
 * the player's state, and collects the sync errors posted on the bus. Each operation returns a
 * code at once: a refusal changes and sends nothing, an accepted call sends a request whose reply
 * is handled in RunUntilIdle. A failed reply, or one that contradicts the local slots, shows up as
 * a SyncErrorEvent. Slots and the recorded requests are compared after that.
 */
using System.Collections.Generic;
using System.Linq;
using Dwellara.Data.Entities;
using Dwellara.Data.Registries;
using Dwellara.Kernel.Tasks;
using Dwellara.Shared.Protocol;
using Dwellara.Template.Systems;
using Dwellara.Tests.Data.Entities;
using Xunit;
using static Dwellara.Tests.Template.Systems.TemplateWorld;

namespace Dwellara.Tests.Template.Systems;

public sealed class ItemSystemTests
{
    private const string Ok = "{\"result\":1}";

    /// <summary>
    /// "bag" (PLAYERBASE, 4 slots): slot 0 three swords, slot 1 two ores, slot 2 one wood; "gear" (EQUIPMENT, 2 slots):
    /// slot 0 a shield. The sword improves for 2 ore and 1 wood; an amulet crafts for 2 ore and 30 gold; a relic has
    /// the "None" material. The sync errors heard, as codes.
    /// </summary>
    private sealed class World : System.IDisposable
    {
        public World()
        {
            F = Create();
            var items = F.Get<IWarehouse<Item>>();
            // Materials and amounts are matched by position: 2 of "ore", 1 of "wood". The
            // definitions have to be stored before the inventories are built, because building a
            // stack looks its template up.
            F.Link.Static.SetItem("sword", Definition("sword", new[] { "ore", "wood" }, new[] { 2, 1 }));
            F.Link.Static.SetItem("amulet", Definition("amulet", new[] { "ore" }, new[] { 2 }, "gold", 30));
            F.Link.Static.SetItem("relic", Definition("relic", new[] { "None" }, new[] { 1 }));
            foreach (var id in new[] { "ore", "wood", "shield" })
                F.Link.Static.SetItem(id, Definition(id, new string[0], new int[0]));
            Bag = Inventory("bag", "PLAYERBASE", 4, ("s1", "sword", 3), ("o1", "ore", 2), ("w1", "wood", 1));
            Gear = Inventory("gear", "EQUIPMENT", 2, ("h1", "shield", 1));
            F.Link.Bus.SubscribeToGlobalBus<SyncErrorEvent>(e => SyncErrors.Add(((SyncErrorEvent)e).ErrorCode));
            // The standard reply carries no player data, so there is nothing to compare the slots
            // with and a correct move must raise no sync error.
            AnswerAll(F, Ok);
            Items = F.Get<ItemSystem>();
        }

        public TemplateFixture F { get; }

        public Inventory Bag { get; }

        public Inventory Gear { get; }

        public ItemSystem Items { get; }

        public List<int> SyncErrors { get; } = new();

        public void Dispose() => F.Dispose();

        private static ItemStaticModel Definition(string id, string[] materials, int[] amounts, string currency = "gold", int cost = 0)
        {
            var definition = EntityFixtures.ItemDefinition(id, "ALL");
            definition.crafting_materials = materials.ToList();
            definition.crafting_amount = amounts.ToList();
            definition.crafting_currency = currency;
            definition.crafting_cost = cost;
            return definition;
        }

        /// <summary>
        /// Fills the slots from 0 upwards in the order of the stacks and leaves the rest empty.
        /// Each item is put in the registry and in the player's state, so the tests can check that
        /// both change together.
        /// </summary>
        private Inventory Inventory(string id, string templateId, int size, params (string Id, string Template, int Quantity)[] stacks)
        {
            var data = new InventoryDynamicModel { id = id, templateId = templateId };
            var inventory = new Inventory.Factory(F.Get<IWarehouse<Item>>(), F.Link.Dynamic, F.Link.Log)
                .Create(new InventoryStaticModel { id = templateId, size = new() { size }, slot_groups = new() { "ALL" } }, data);
            for (var slot = 0; slot < stacks.Length; slot++)
            {
                var item = EntityFixtures.Item(F.Get<IWarehouse<Item>>(), F.Link.Log, stacks[slot].Id, F.Link.Static.GetItem(stacks[slot].Template)!, stacks[slot].Quantity);
                F.Link.Dynamic.SetItem(item.Id!, item.Data);
                // The slot is written to the data after the inventory was created from it, and the
                // inventory shows it nonetheless. Tests that call SetSlot on the data directly
                // rely on this.
                data.SetSlot(slot, item.Id!);
            }

            F.Link.Dynamic.SetInventory(id, data);
            // Operations name inventories by id and find them through this registry; an id that
            // isn't registered gives InventoryInvalidInstanceId.
            F.Get<IWarehouse<Inventory>>().Register(id, inventory);
            return inventory;
        }
    }

    /// <summary>
    /// Gives one entry for each position, null where the slot is empty, so that a stack left behind
    /// or put in the wrong place shows in a comparison.
    /// </summary>
    private static string?[] Slots(Inventory inventory, int size) =>
        Enumerable.Range(0, size).Select(p => inventory.GetItemBySlotPosition(p)?.Id).ToArray();

    /// <summary>
    /// Source and target inventory are the same, so MoveOrSwap uses the Swap call, which names one
    /// inventory and two slots. Between two inventories it uses Move, which names both.
    /// </summary>
    [Fact]
    public void SwappingAStackIntoAnEmptySlot_LeavesTheSourceEmpty_AndTheReplyCheckAgrees()
    {
        using var w = new World();

        Assert.Equal(ErrorCodes.ItemsNone, w.Items.MoveOrSwap("bag", 0, "bag", 3));
        w.F.Link.RunUntilIdle();

        Assert.Equal(new[] { null, "o1", "w1", "s1" }, Slots(w.Bag, 4));
        var sent = Sent(w.F, "/InventoryService/Swap");
        Assert.Equal(("bag", "0", "3", "1000"), ((string?)sent["dynamicInventoryId"], (string?)sent["sourceSlotId"], (string?)sent["targetSlotId"], (string?)sent["time"]));
        Assert.Empty(w.SyncErrors);
    }

    [Fact]
    public void MovingOntoAnOccupiedSlotOfAnotherInventory_ExchangesTheTwoIds_WithoutMergingStacks()
    {
        using var w = new World();

        Assert.Equal(ErrorCodes.ItemsNone, w.Items.MoveOrSwap("bag", 0, "gear", 0));
        w.F.Link.RunUntilIdle();

        Assert.Equal(new[] { "h1", "o1", "w1", null }, Slots(w.Bag, 4));
        Assert.Equal(new[] { "s1", null }, Slots(w.Gear, 2));
        // The quantities stay with their ids: three swords and one shield, each now in the other
        // inventory.
        Assert.Equal((3, 1), (w.F.Get<IWarehouse<Item>>().Find("s1")!.Quantity, w.F.Get<IWarehouse<Item>>().Find("h1")!.Quantity));
        var sent = Sent(w.F, "/InventoryService/Move");
        Assert.Equal(("bag", "0", "gear", "0"), ((string?)sent["dynamicInventoryId"], (string?)sent["sourceSlotId"], (string?)sent["targetInventoryId"], (string?)sent["targetSlotId"]));
        Assert.Empty(w.SyncErrors);
    }

    /// <summary>
    /// Bag slot 1 holds 2 ore and gear slot 1 holds 4. Merging would give one stack of 6; instead
    /// the two stacks trade places with 2 and 4 unchanged.
    /// </summary>
    [Fact]
    public void MovingAStackOntoAStackOfTheSameTemplate_ExchangesThem_AndNeitherQuantityGrows()
    {
        using var w = new World();
        var ore = EntityFixtures.Item(w.F.Get<IWarehouse<Item>>(), w.F.Link.Log, "o2", w.F.Link.Static.GetItem("ore")!, 4);
        w.F.Link.Dynamic.SetItem("o2", ore.Data);
        w.Gear.Data.SetSlot(1, "o2");

        Assert.Equal(ErrorCodes.ItemsNone, w.Items.Move("bag", 1, "gear", 1));
        w.F.Link.RunUntilIdle();

        Assert.Equal(new[] { "s1", "o2", "w1", null }, Slots(w.Bag, 4));
        Assert.Equal(new[] { "h1", "o1" }, Slots(w.Gear, 2));
        Assert.Equal((2, 4), (w.F.Get<IWarehouse<Item>>().Find("o1")!.Quantity, ore.Quantity));
        Assert.Empty(w.SyncErrors);
    }

    /// <summary>
    /// From a stack of 3, taking 3 clears the slot, the registry and the player's state; taking 2
    /// leaves 1 in all of them. Asking for 4 is refused whole: nothing is taken and nothing is
    /// sent.
    /// </summary>
    [Theory]
    [InlineData(3, ErrorCodes.ItemsNone, null, 0)]
    [InlineData(2, ErrorCodes.ItemsNone, "s1", 1)]
    [InlineData(4, ErrorCodes.ItemsNoQuantity, "s1", 3)]
    public void RemovingFromAStackOfThree_TakesThePositionOnlyWhenAllGo(int quantity, int code, string? left, int leftQuantity)
    {
        using var w = new World();

        Assert.Equal(code, w.Items.Remove("bag", 0, quantity));
        w.F.Link.RunUntilIdle();

        Assert.Equal(left, w.Bag.GetItemBySlotPosition(0)?.Id);
        Assert.Equal(left is null, w.F.Get<IWarehouse<Item>>().Find("s1") is null);
        Assert.Equal(left is null, w.F.Link.Dynamic.GetItem("s1") is null);
        if (left is not null)
            Assert.Equal(leftQuantity, w.F.Link.Dynamic.GetItem("s1")!.quantity);
        Assert.Equal(code == ErrorCodes.ItemsNone ? 1 : 0, w.F.Link.Scripted.Requests.Count);
        if (code == ErrorCodes.ItemsNone)
            Assert.Equal(("s1", quantity.ToString()), ((string?)Sent(w.F, "/InventoryService/Remove")["dynamicItemId"], (string?)Sent(w.F, "/InventoryService/Remove")["quantity"]));
        Assert.Empty(w.SyncErrors);
    }

    /// <summary>
    /// The third row has an empty source and an occupied target: it is refused, not turned round
    /// into a swap. The target inventory is checked as well as the source.
    /// </summary>
    [Theory]
    [InlineData("nowhere", 0, "bag", 1, ErrorCodes.InventoryInvalidInstanceId)]
    [InlineData("bag", 0, "nowhere", 1, ErrorCodes.InventoryInvalidInstanceId)]
    [InlineData("bag", 3, "bag", 0, ErrorCodes.InventoryInvalidSlot)]
    [InlineData("gear", 1, "bag", 3, ErrorCodes.InventoryInvalidSlot)]
    public void AMoveOrSwapFromNothing_IsRefusedWithItsCode_AndSendsNothing(string source, int sourceSlot, string target, int targetSlot, int code)
    {
        using var w = new World();

        Assert.Equal(code, w.Items.MoveOrSwap(source, sourceSlot, target, targetSlot));
        w.F.Link.RunUntilIdle();

        Assert.Equal(new[] { "s1", "o1", "w1", null }, Slots(w.Bag, 4));
        Assert.Empty(w.F.Link.Scripted.Requests);
    }

    /// <summary>
    /// The slot still holds "s1", so the code is about quantity and not about an invalid slot.
    /// Removing 0 from 0 is refused too: an empty stack is rejected even when the amount asked for
    /// doesn't exceed it.
    /// </summary>
    [Fact]
    public void AnEmptiedStack_CannotBeMoved()
    {
        using var w = new World();
        w.F.Get<IWarehouse<Item>>().Find("s1")!.Quantity = 0;

        Assert.Equal(ErrorCodes.ItemsNoQuantity, w.Items.Swap("bag", 0, 3));
        Assert.Equal(ErrorCodes.ItemsNoQuantity, w.Items.Remove("bag", 0, 0));
    }

    /// <summary>
    /// The first reply places "s1" at position 0 while the local swap has put it at 3; that
    /// disagreement is posted as -1. A failed call posts the code of the reply, here 512.
    /// </summary>
    [Theory]
    [InlineData("{\"result\":1,\"dynamicData\":{\"inventories\":{\"bag\":{\"id\":\"bag\",\"templateId\":\"PLAYERBASE\",\"slots\":[{\"position\":0,\"itemId\":\"s1\"}]}}}}", -1)]
    [InlineData("{\"result\":0,\"errorCode\":512}", 512)]
    public void AReplyThatDisagreesWithAMove_OrAFailedCall_PostsTheSyncError(string reply, int code)
    {
        using var w = new World();
        AnswerAll(w.F, reply);

        w.Items.Swap("bag", 0, 3);
        w.F.Link.RunUntilIdle();

        Assert.Equal(new[] { code }, w.SyncErrors);
    }

    [Theory]
    [InlineData("relic", ErrorCodes.ItemsInvalidOperation)]
    [InlineData("missing", ErrorCodes.ItemsInvalidInstanceId)]
    public void AnItemThatCannotBeImproved_IsRefusedBeforeAnythingChanges(string which, int code)
    {
        using var w = new World();
        // This relic is registered but lies in no inventory. ImproveItem finds the item by id, so
        // the refusal comes from its "None" material and not from a failed lookup.
        var relic = EntityFixtures.Item(w.F.Get<IWarehouse<Item>>(), w.F.Link.Log, "r1", w.F.Link.Static.GetItem("relic")!);

        Assert.Equal(code, w.Items.ImproveItem(which == "relic" ? "r1" : "nope", w.Bag, _ => { }));

        Assert.Equal((0, 2), (relic.Data.level, w.F.Get<IWarehouse<Item>>().Find("o1")!.Quantity));
        w.F.Link.RunUntilIdle();
        Assert.Empty(w.F.Link.Scripted.Requests);
    }

    /// <summary>
    /// The sword needs 2 ore and 1 wood. In the last row there is enough ore but no wood, and the
    /// ore still isn't spent: all materials are checked before the first one is taken.
    /// </summary>
    [Theory]
    [InlineData(2, 1, ErrorCodes.ItemsNone)]
    [InlineData(1, 1, ErrorCodes.ItemsCraftingInsufficientItems)]
    [InlineData(2, 0, ErrorCodes.ItemsCraftingInsufficientItems)]
    public void ImprovingSpendsEachMaterial_AndLeavesUsedUpStacksInTheirSlots(int ore, int wood, int code)
    {
        using var w = new World();
        var items = w.F.Get<IWarehouse<Item>>();
        items.Find("o1")!.Quantity = ore;
        items.Find("w1")!.Quantity = wood;
        var outcome = new List<bool>();

        Assert.Equal(code, w.Items.ImproveItem("s1", w.Bag, outcome.Add));
        w.F.Link.RunUntilIdle();

        var improved = code == ErrorCodes.ItemsNone;
        Assert.Equal(improved ? 1 : 0, items.Find("s1")!.Data.level);
        Assert.Equal(improved ? (0, 0) : (ore, wood), (items.Find("o1")!.Quantity, items.Find("w1")!.Quantity));
        // Stacks improved down to 0 keep their slots, unlike in a craft, which takes the used-up
        // stack out of the inventory.
        Assert.Equal(new[] { "s1", "o1", "w1", null }, Slots(w.Bag, 4));
        // The callback runs once, with true, on success. A refusal is told by the returned code
        // alone.
        Assert.Equal(improved ? new[] { true } : new bool[0], outcome);
        if (improved)
            Assert.Equal("s1", (string?)Sent(w.F, "/ItemService/ImproveItem")["Id"]);
    }

    /// <summary>
    /// The wood stack is gone from the bag altogether, which gives a different code from a stack
    /// that is present but too small. The callback may be null here.
    /// </summary>
    [Fact]
    public void AMissingMaterial_RefusesAnImprove()
    {
        using var w = new World();
        w.Bag.Remove(w.F.Get<IWarehouse<Item>>().Find("w1")!);

        Assert.Equal(ErrorCodes.ItemsSourceItemNotFound, w.Items.ImproveItem("s1", w.Bag, null));
    }

    /// <summary>
    /// The first row has enough ore but 29 gold against a cost of 30, so neither ore nor gold may
    /// be touched. In the second row 500 gold doesn't help, since the template's material is
    /// "None".
    /// </summary>
    [Theory]
    [InlineData("amulet", 29, ErrorCodes.ItemsCraftingNotEnoughResources)]
    [InlineData("relic", 500, ErrorCodes.ItemsInvalidOperation)]
    public void ACraftThatCannotBePaid_SpendsNothing_RegistersNothing_AndCallsNoCallback(string template, int gold, int code)
    {
        using var w = new World();
        w.F.SetResource("gold", gold);
        var registered = w.F.Get<IWarehouse<Item>>().Count();
        var called = false;

        Assert.Equal(code, w.Items.CraftItem(template, w.Bag, _ => called = true, 1));
        w.F.Link.RunUntilIdle();

        Assert.Equal(gold, w.F.Link.UserController.GetResourceAmount("gold"));
        Assert.Equal(registered, w.F.Get<IWarehouse<Item>>().Count());
        Assert.Equal(2, w.F.Get<IWarehouse<Item>>().Find("o1")!.Quantity);
        Assert.False(called);
        Assert.Empty(w.F.Link.Scripted.Requests);
    }

    [Fact]
    public void ACraft_PaysItsCost_UsesUpAStackOutOfItsSlot_AndPlacesTheNewItem()
    {
        using var w = new World();
        var outcome = new List<bool>();

        Assert.Equal(ErrorCodes.ItemsNone, w.Items.CraftItem("amulet", w.Bag, outcome.Add, 1));
        w.F.Link.RunUntilIdle();

        // The player starts with 500 gold and the amulet costs 30.
        Assert.Equal(470, w.F.Link.UserController.GetResourceAmount("gold"));
        var ore = w.F.Get<IWarehouse<Item>>().Find("o1");
        // The used-up ore stays registered with quantity 0, yet its slot is freed. Code that looks
        // it up by id must expect an empty stack.
        Assert.Equal(0, ore!.Quantity);
        Assert.False(w.Bag.Contains("o1"));
        // The new item's id is made during the craft, so the test has to find it by template and
        // can then compare the id with the one sent.
        var amulet = Assert.Single(w.F.Get<IWarehouse<Item>>(), i => i.TemplateId == "amulet");
        Assert.Same(amulet.Data, w.F.Link.Dynamic.GetItem(amulet.Id!));
        Assert.True(w.Bag.Contains(amulet.Id));
        var sent = Sent(w.F, "Item/Craft");
        Assert.Equal(("amulet", amulet.Id, "bag"), ((string?)sent["item"], (string?)sent["dynamic_id"], (string?)sent["craft_inventory"]));
        // The type is checked on its own because reading the value as a string would accept a
        // number and a text alike.
        Assert.Equal(Newtonsoft.Json.Linq.JTokenType.Integer, sent["quantity"]!.Type);
        Assert.Equal(new[] { true }, outcome);
    }

    [Fact]
    public void AFailedCraft_PostsTheSyncErrorBeforeTheCallback_AndAFailedImproveAfterIt()
    {
        using var w = new World();
        AnswerAll(w.F, "{\"result\":0,\"errorCode\":310}");
        var order = new List<string>();
        // A second listener, beside the one in World, writes into the same list as the callbacks;
        // only so can their order be compared.
        w.F.Link.Bus.SubscribeToGlobalBus<SyncErrorEvent>(_ => order.Add("sync error"));

        w.Items.CraftItem("amulet", w.Bag, ok => order.Add("craft " + ok), 1);
        w.F.Link.RunUntilIdle();
        // The craft spent both ore and took the stack out of its slot. Both are put back by hand
        // so that the improve passes its local checks and reaches the failing reply.
        w.F.Get<IWarehouse<Item>>().Find("o1")!.Quantity = 2;
        w.Bag.AddItemAtSlot(3, w.F.Get<IWarehouse<Item>>().Find("o1")!);
        Assert.Equal(ErrorCodes.ItemsNone, w.Items.ImproveItem("s1", w.Bag, ok => order.Add("improve " + ok)));
        w.F.Link.RunUntilIdle();

        Assert.Equal(new[] { "sync error", "craft False", "improve False", "sync error" }, order);
        Assert.Equal(new[] { 310, 310 }, w.SyncErrors);
    }
}
