/*
 * Checks how an item turns the texts of its definition and instance data into typed values: type,
 * categories and stat modifiers. Parsing happens in Init, which the factory's Create leads to, and
 * the results are kept until Init or Refresh runs again, so later edits to the data stay unseen
 * until then. Names and values that cannot be read are logged or replaced by null objects instead
 * of throwing.
 */
using System.Collections.Generic;
using Dwellara.Data.Entities;
using Dwellara.Data.Stats;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Data.Entities;

public sealed class ItemTests
{
    private readonly CapturingLog _log = new();

    private Item NewItem(ItemStaticModel? template = null, ItemDynamicModel? data = null) =>
        new Item.Factory(_log).Create(template ?? EntityFixtures.ItemDefinition("sword", "WEAPON"),
            data ?? new ItemDynamicModel { id = "i1", templateId = "sword" });

    /// <summary>
    /// The two lists are parallel: the value at an index belongs to the stat name at the same
    /// index.
    /// </summary>
    private static ItemDynamicModel Rolled(string[] names, string[] values) => new()
    {
        id = "i1", templateId = "sword", stats_modified = new List<string>(names), stats_modified_values = new List<string>(values),
    };

    /// <summary>
    /// The stored level counts from zero, so Level is the stored value plus one: stored 1 reads as
    /// 2.
    /// </summary>
    [Fact]
    public void Level_CountsFromOne_AndLevelUpAddsOne()
    {
        var item = NewItem();

        Assert.Equal(1, item.Level);

        item.LevelUp();

        Assert.Equal(2, item.Level);
        Assert.Equal(1, item.Data.level);
    }

    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 12, 99 }, 12)]
    public void SellPrice_IsTheFirstEntry_OrZero(int[] prices, int sellPrice)
    {
        Assert.Equal(sellPrice, new ItemStaticModel { sell_price = new List<int>(prices) }.SellPrice);
    }

    /// <summary>
    /// An empty name is skipped silently, while the unknown "SPEED" is skipped with one error. Its
    /// value is dropped with it, so "MAX_HP" keeps its own "10". A plain number becomes an additive
    /// modifier.
    /// </summary>
    [Fact]
    public void Modifiers_SkipEmptyAndUnknownStatNames()
    {
        var item = NewItem(data: Rolled(new[] { "MAX_HP", "", "SPEED" }, new[] { "10", "5", "3" }));

        var modifier = Assert.IsType<AddStatModifier>(Assert.Single(item.Modifiers));
        Assert.Same(StatType.MAX_HP, modifier.type);
        Assert.Equal(10f, modifier.GetValue());
        Assert.Equal(EStatValueType.Equipped, modifier.valueType);
        Assert.False(modifier.IsPermanent);
        Assert.Equal("SPEED is not defined for type Dwellara.Data.Stats.StatType", Assert.Single(_log.Errors));
    }

    /// <summary>
    /// A leading * multiplies, a leading % takes a percentage, and a bare number adds. The
    /// unreadable "abc" keeps its place as the NullModifier, so four known names give four
    /// modifiers, and "max_hp" is known despite its case.
    /// </summary>
    [Fact]
    public void Modifiers_FollowThePrefixes_AndATextThatIsNoNumberGivesTheNullModifier()
    {
        var item = NewItem(data: Rolled(new[] { "MAX_HP", "HP", "max_hp", "HP" }, new[] { "*2", "%10", "abc", "4" }));

        Assert.Collection(item.Modifiers,
            m => Assert.Equal((typeof(MultiplyStatModifier), EStatValueType.Equipped), (m.GetType(), m.valueType)),
            m => Assert.Equal((typeof(PercentageStatModifier), EStatValueType.Modified), (m.GetType(), m.valueType)),
            m => Assert.Same(StatModifier.NullModifier, m),
            m => Assert.Equal((typeof(AddStatModifier), 4f), (m.GetType(), m.GetValue())));
    }

    /// <summary>
    /// A values list shorter than the names list must not cause an index error; the missing text is
    /// treated like one that is no number.
    /// </summary>
    [Fact]
    public void Modifiers_AStatNameWithoutAValueText_ReadsAsNoNumber()
    {
        var item = NewItem(data: Rolled(new[] { "MAX_HP", "HP" }, new[] { "7" }));

        Assert.Equal(2, item.Modifiers.Count);
        Assert.Same(StatModifier.NullModifier, item.Modifiers[1]);
    }

    [Fact]
    public void Modifiers_AreFixedUntilRefresh()
    {
        var data = Rolled(new[] { "MAX_HP" }, new[] { "10" });
        var item = NewItem(data: data);
        var before = item.Modifiers[0];

        data.stats_modified_values![0] = "20";
        item.LevelUp();
        // Neither the edited text nor LevelUp rebuilds the list: the same modifier object is still
        // there.
        Assert.Same(before, item.Modifiers[0]);

        item.Refresh();
        Assert.Equal(20f, Assert.Single(item.Modifiers).GetValue());
    }

    [Fact]
    public void Modifiers_OfAnInstanceWithoutStats_AreNone()
    {
        Assert.Empty(NewItem().Modifiers);
    }

    /// <summary>
    /// Unlike an unknown stat name, an unknown category is not dropped: it stays in the list as
    /// NONE, so positions still match the definition.
    /// </summary>
    [Fact]
    public void TypeAndCategories_AreParsedTrimmedInAnyCase_UnknownNamesGiveNone()
    {
        var template = new ItemStaticModel
        {
            id = "helm", type = " slotitem ", categories = new List<string> { " head ", "Equippable", "hat" },
        };

        var item = NewItem(template);

        Assert.Same(ItemType.SLOTITEM, item.Type);
        Assert.Equal(new[] { ItemCategory.HEAD, ItemCategory.EQUIPPABLE, ItemCategory.NONE }, item.Categories);
        Assert.Equal("hat is not defined for type Dwellara.Data.Entities.ItemCategory", Assert.Single(_log.Errors));
    }

    /// <summary>
    /// A second Init must replace the earlier results, not add to them; otherwise the old category
    /// and modifier would remain.
    /// </summary>
    [Fact]
    public void Init_AgainWithOtherModels_RebuildsEverythingParsed()
    {
        var item = NewItem(data: Rolled(new[] { "MAX_HP" }, new[] { "10" }));

        item.Init(new ItemStaticModel { id = "bow", type = "CRAFTING" }, new ItemDynamicModel { id = "i2" });

        Assert.Equal(("i2", "bow"), (item.Id, item.TemplateId));
        Assert.Same(ItemType.CRAFTING, item.Type);
        Assert.Empty(item.Categories);
        Assert.Empty(item.Modifiers);
    }

    /// <summary>
    /// Item definitions are shared between items, so the lists handed out must be copies: changing
    /// them here leaves the template intact. A list absent from the definition reads as empty.
    /// Quantity, by contrast, writes through to the instance data.
    /// </summary>
    [Fact]
    public void DefinitionLists_AreCopies_AndAccessorsReadThrough()
    {
        var template = new ItemStaticModel
        {
            id = "sword", type = "ITEM", is_stackable = true, stack_size = 5, definition_key = "desc_sword",
            crafting_materials = new List<string> { "iron" }, crafting_amount = new List<int> { 2 },
            crafting_currency = "gold", crafting_cost = 30, stats_modified = new List<string> { "HP" },
        };
        var item = NewItem(template);

        item.CraftingMaterials.Add("wood");
        item.StatsStaticModified.Clear();
        item.Quantity = 4;

        Assert.Equal(new[] { "iron" }, template.crafting_materials);
        Assert.Equal(new[] { "HP" }, template.stats_modified);
        Assert.Equal(new[] { 2 }, item.CraftingAmount);
        Assert.Empty(item.CraftingStats);
        Assert.Equal((true, 5, "desc_sword", "gold", 30, 4), (item.IsStackable, item.StackSize, item.DescriptionKey,
            item.GetCraftingCurrency(), item.GetCraftingCost(), item.Data.quantity));
    }
}
