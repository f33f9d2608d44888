/*
 * Checks how a character derives its health from a definition and a levelling curve, and how
 * equipped items change MAX_HP. NewCharacter builds a character directly, whereas the factory
 * tests resolve inventory ids through a warehouse first. BagWithBonus registers an item in the
 * shared warehouse and puts its id into a bag, which must happen before the character is
 * constructed, because bags are read at that point. Log assertions look at the whole captured log,
 * so they also show that the set-up stayed quiet. xUnit makes a new instance for each test case,
 * so the warehouse and log start empty every time.
 */
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Dwellara.Data.Entities;
using Dwellara.Data.Registries;
using Dwellara.Data.Stats;
using Dwellara.Engine.Logging;
using Dwellara.Tests.Kernel.TestDoubles;
using R3;
using Xunit;

namespace Dwellara.Tests.Data.Entities;

public sealed class CharacterTests
{
    private readonly CapturingLog _log = new();
    private readonly ModelServices _s = new();
    private readonly ItemWarehouse _items;

    public CharacterTests()
    {
        _items = new ItemWarehouse(_log);
    }

    /// <summary>
    /// The hp list is the pair of health at curve value 0 and at curve value 1. The default curve
    /// name must match the key used by Leveling, or construction throws.
    /// </summary>
    private static CharacterStaticModel Definition(int bottom, int top, int maxLevel, string curve = "c") => new()
    {
        id = "knight", name = "Knight", rarity = 2, max_level = maxLevel, hp = new List<int> { bottom, top }, hp_curve = curve,
    };

    /// <summary>
    /// Builds a table with the single curve "c". The points are fractions of the way from the
    /// bottom to the top hp, one per step of level share.
    /// </summary>
    private static Dictionary<string, LevelingStaticModel?> Leveling(params float[] points) => new()
    {
        ["c"] = new LevelingStaticModel { id = "c", curve = new List<float>(points) },
    };

    private Character NewCharacter(CharacterStaticModel template, int level, Dictionary<string, LevelingStaticModel?> leveling,
        Dictionary<string, Inventory>? inventories = null) =>
        new(template, new CharacterDynamicModel { id = "c7", templateId = template.id, level = level }, leveling,
            inventories ?? new Dictionary<string, Inventory>(), _log);

    /// <summary>A bag of the given owner flag holding one item that adds its bonus to MAX_HP.</summary>
    private (Inventory Bag, Item Item) BagWithBonus(string itemId, string bonus, bool affectOwner, string templateId = "bag")
    {
        var definition = EntityFixtures.ItemDefinition("ring", "ALL");
        var item = new Item(definition, new ItemDynamicModel
        {
            id = itemId, templateId = "ring", quantity = 1,
            stats_modified = new List<string> { "MAX_HP" }, stats_modified_values = new List<string> { bonus },
        }, _log);
        // The slot stores just an id, so the bag can hand out the item only if this warehouse
        // knows it under that id.
        _items.Register(itemId, item);
        var bag = new Inventory(new InventoryStaticModel
            {
                id = templateId, affect_owner = affectOwner, size = new List<int> { 4 }, slot_groups = new List<string> { "ALL" },
            },
            new InventoryDynamicModel { id = "inv_" + itemId, templateId = templateId }, _log)
        {
            // The constructor does not take these two, so they are set by hand here. Asking an
            // inventory without an item registry for its items throws.
            itemsWarehouse = _items, gameDynamicModel = _s.Dynamic(),
        };
        bag.SetOrRemoveSlot(0, itemId);
        return (bag, item);
    }

    /// <summary>
    /// The level's share of max_level picks a curve point, with no blending between points: level 3
    /// of 10 still uses the first point and gives 100, where blending would give 130. Level 5 uses
    /// 0.5, so 100 + 100 * 0.5 = 150. Levels below zero or above the maximum fall back to the first
    /// or last point.
    /// </summary>
    [Theory]
    [InlineData(3, 100f)]
    [InlineData(5, 150f)]
    [InlineData(10, 200f)]
    [InlineData(0, 100f)]
    [InlineData(-4, 100f)]
    [InlineData(50, 200f)]
    public void MaxHp_ComesFromTheCurvePointOfTheLevelsShare_Clamped(int level, float maxHp)
    {
        var character = NewCharacter(Definition(100, 200, 10), level, Leveling(0f, 0.5f, 1f));

        Assert.Equal(maxHp, character.GetStatValue(StatType.MAX_HP));
        Assert.Equal(maxHp, character.GetStatValue(StatType.HP));
    }

