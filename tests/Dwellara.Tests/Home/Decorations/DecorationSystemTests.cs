/*
 * Exercises DecorationSystem over a small catalogue and an in-memory save slot: adding, counting,
 * set progress, saving and loading. The constructor fills the catalogue before calling Initialize,
 * which reads the slot's saved decorations. Tests that need another starting state replace the
 * slot's decoration data and call Initialize again. Rooms are changed directly on the dynamic
 * models, and the system's queries are expected to follow.
 */
using System.Linq;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Game.GameData;
using Dwellara.Game.Save;
using Dwellara.Home.Decorations;
using Dwellara.Tests.Game.Economy;
using Dwellara.Tests.Game.GameData;
using Xunit;
using Type = Dwellara.Game.GameData.DecorationStaticModel.eDecorationType;

namespace Dwellara.Tests.Home.Decorations;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other. It also creates a new
/// instance for each test case, so the constructor and Dispose surround every one.
/// </summary>
[Collection(ConfigurationCollection.Name)]
public sealed class DecorationSystemTests : System.IDisposable
{
    private readonly EconomyFixture _economy = new();
    private readonly DecorationSystem _system;

    public DecorationSystemTests()
    {
        var data = _economy.GameData;
        // Four of the rows below name this set, which is why progress is counted out of 4
        // throughout.
        data.decorationSets["COZY"] = new DecorationSetStaticModel { id = "COZY", area = "OFFICE", gacha_id = "GACHA_COZY" };
        Row("BED", "COZY", Type.FURNITURE, DecorationStaticModel.eFilterType.BED);
        Row("LAMP", "COZY", Type.FURNITURE, DecorationStaticModel.eFilterType.LIGHTING);
        Row("TILES", "COZY", Type.FLOOR, DecorationStaticModel.eFilterType.FLOOR);
        Row("PAPER", "COZY", Type.WALL, DecorationStaticModel.eFilterType.WALL);
        // Names a set that is not registered, so it can be owned without counting towards COZY.
        Row("STRAY", "NO_SUCH_SET", Type.FURNITURE, DecorationStaticModel.eFilterType.OTHER);
        // Starts from a slot with no decoration data, so Initialize must cope with null and leave
        // nothing owned.
        _economy.Slot.decoration = null;
        _system = new DecorationSystem(data, _economy.Slots, _economy.Log);
        _system.Initialize();
    }

    /// <summary>
    /// The prefab path is the lower-cased id, so BED gives "bed", the last part of the full path
    /// checked in the refusal test.
    /// </summary>
    private void Row(string id, string set, Type type, DecorationStaticModel.eFilterType filter) =>
        _economy.GameData.decorations[id] = new DecorationStaticModel { id = id, set = set, decorationType = type, filterTypes = new() { filter }, prefabPath = id.ToLowerInvariant() };

    public void Dispose() => _economy.Dispose();

    [Fact]
    public void FurnitureOwnedAgainGetsTheNextFreeNumber_EvenAfterALoadThatLeftAGap()
    {
        Assert.True(_system.AddDecoration("BED"));
        Assert.True(_system.AddDecoration("BED"));
        Assert.True(_system.AddDecoration("BED"));
        Assert.Equal(new[] { "BED_0", "BED_1", "BED_2" }, _system.Decorations.Keys);

        _economy.Slot.decoration = new DecorationSystemPersistentModel();
        // Only number 1 is taken after this load. Numbering by count would produce BED_1 again and
        // collide; looking for the lowest free number gives BED_0.
        _economy.Slot.decoration.decorations["BED_1"] = new DecorationPersistentModel { dynamicId = "BED_1", staticId = "BED" };
        _system.Initialize();
        _system.AddDecoration("BED");
        // The loaded entry comes first and the added one after it, so the order is that of
        // insertion, not of number.
        Assert.Equal(new[] { "BED_1", "BED_0" }, _system.Decorations.Keys);
    }

    [Theory]
    [InlineData("TILES")]
    [InlineData("PAPER")]
    public void AFloorOrWallIsOwnedOnceUnderItsStaticId_AndASecondAddChangesNothing(string id)
    {
        Assert.True(_system.AddDecoration(id));
        Assert.Equal(id, _system.Decorations.Keys.Single());
        // Clears the flag raised by the first add, so the check below can tell whether the refused
        // add raises it again.
        _economy.Slot.decorationCTA = false;

        Assert.False(_system.CanPlaceOnStorageIfBought(id));
        Assert.False(_system.AddDecoration(id));
        Assert.Single(_system.Decorations);
        Assert.False(_economy.Slot.decorationCTA);
        Assert.Equal("1/4", _system.GetSetDynamicModel("COZY").ProgressInText);
    }

    [Theory]
    [InlineData("")]
    [InlineData("NOT_IN_THE_CATALOGUE")]
    public void AnUnknownIdIsNeitherOwnedNorAdded(string id)
    {
        Assert.False(_system.HasDecoration(id));
        Assert.False(_system.AddDecoration(id));
        Assert.Empty(_system.Decorations);
        Assert.Null(_system.GetDecorationDynamicModel(id));
        Assert.False(_system.IsDecorationInStorage(id));
    }

