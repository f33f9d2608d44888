/*
 * Checks how an inventory lays out its slots, places and stacks items, and removes them again.
 * NewInventory goes through the factory, which supplies the item warehouse and the player's state;
 * NewItem registers items in that same warehouse. Slots hold item ids, so an item object is found
 * by looking its id up in the warehouse, and an id unknown there counts as no item. AddItem
 * applies the category and stacking rules, while SetOrRemoveSlot writes an id directly and lets
 * tests build states that those rules would not produce.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Dwellara.Data.Entities;
using Dwellara.Data.Models;
using Dwellara.Data.Registries;
using Dwellara.Engine.Logging;
using Xunit;

namespace Dwellara.Tests.Data.Entities;

public sealed class InventoryTests
{
    private readonly ModelServices _s = new();
    private readonly ItemWarehouse _items;
    private readonly GameDynamicModel _state;
    private readonly ItemStaticModel _sword = EntityFixtures.ItemDefinition("sword", "WEAPON");
    private readonly ItemStaticModel _helm = EntityFixtures.ItemDefinition("helm", "HEAD");
    private readonly ItemStaticModel _potion = EntityFixtures.ItemDefinition("potion", "CONSUMABLE");

    public InventoryTests()
    {
        _items = new ItemWarehouse(_s.Log);
        _state = _s.Dynamic();
    }

    /// <summary>
    /// Each entry of sizes is the slot count at one level, starting at level 0, which is where
    /// these inventories begin. The two upgrade costs cover levels 0 and 1, which the out-of-range
    /// test relies on.
    /// </summary>
    private Inventory NewInventory(int[] sizes, params string[] groups) =>
        new Inventory.Factory(_items, _state, _s.Log).Create(
            new InventoryStaticModel
            {
                id = "bag", size = new List<int>(sizes), slot_groups = new List<string>(groups),
                upgrade_cost = new List<int> { 50, 80 },
            },
            new InventoryDynamicModel { id = "inv1", templateId = "bag" });

    private Item NewItem(string id, ItemStaticModel definition, int quantity = 1) =>
        EntityFixtures.Item(_items, _s.Log, id, definition, quantity);

    /// <summary>
    /// The layout is built for the largest size, 8. Three groups name slots 0 to 2, and the last
    /// one, ALL, is repeated for slots 3 to 7, giving six ALL slots in total. Size still reports 4,
    /// the entry for level 0.
    /// </summary>
    [Fact]
    public void CategoriesAllowed_CoverTheLargestSize_LastGroupRepeated()
    {
        var inventory = NewInventory(new[] { 4, 8 }, "WEAPON", "HEAD", "ALL");

        Assert.Equal(new[] { ItemCategory.WEAPON, ItemCategory.HEAD }.Concat(Enumerable.Repeat(ItemCategory.ALL, 6)),
            inventory.CategoriesAllowed);
        Assert.Equal((4, 50, 0), (inventory.Size, inventory.UpgradeCost, inventory.Level));
    }

    /// <summary>
    /// Slots 0 and 1 refuse a potion by category and slots 2 to 4 are taken, so the first match is
    /// slot 5. That lies beyond the current size of 4, because the search runs over the whole
    /// layout of 8.
    /// </summary>
    [Fact]
    public void FreeSlotSearch_CoversTheLargestSize_NotOnlyTheCurrentLevel()
    {
        var inventory = NewInventory(new[] { 4, 8 }, "WEAPON", "HEAD", "ALL");
        for (var slot = 2; slot <= 4; slot++)
            inventory.SetOrRemoveSlot(slot, NewItem("h" + slot, EntityFixtures.ItemDefinition("other" + slot, "HEAD")).Id);

        Assert.Equal(5, inventory.FindFreeValidSlotForItem(NewItem("p1", _potion)));
        Assert.Equal(4, inventory.Size);
    }

    [Fact]
    public void SlotGroupNames_AreTrimmedAndCaseInsensitive()
    {
        var inventory = NewInventory(new[] { 2 }, "weapon", " head ");

        Assert.Equal(new[] { ItemCategory.WEAPON, ItemCategory.HEAD }, inventory.CategoriesAllowed);
        // An empty log shows that both names were recognised, as unknown category names are logged
        // as errors.
        Assert.Empty(_s.Log.Lines);
    }

    /// <summary>
    /// Neither slot accepts a potion, so the search answers -1 and CanStoreItem is false. The helm
    /// skips slot 0, which is free but of the wrong category.
    /// </summary>
    [Fact]
    public void HeadOnlyItem_FindsTheHeadSlot()
    {
        var inventory = NewInventory(new[] { 2 }, "WEAPON", "HEAD");
        var helm = NewItem("h1", _helm);

        Assert.Equal(1, inventory.FindFreeValidSlotForItem(helm));
        Assert.True(inventory.CanStoreItem(helm));
        Assert.False(inventory.CanStoreItem(NewItem("p1", _potion)));
        Assert.Equal(-1, inventory.FindFreeValidSlotForItem(NewItem("p2", _potion)));
    }

    /// <summary>
    /// A held item of the same definition absorbs the new one: its quantity grows from 3 to 4, as a
    /// quantity of 0 counts as 1. The call returns true even though the id "p2" enters no slot, so
    /// true does not mean that the inventory contains the item.
    /// </summary>
    [Fact]
    public void AddingAnItemOfAStackedDefinition_GrowsTheStack_AndTakesNoSlot()
    {
        var inventory = NewInventory(new[] { 4 }, "ALL");
        var stack = NewItem("p1", _potion, quantity: 3);
        Assert.True(inventory.AddItem(stack));
        var more = NewItem("p2", _potion, quantity: 0);

        Assert.True(inventory.AddItem(more));

        Assert.Equal(4, stack.Quantity);
        Assert.Equal(1, inventory.Data.Count());
        Assert.False(inventory.Contains("p2"));
        // The merged item keeps its registration; the inventory holds it nowhere.
        Assert.Same(more, _items.Find("p2"));
    }

    /// <summary>
    /// The stack grows by the larger of the quantity and 1: 3 + 1, 3 + 2 and 3 + 1. Stacking comes
    /// before placement, so the potion joins the stack in slot 0 although slot 2 was requested and
    /// is empty.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(2, 5)]
    [InlineData(-3, 4)]
    public void Stacking_AddsTheItemsQuantity_AtLeastOne(int quantity, int total)
    {
        var inventory = NewInventory(new[] { 4 }, "ALL");
        var stack = NewItem("p1", _potion, quantity: 3);
        inventory.AddItem(stack);

        inventory.AddItemAtSlot(2, NewItem("p2", _potion, quantity));

        Assert.Equal(total, stack.Quantity);
    }

    /// <summary>
    /// The id check has to precede stacking. Otherwise the sword would match its own definition and
    /// double its quantity from 2 to 4.
    /// </summary>
    [Fact]
    public void AddingAnItemWhoseIdIsHeld_IsRefused_AndChangesNothing()
    {
        var inventory = NewInventory(new[] { 4 }, "ALL");
        var sword = NewItem("s1", _sword, quantity: 2);
        inventory.AddItem(sword);

        Assert.False(inventory.AddItem(sword));
        Assert.False(inventory.AddItemAtSlot(3, sword));

        Assert.Equal(2, sword.Quantity);
        Assert.Equal(new[] { 0 }, inventory.Data.slots.Select(s => s.position));
    }

    [Fact]
    public void AddItemAtSlot_RefusesASlotOfAnotherCategory_AndFillsAValidEmptyOne()
    {
        var inventory = NewInventory(new[] { 2 }, "WEAPON", "HEAD");
        var sword = NewItem("s1", _sword);

        Assert.False(inventory.AddItemAtSlot(1, sword));
        Assert.True(inventory.AddItemAtSlot(0, sword));

        Assert.Same(sword, inventory.GetItemBySlotPosition(0));
        Assert.Null(inventory.GetItemBySlotPosition(1));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(99)]
    public void SlotIndexOutsideTheLayout_IsNoValidSlot(int index)
    {
        var inventory = NewInventory(new[] { 2 }, "ALL");
        var sword = NewItem("s1", _sword);

        Assert.False(inventory.IsValidSlot(index, sword));
        Assert.False(inventory.AddItemAtSlot(index, sword));
        Assert.Equal(0, inventory.Data.Count());
    }

    /// <summary>
    /// A slot knows its item by id and an empty id means "remove", so an item without one could not
    /// be held and must be refused.
    /// </summary>
    [Fact]
    public void ItemWithoutAnId_IsNotPlaced()
    {
        var inventory = NewInventory(new[] { 2 }, "ALL");
        var nameless = new Item(_sword, new ItemDynamicModel { templateId = "sword" }, _s.Log);

        Assert.False(inventory.AddItem(nameless));
        Assert.Equal(0, inventory.Data.Count());
    }

    /// <summary>
    /// An occupied slot is valid for an item that would stack onto its content, and invalid for an
    /// item of another definition even where the category fits.
    /// </summary>
    [Fact]
    public void SlotHoldingAnItemOfTheSameDefinition_StaysValid()
    {
        var inventory = NewInventory(new[] { 2 }, "ALL");
        inventory.AddItem(NewItem("s1", _sword));

        Assert.True(inventory.IsValidSlot(0, NewItem("s2", _sword)));
        Assert.False(inventory.IsValidSlot(0, NewItem("p1", _potion)));
    }

    /// <summary>
    /// The first stack with a quantity above zero wins, so 3 and 2 give "a". If none qualifies, the
    /// last registered match is returned, so 0 and 0 give "b". A negative quantity counts as empty.
    /// The unregistered id in slot 1 must be passed over without ending the search.
    /// </summary>
    [Theory]
    [InlineData(0, 2, "b")]
    [InlineData(0, 0, "b")]
    [InlineData(3, 2, "a")]
    [InlineData(-1, 0, "b")]
    public void GetitemByTemplate_PrefersTheFirstNonEmptyStack_ElseTheLastMet(int firstQuantity, int secondQuantity, string expected)
    {
        var inventory = NewInventory(new[] { 4 }, "ALL");
        inventory.SetOrRemoveSlot(0, NewItem("a", _potion, firstQuantity).Id);
        inventory.SetOrRemoveSlot(1, "unregistered");
        inventory.SetOrRemoveSlot(2, NewItem("b", _potion, secondQuantity).Id);

        Assert.Equal(expected, inventory.GetitemByTemplate("potion")!.Id);
        Assert.Null(inventory.GetitemByTemplate("sword"));
    }

    /// <summary>
    /// Null and the empty string both clear the slot. An unoccupied position is answered with the
    /// shared NullSlot, not with null.
    /// </summary>
    [Fact]
    public void SetOrRemoveSlot_EmptyIdRemoves_AnIdCreates()
    {
        var inventory = NewInventory(new[] { 4 }, "ALL");

        inventory.SetOrRemoveSlot(2, "x");
        Assert.Equal("x", inventory.Data.GetSlotByPosition(2).itemId);

        inventory.SetOrRemoveSlot(2, "");
        Assert.Same(Slot.NullSlot, inventory.Data.GetSlotByPosition(2));

        inventory.SetOrRemoveSlot(2, "y");
        inventory.SetOrRemoveSlot(2, null);
        Assert.Equal(0, inventory.Data.Count());
    }

    [Fact]
    public void GetSlotPostion_OfAnIdNoSlotHolds_IsMinusOne()
    {
        var inventory = NewInventory(new[] { 4 }, "ALL");
        inventory.SetOrRemoveSlot(3, "s1");

        Assert.Equal(-1, inventory.GetSlotPostion("ghost"));
        Assert.Equal(3, inventory.GetSlotPostion("s1"));
    }

    /// <summary>
    /// With an item as argument, a held stack of its definition answers first, so "p2" gets slot 2
    /// and is not registered. For the sword no stack is found, because "s9" sits in a slot but is
    /// unknown to the warehouse; the call then registers it and finds slot 3 by id. This lookup can
    /// therefore change the warehouse.
    /// </summary>
    [Fact]
    public void GetSlotPostion_OfAnItem_IsItsStacksSlot_OrRegistersItAndFindsItsOwn()
    {
        var inventory = NewInventory(new[] { 4 }, "ALL");
        inventory.AddItemAtSlot(2, NewItem("p1", _potion));
        var loose = new Item(_sword, new ItemDynamicModel { id = "s9", templateId = "sword" }, _s.Log);
        inventory.SetOrRemoveSlot(3, "s9");

        Assert.Equal(2, inventory.GetSlotPostion(new Item(_potion, new ItemDynamicModel { id = "p2", templateId = "potion" }, _s.Log)));
        Assert.Null(_items.Find("p2"));
        Assert.Equal(3, inventory.GetSlotPostion(loose));
        Assert.Same(loose, _items.Find("s9"));
    }

    [Fact]
    public void GetItems_AreTheRegisteredHeldItemsInSlotOrder()
    {
        var inventory = NewInventory(new[] { 4 }, "ALL");
        var sword = NewItem("s1", _sword);
        var helm = NewItem("h1", _helm);
        inventory.SetOrRemoveSlot(3, "h1");
        inventory.SetOrRemoveSlot(1, "ghost");
        inventory.SetOrRemoveSlot(0, "s1");

        // The items come in the order in which the slots were written, not by position: the helm
        // in slot 3 was set before the sword in slot 0. The unregistered "ghost" is left out.
        Assert.Equal(new[] { helm, sword }, inventory.GetItems());
        Assert.Same(sword, inventory.GetItemById("s1"));
        Assert.Null(inventory.GetItemById("ghost"));
        Assert.Null(inventory.GetItemById("p9"));
    }

    /// <summary>
    /// RemoveSlot discards the item for good: it clears the slot, the warehouse entry and the
    /// player's state. Remove, tested below, clears the slot alone.
    /// </summary>
    [Fact]
    public void RemoveSlot_UnregistersTheItem_AndRemovesItFromThePlayersState()
    {
        var inventory = NewInventory(new[] { 4 }, "ALL");
        var sword = NewItem("s1", _sword);
        _state.SetItem("s1", sword.Data);
        inventory.AddItem(sword);

        inventory.RemoveSlot(0);

        Assert.False(inventory.Contains("s1"));
        Assert.Null(_items.Find("s1"));
        Assert.Null(_state.GetItem("s1"));
    }

    /// <summary>
    /// An empty position yields the NullSlot, whose empty id still reaches the warehouse. The
    /// expected text therefore has two spaces where the id would stand.
    /// </summary>
    [Fact]
    public void RemoveSlot_OfAnEmptyPosition_PassesTheEmptyIdOn()
    {
        var inventory = NewInventory(new[] { 4 }, "ALL");

        inventory.RemoveSlot(1);

        Assert.Equal((LogLevel.Warning, "#Warehouse# Model elemen with id  is not registered in the warehouse ItemWarehouse"),
            Assert.Single(_s.Log.Lines));
    }

    /// <summary>
    /// Remove suits an item that is moving elsewhere, since its registration and state survive.
    /// Given a slot, it goes by position: the id "anything" differs from the stored "x", yet the
    /// slot is emptied.
    /// </summary>
    [Fact]
    public void Remove_EmptiesTheSlot_AndKeepsTheItemRegisteredAndInTheState()
    {
        var inventory = NewInventory(new[] { 4 }, "ALL");
        var sword = NewItem("s1", _sword);
        _state.SetItem("s1", sword.Data);
        inventory.AddItemAtSlot(1, sword);
        inventory.SetOrRemoveSlot(2, "x");

        inventory.Remove(sword);
        inventory.Remove(new Slot(2, "anything"));

        Assert.Equal(0, inventory.Data.Count());
        Assert.Same(sword, _items.Find("s1"));
        Assert.Same(sword.Data, _state.GetItem("s1"));
    }

    /// <summary>
    /// Slots are saved in the order they were set, so position 3 comes before 0 after reading back
    /// as well.
    /// </summary>
    [Fact]
    public void SlotsWrittenAndReadBack_AreTheSameTwoSlots()
    {
        var data = new InventoryDynamicModel { id = "inv1", templateId = "bag", level = 1 };
        data.SetSlot(3, "a");
        data.SetSlot(0, "b");

        var text = _s.Json.SerializeObject(data);
        var read = _s.Json.DeserializeObject<InventoryDynamicModel>(text)!;

        Assert.Equal(new[] { (3, "a"), (0, "b") }, read.slots.Select(s => (s.position, s.itemId)));
        Assert.Equal(("inv1", "bag", 1), (read.id, read.templateId, read.level));
        Assert.Equal("b", read.GetSlotByPosition(0).itemId);
    }

    /// <summary>
    /// Slots present before reading must vanish; merging would leave the old item in slot 5 beside
    /// the new one.
    /// </summary>
    [Fact]
    public void ReadingSlotsIntoAnExistingState_ReplacesTheTable()
    {
        var data = new InventoryDynamicModel();
        data.SetSlot(5, "old");

        _s.Json.PopulateObject("{\"slots\":[{\"position\":1,\"itemId\":\"new\"}]}", data);

        Assert.Equal(new[] { (1, "new") }, data.slots.Select(s => (s.position, s.itemId)));
    }

    /// <summary>
    /// A null and an empty size list give the same error. The -1 belongs to level 1, so a bad size
    /// is refused at construction even though level 0 is valid. Missing slot groups are an error as
    /// soon as there are slots to lay out.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { "ALL" }, "no size")]
    [InlineData(new int[0], new[] { "ALL" }, "no size")]
    [InlineData(new[] { 2, -1 }, new[] { "ALL" }, "negative size")]
    [InlineData(new[] { 4 }, new string[0], "no slot_groups")]
    public void DefinitionBreakingTheLimits_IsRefusedWithAClearError(int[]? sizes, string[] groups, string message)
    {
        var template = new InventoryStaticModel
        {
            id = "bag", size = sizes is null ? null : new List<int>(sizes), slot_groups = new List<string>(groups),
        };

        var error = Assert.Throws<InvalidDataException>(() => new Inventory(template, new InventoryDynamicModel(), _s.Log));

        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void DefinitionOfNoSlots_NeedsNoSlotGroups()
    {
        var inventory = new Inventory(new InventoryStaticModel { id = "none", size = new List<int> { 0 } },
            new InventoryDynamicModel(), _s.Log);

        Assert.Empty(inventory.CategoriesAllowed);
    }

    /// <summary>
    /// Both tables have two entries, so level 2 is the first without one. Setting the level is
    /// accepted; the error comes when Size or UpgradeCost is read.
    /// </summary>
    [Fact]
    public void LevelOutsideTheTables_IsAClearError()
    {
        var inventory = NewInventory(new[] { 4, 8 }, "ALL");
        inventory.Data.level = 2;

        Assert.Contains("size entry for level 2", Assert.Throws<InvalidDataException>(() => inventory.Size).Message);
        Assert.Contains("upgrade_cost", Assert.Throws<InvalidDataException>(() => inventory.UpgradeCost).Message);
    }

    /// <summary>
    /// The constructor succeeds without a registry, and the failure appears at the first call that
    /// needs to look items up.
    /// </summary>
    [Fact]
    public void InventoryMadeWithoutTheFactory_SaysWhatItLacks()
    {
        var inventory = new Inventory(new InventoryStaticModel { id = "bag", size = new List<int> { 1 }, slot_groups = new List<string> { "ALL" } },
            new InventoryDynamicModel { id = "inv1" }, _s.Log);

        Assert.Contains("no item registry", Assert.Throws<InvalidOperationException>(() => inventory.GetItems()).Message);
    }
}