    /// <summary>
    /// Here 10 + 5 * 0.3 = 11.5 becomes 12 and 7 * 0.1 = 0.7 becomes 1, while the whole results 15
    /// and 75 must not be pushed up by float error. The last case has a top below the bottom, so
    /// health falls: 100 - 50 * 0.5 = 75.
    /// </summary>
    [Theory]
    [InlineData(10, 15, 0.3f, 12f)]
    [InlineData(10, 20, 0.5f, 15f)]
    [InlineData(0, 7, 0.1f, 1f)]
    [InlineData(100, 50, 0.5f, 75f)]
    public void MaxHp_IsRoundedUpInFloats(int bottom, int top, float point, float maxHp)
    {
        var character = NewCharacter(Definition(bottom, top, 10), 0, Leveling(point));

        Assert.Equal(maxHp, character.MAX_HP.GetCurrentValue());
    }

    /// <summary>
    /// With max_level 0 there is no share to compute, so level 9 must neither divide by zero nor
    /// reach the second point. The first point gives 100 + 100 * 0.25 = 125; the second would give
    /// 200.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void MaxLevelZero_AlwaysUsesTheFirstCurvePoint(int level)
    {
        var character = NewCharacter(Definition(100, 200, 0), level, Leveling(0.25f, 1f));

        Assert.Equal(125f, character.GetStatValue(StatType.MAX_HP));
    }

    [Fact]
    public void Health_IsFixedAtConstruction_AndStoredHealthIsASeparateNumber()
    {
        var character = new Character(Definition(100, 200, 10),
            new CharacterDynamicModel { id = "c7", level = 10, current_health = 33 }, Leveling(0f, 1f),
            new Dictionary<string, Inventory>(), _log);

        // Level 0 would select the first point and give 100, so the 200 asserted below shows that
        // the stats are not recomputed when the level changes.
        character.Level = 0;

        Assert.Equal(200f, character.GetStatValue(StatType.HP));
        Assert.Equal(33, character.HealthPoints);
        Assert.Equal(0, character.Data.level);
    }

    /// <summary>
    /// A missing stat is answered by the shared NullStat object, which reads as 0, so callers need
    /// no null check. The last assertion also fixes the order in which the two stats are listed.
    /// </summary>
    [Fact]
    public void GetStatValue_OfATypeTheCharacterLacks_IsZero()
    {
        var character = NewCharacter(Definition(100, 200, 10), 0, Leveling(0f));

        Assert.Equal(0f, character.GetStatValue(StatType.NONE));
        Assert.Same(Stat.NullStat, character.GetStat(StatType.NONE));
        Assert.Equal(new[] { StatType.MAX_HP, StatType.HP }, character.statsCollection.Select(s => s.Type));
    }

    /// <summary>
    /// The affect_owner flag of the inventory decides whether its items are equipped. The stored
    /// ring's bonus of 1000 is large enough to show at once if it leaked in. HP stays at 100
    /// because the bonus goes to MAX_HP alone.
    /// </summary>
    [Fact]
    public void ItemsOfAnInventoryActingOnItsOwner_AreEquippedAtConstruction_OthersAreNot()
    {
        var (worn, ring) = BagWithBonus("ring_1", "10", affectOwner: true);
        var (stored, _) = BagWithBonus("ring_2", "1000", affectOwner: false, templateId: "chest");

        var character = NewCharacter(Definition(100, 200, 10), 0, Leveling(0f),
            new Dictionary<string, Inventory> { ["bag"] = worn, ["chest"] = stored });

        Assert.Equal(new[] { ring }, character.equipedItems);
        Assert.Equal(110f, character.GetStatValue(StatType.MAX_HP));
        Assert.Equal(100f, character.GetStatValue(StatType.HP));
    }

