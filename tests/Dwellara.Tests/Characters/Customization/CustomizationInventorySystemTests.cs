/*
 * Checks what a save slot owns in parts and colours: the start set, gifts, refused ids, saving and
 * loading, and the affordability question. The constructor puts test parts into the fixture's game
 * data, loads the slots, then the current slot, and builds the inventory on top. xUnit makes a new
 * instance per test case, so ownership changed in one case does not reach the next.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Characters.Customization;
using Dwellara.Game.Careers;
using Dwellara.Tests.Game.Save;
using Dwellara.Tests.Game.GameData;
using Xunit;

namespace Dwellara.Tests.Characters.Customization;

[Collection(ConfigurationCollection.Name)]
public sealed class CustomizationInventorySystemTests : IDisposable
{
    private readonly SlotSystemFixture _slots = new();
    private readonly List<string> _trace = new();
    private readonly RecordingMoney _money;
    private readonly CustomizationInventorySystem _inventory;

    public CustomizationInventorySystemTests()
    {
        // Copies part rows and no colours, so a colour id such as HAIR_PINK comes from the
        // fixture's own game data. The rows go in before the slot is loaded, so parts marked
        // givenAtStart are present when ownership is set up.
        foreach (var (id, row) in LookData.Build().customParts)
            _slots.GameData.customParts[id] = row;
        _slots.Slots.Load();
        _slots.Slots.LoadCurrentSlot();
        _money = new RecordingMoney(_trace);
        _inventory = new CustomizationInventorySystem(_slots.Slots, _money, _slots.GameData);
        _inventory.Initialize();
    }

    public void Dispose() => _slots.Dispose();

    [Fact]
    public void ANewSlot_OwnsThePartsAndColoursGivenAtStart()
    {
        Assert.Contains("TORSO_1", _inventory.Model.customParts);
        Assert.Contains("HAIR_DEFAULT", _inventory.Model.customParts);
        Assert.Equal(new[] { "SKIN_0" }, _inventory.Model.customColors);
        Assert.True(_inventory.IsColorInInventory("SKIN_0"));
        Assert.False(_inventory.IsPartInInventory(""));
        Assert.False(_inventory.IsPartInInventory("torso_1")); // exact text
    }

    [Fact]
    public void AGift_OfANewPart_IsAddedAndRaisesTheMark_OnceOnly()
    {
        var slot = _slots.Slots.SlotPersistentModel!;
        // Lowered first, because a mark that was already up would hide whether the gift raised it.
        slot.customizationCTA = false;

        Assert.True(_inventory.GiftCustomPart("HAT_GOLD"));
        Assert.True(slot.customizationCTA);

        slot.customizationCTA = false;
        Assert.False(_inventory.GiftCustomPart("HAT_GOLD"));
        Assert.False(slot.customizationCTA);
        Assert.Single(_inventory.Model.customParts, "HAT_GOLD");

        // The career's port gives the same way.
        ((ICustomPartGiftReceiver)_inventory).GiftCustomPart("WORK_SHIRT");
        // The refused gift left the mark down, so this one was raised through the interface.
        Assert.True(slot.customizationCTA);
    }

    [Theory]
    [InlineData("NO_SUCH_PART")]
    [InlineData("")]
    [InlineData("TORSO_1")] // already owned
    public void AddingAPart_IsRefused_ForAnUnknownEmptyOrOwnedId(string id)
    {
        // A copy, because comparing the model's live list with itself would pass even after an
        // unwanted add.
        var before = _inventory.Model.customParts.ToList();

        Assert.False(_inventory.TryAddPartToInventory(id));
        Assert.False(_inventory.GiftCustomPart(id));

        Assert.Equal(before, _inventory.Model.customParts);
    }

    [Fact]
    public void SaveAndLoad_KeepBothListsInOrder_AndTheSavedListsAreCopies()
    {
        _inventory.TryAddPartToInventory("HAIR_RED");
        _inventory.TryAddPartToInventory("HAT_GOLD");
        _inventory.TryAddColorToInventory("HAIR_PINK");
        Assert.False(_inventory.TryAddColorToInventory("NO_SUCH_COLOUR"));
        var parts = _inventory.Model.customParts.ToList();

        _inventory.Save();
        // Added after saving: the saved list must not gain TORSO_COAT, and loading must drop it
        // from the model.
        _inventory.TryAddPartToInventory("TORSO_COAT");

        Assert.Equal(parts, _slots.Slots.SlotPersistentModel!.customizationInventory!.customParts);
        _inventory.Load();
        Assert.Equal(parts, _inventory.Model.customParts);
        Assert.Equal(new[] { "SKIN_0", "HAIR_PINK" }, _inventory.Model.customColors);
        Assert.Equal(parts, _inventory.GetPartsInInventory().Select(p => p.id));
        Assert.Equal(new[] { "SKIN_0", "HAIR_PINK" }, _inventory.GetColorsInInventory().Select(c => c.id));
    }

    [Theory]
    [InlineData("TORSO_GOLD", 5, 0, true, "can afford gems 5")] // a gem part asks about its gems only
    [InlineData("TORSO_GOLD", 4, 5000, false, "can afford gems 5")]
    [InlineData("TORSO_COAT", 0, 500, true, "can afford money 500")] // the listed price, no reduction
    [InlineData("TORSO_COAT", 0, 499, false, "can afford money 500")]
    [InlineData("NO_SUCH_PART", 99, 99999, false, null)]
    public void Affordability_AsksTheCurrencyForTheListedPrice(string id, int gems, double money, bool affordable, string? asked)
    {
        _money.Gems = gems;
        _money.Money = money;

        Assert.Equal(affordable, _inventory.CanAffordCustomPart(id));
        // The full trace is compared, so one question at most may be asked. TORSO_GOLD lists 1000
        // money and 5 gems, yet passes with 5 gems and no money; an unknown id is refused before
        // the currency is asked.
        Assert.Equal(asked is null ? Array.Empty<string>() : new[] { asked }, _trace);
    }
}