    [Fact]
    public void ANewDecorationWaitsInTheStorage_AndPlacingItMovesTheCounts()
    {
        _system.AddDecoration("LAMP");
        _system.AddDecoration("TILES");
        Assert.True(_economy.Slot.decorationCTA);
        Assert.True(_system.IsDecorationInStorage("LAMP_0"));
        // TILES is in storage too, yet the count is 1: floors are left out of it. For the same
        // reason the storage counts as empty further down while TILES is still there.
        Assert.Equal(1, _system.GetDecorationInStorageCount());
        Assert.Empty(_system.GetPlacedDecorations());
        Assert.False(_system.IsStorageEmpty());

        // No system method is called for the move, so the counts must be worked out from the
        // models' current rooms rather than kept as separate totals.
        _system.GetDecorationDynamicModel("LAMP_0")!.roomId = "BEDROOM";
        Assert.True(_system.HasDecoration("LAMP"));
        Assert.Equal(0, _system.GetDecorationInStorageCount());
        Assert.Equal(1, _system.GetDecorationInHouseCount());
        Assert.True(_system.IsStorageEmpty());
        Assert.Equal(new[] { "LAMP" }, ((Dwellara.Game.Status.IPlacedDecorations)_system).GetDecorationUsed());
        // A floor has no number suffix, so its dynamic id equals its static id.
        Assert.Equal(new[] { "TILES" }, _system.GetDecorationsInStorageOfType(Type.FLOOR).Select(m => m.DynamicId));
    }

    [Fact]
    public void TwoCopiesOfOneMemberCountOnceInTheSet_AndARowOfAMissingSetCountsNowhere()
    {
        _system.AddDecoration("BED");
        _system.AddDecoration("BED");
        Assert.True(_system.AddDecoration("STRAY"));
        var set = _system.GetSetFromDecoration("BED");
        Assert.Equal(4, set.setCount);
        // Two beds are one distinct member out of four, giving "1/4" and a progress of 0.25. STRAY
        // adds nothing.
        Assert.Equal("1/4", set.ProgressInText);
        Assert.Equal(0.25f, set.Progress);
        Assert.Equal("icon_filter_cozy", set.IconName);
        Assert.Equal("GACHA_COZY", set.GachaId);
    }

    [Fact]
    public void SaveThenLoad_GivesBackTheSameDecorationsRoomsPlacesShadowsAndSets()
    {
        _system.AddDecoration("BED");
        _system.AddDecoration("BED");
        _system.AddDecoration("PAPER");
        var bed = _system.GetDecorationDynamicModel("BED_1")!;
        bed.roomId = "BEDROOM";
        bed.position = new Vector3(1.5f, 0f, -2f);
        // A negative angle is used on purpose: it is saved as its equivalent between 0 and 360, so
        // -90 becomes 270.
        bed.rotation = Quat.Euler(0f, -90f, 0f);
        bed.activeShadows.AddRange(new[] { eShadowPosition.BOTTOM, eShadowPosition.FRONT });
        _system.Save();

        var saved = _economy.Slot.decoration!.decorations["BED_1"];
        Assert.Equal("BED", saved.staticId);
        Assert.Equal(270f, saved.rotationEuler.Y, 3);
        // Shadows are saved as integers in list order: BOTTOM as 0, FRONT as 1.
        Assert.Equal(new[] { 0, 1 }, saved.activeShadows);

        // A second system on the same slots shares no models with the first, so what it knows
        // comes from the saved data.
        var again = new DecorationSystem(_economy.GameData, _economy.Slots, _economy.Log);
        again.Initialize();
        Assert.Equal(new[] { "BED_0", "BED_1", "PAPER" }, again.Decorations.Keys);
        var back = again.GetDecorationDynamicModel("BED_1")!;
        Assert.Equal("BEDROOM", back.roomId);
        Assert.Equal(bed.position, back.position);
        // Compares by angle because the rotation passes through Euler degrees, which costs some
        // precision, and because a quaternion and its negation are the same rotation.
        Assert.True(Quat.Angle(bed.rotation, back.rotation) < 0.01f);
        Assert.Equal(bed.activeShadows, back.activeShadows);
        // BED, owned twice, and PAPER make two distinct members.
        Assert.Equal("2/4", again.GetSetDynamicModel("COZY").ProgressInText);
        Assert.True(again.IsDecorationInStorage("BED_0"));
    }

    [Fact]
    public void ASavedDecorationThatLeftTheCatalogueIsDroppedAtLoad_AndGoneFromTheNextSave()
    {
        _economy.Slot.decoration = new DecorationSystemPersistentModel();
        // The catalogue has no OLD row, so this entry cannot be given a static model.
        _economy.Slot.decoration.decorations["OLD_0"] = new DecorationPersistentModel { dynamicId = "OLD_0", staticId = "OLD" };
        _economy.Slot.decoration.decorations["LAMP_0"] = new DecorationPersistentModel { dynamicId = "LAMP_0", staticId = "LAMP", roomId = "LIVING_ROOM" };
        _system.Initialize();
        Assert.Equal(new[] { "LAMP_0" }, _system.Decorations.Keys);
        _system.Save();
        Assert.Equal(new[] { "LAMP_0" }, _economy.Slot.decoration.decorations.Keys);
    }

    [Fact]
    public void LoadingARowOfAnotherDecorationIsRefusedWithItsLine_AndCopiesNothing()
    {
        var model = new DecorationDynamicModel(_economy.GameData.decorations["BED"]);
        // A mismatch of static ids is reported by a false result and the out message, not by an
        // exception. The room must still be storage afterwards, not the BEDROOM of the rejected
        // row.
        var ok = model.Load(new DecorationPersistentModel { dynamicId = "LAMP_3", staticId = "LAMP", roomId = "BEDROOM" }, out var refusal);
        Assert.False(ok);
        Assert.Equal("#Decoration# Tried to load persistent data of LAMP into dynamic model of BED", refusal);
        Assert.Equal(DecorationSystem.STORAGE_ROOM_ID, model.roomId);
        Assert.Equal("Dwellara/Gameplay/Deco/bed", model.GetPrefabPath());
        Assert.Equal(0, model.GetSellPrice());
    }
}