    [Fact]
    public void UnequippingTwice_TheSecondCallLogsAndChangesNothing()
    {
        var (bag, ring) = BagWithBonus("ring_1", "10", affectOwner: true);
        var character = NewCharacter(Definition(100, 200, 10), 0, Leveling(0f), new Dictionary<string, Inventory> { ["bag"] = bag });

        character.UnEquipitem(ring);
        character.UnEquipitem(ring);

        Assert.Empty(character.equipedItems);
        Assert.Equal(100f, character.GetStatValue(StatType.MAX_HP));
        // A single line in the whole log means that the first, successful removal logged nothing.
        Assert.Equal((LogLevel.Error, "#Item# trying to delete unequiped item"), Assert.Single(_log.Lines));
    }

    [Fact]
    public void EquippingNull_IsRefusedWithAWarning()
    {
        var character = NewCharacter(Definition(100, 200, 10), 0, Leveling(0f));

        character.EquipItem(null);

        Assert.Empty(character.equipedItems);
        Assert.Equal((LogLevel.Warning, "#Item# trying to add null item"), Assert.Single(_log.Lines));
    }

    /// <summary>
    /// Equipping does not check for duplicates: two entries of one ring give 100 + 10 + 10 = 120,
    /// and removing it once takes away one entry and one bonus. The bag is dropped, since the ring
    /// is equipped by hand.
    /// </summary>
    [Fact]
    public void EquippingTwice_AddsTheBonusTwice_AndOneUnequipTakesOneAway()
    {
        var (_, ring) = BagWithBonus("ring_1", "10", affectOwner: false);
        var character = NewCharacter(Definition(100, 200, 10), 0, Leveling(0f));

        character.EquipItems(new[] { ring, ring });
        Assert.Equal(120f, character.GetStatValue(StatType.MAX_HP));

        character.UnEquipItems(new[] { ring });
        Assert.Equal(110f, character.GetStatValue(StatType.MAX_HP));
        Assert.Single(character.equipedItems);
    }

    [Fact]
    public void UnequippingAnItemRefreshedWhileEquipped_TakesAwayWhatWasAdded()
    {
        var (_, ring) = BagWithBonus("ring_1", "10", affectOwner: false);
        var character = NewCharacter(Definition(100, 200, 10), 0, Leveling(0f));
        character.EquipItem(ring);

        ring.Data.stats_modified_values![0] = "25";
        // Refresh rebuilds the ring's modifiers with 25. Unequipping must still undo the 10
        // applied earlier; subtracting the new value would leave 85.
        ring.Refresh();
        character.UnEquipitem(ring);

        Assert.Equal(100f, character.GetStatValue(StatType.MAX_HP));
    }

    [Fact]
    public void UnEquipItems_OfTheEquippedListItself_UnequipsEverything()
    {
        var (_, first) = BagWithBonus("ring_1", "10", affectOwner: false);
        var (_, second) = BagWithBonus("ring_2", "*0.5", affectOwner: false);
        var character = NewCharacter(Definition(100, 200, 10), 0, Leveling(0f));
        character.EquipItems(new[] { first, second });
        // The multiplier works on the base value, not on the running sum: 100 + 10 + 100 * 0.5 =
        // 160, where half of 110 on top would give 165.
        Assert.Equal(160f, character.GetStatValue(StatType.MAX_HP));

        // The argument is the very collection that each removal shrinks, so the loop must not
        // enumerate it live, or it would fail or skip items.
        character.UnEquipItems(character.equipedItems);

        Assert.Empty(character.equipedItems);
        Assert.Equal(100f, character.GetStatValue(StatType.MAX_HP));
    }

    /// <summary>
    /// Three ways to leave health undefined: an hp list without its second number, a curve name
    /// missing from the table, and a curve without points. The message must carry the definition's
    /// id so that the bad data can be found.
    /// </summary>
    [Theory]
    [InlineData("hp")]
    [InlineData("curve")]
    [InlineData("points")]
    public void DefinitionThatCannotGiveHealth_IsRefusedWithAClearError(string broken)
    {
        var template = Definition(100, 200, 10);
        var leveling = Leveling(0f);
        if (broken == "hp")
            template.hp = new List<int> { 100 };
        else if (broken == "curve")
            template.hp_curve = "missing";
        else
            leveling["c"]!.curve = new List<float>();

        var error = Assert.Throws<InvalidDataException>(() => NewCharacter(template, 0, leveling));

        Assert.Contains("knight", error.Message);
    }

    [Fact]
    public void Properties_ReadAndWriteTheState_AndLevelChangesAreObserved()
    {
        var character = NewCharacter(Definition(100, 200, 10), 1, Leveling(0f));
        var levels = new List<int>();
        using var subscription = character.Data.ObservableLevel.Subscribe(levels.Add);

        character.Level = 2;
        character.ExperiencePoints = 40;
        character.Fragments = 3;

        // The 1 is the level at the time of subscribing: the observable first emits its current
        // value, then each change.
        Assert.Equal(new[] { 1, 2 }, levels);
        Assert.Equal((40, 3), (character.Data.xp, character.Data.fragments));
        Assert.Equal(("c7", "knight", "knight", "Knight", 2, 10), (character.Id, character.TemplateId, character.staticId,
            character.Name, character.Rarity, character.MaxLevel));
        Assert.Equal("c7[knight]", character.ToString());
    }

    /// <summary>
    /// An inventory id that is not registered is skipped without a log line, and the rest are still
    /// loaded. Lookup afterwards goes by template id, here "bag", not by the inventory id
    /// "inv_ring_1".
    /// </summary>
    [Fact]
    public void Factory_SkipsUnregisteredInventories_AndFindsTheBagByTemplate()
    {
        var gameData = _s.Static();
        gameData.SetLeveling("c", new LevelingStaticModel { id = "c", curve = new List<float> { 0f } });
        var inventories = new InventoryWarehouse(_items, _log);
        var (bag, _) = BagWithBonus("ring_1", "10", affectOwner: true);
        inventories.Register("inv_ring_1", bag);

        var character = new CharacterFactory(gameData, inventories, _log).Create(Definition(100, 200, 10),
            new CharacterDynamicModel { id = "c7", inventories = new List<string> { "ghost", "inv_ring_1" } });

        Assert.Same(bag, character.GetInventoryByTemplate("bag"));
        Assert.Null(character.GetInventoryByTemplate("ghost"));
        Assert.Equal(110f, character.GetStatValue(StatType.MAX_HP));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Factory_TwoInventoriesOfOneTemplate_KeepsTheLaterWithAWarning()
    {
        var gameData = _s.Static();
        gameData.SetLeveling("c", new LevelingStaticModel { id = "c", curve = new List<float> { 0f } });
        var inventories = new InventoryWarehouse(_items, _log);
        var (first, _) = BagWithBonus("ring_1", "10", affectOwner: true);
        var (second, _) = BagWithBonus("ring_2", "20", affectOwner: true);
        inventories.Register("inv_ring_1", first);
        inventories.Register("inv_ring_2", second);

        var character = new CharacterFactory(gameData, inventories, _log).Create(Definition(100, 200, 10),
            new CharacterDynamicModel { id = "c7", inventories = new List<string> { "inv_ring_1", "inv_ring_2" } });

        Assert.Same(second, character.GetInventoryByTemplate("bag"));
        // Only the later bag's ring counts, 100 + 20; equipping from both would give 130. The
        // replaced bag must therefore drop out before items are equipped.
        Assert.Equal(120f, character.GetStatValue(StatType.MAX_HP));
        Assert.Equal("#Item# Character c7 has two inventories of template bag: inv_ring_1 is replaced by inv_ring_2",
            Assert.Single(_log.Lines).Text);
    }

    [Fact]
    public void NewPlayer_HasNoOwnedCharacters()
    {
        Assert.Empty(new Player().OwnedCharacters);
        Assert.Empty(new Player(new PlayerDynamicModel()).OwnedCharacters);
    }
}
