/*
 * Runs the shipped game data through the house builder and the house system: templates exist for
 * the houses, back walls switch material, and a career can move from its first house to its last.
 * The constructor loads the shipped model into a HomeFixture, and xUnit makes a new instance for
 * each test and theory row, so money, statistics and the current house do not carry over. Tests
 * that need a running home select a career first and then call InitializeHome.
 */
using System;
using System.Linq;
using Dwellara.Engine.Assets;
using Dwellara.Game.GameData;
using Dwellara.Game.Save;
using Dwellara.Home.Houses;
using Dwellara.Home.Rooms;
using Dwellara.Home.World;
using Dwellara.Tests.Game.Economy;
using Dwellara.Tests.Game.GameData;
using Xunit;

namespace Dwellara.Tests.Home;

/// <summary>The houses of the shipped game data: every area's street and houses build, and a character moves through all four.</summary>
[Collection(ConfigurationCollection.Name)]
public sealed class ShippedHousesTests : IDisposable
{
    private readonly HomeFixture _f;

    /// <summary>
    /// LoadModel gives the model and a second step, which is run once the fixture has been built on
    /// that model. EncodeKey is static, so it is shared with other code in the process and not held
    /// by this fixture.
    /// </summary>
    public ShippedHousesTests()
    {
        var (model, tuning) = ShippedContent.LoadModel();
        _f = new HomeFixture(new EconomyFixture(model));
        tuning();
        DwellaraConfigurationModel.EncodeKey = Dwellara.Tests.Game.Save.SlotSystemFixture.Password;
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// These are keys of carrerAreas. The theory below makes three moves and expects a fourth to be
    /// refused, so an area listed here needs exactly four houses.
    /// </summary>
    public static TheoryData<string> Areas => new() { "KITCHEN", "OFFICE", "STUDIO" };

    [Fact]
    public void EveryHouseRow_HasAStreetAHouseAndAVan_WithUniqueRoomIds_AndTheFirstHousesHaveTheStartingRooms()
    {
        var templates = AssetLibrary.For(_f.Host.Engine).Templates;
        // The lookups below go by the names that the builder forms from a row, so the templates
        // have to be registered before the loop.
        HouseWorldBuilder.RegisterMissing(templates, _f.Economy.GameData);
        foreach (var row in _f.Economy.GameData.houses.Values)
        {
            Assert.NotNull(templates.Provide(HouseWorldBuilder.StreetName(row))?.GetComponent<StreetViewData>());
            var house = templates.Provide(HouseWorldBuilder.HouseName(row))?.GetComponent<HouseViewData>();
            Assert.NotNull(house);
            Assert.NotNull(templates.Provide(HouseWorldBuilder.VehicleName(row.vehiclePrefab!))?.GetComponent<Dwellara.Home.Moving.VehicleController>());
            var ids = house!.rooms.Select(r => r.roomId).ToList();
            // Equal counts with and without duplicates mean that no id occurs twice. Rooms are
            // looked up by id, so a repeated one would be ambiguous.
            Assert.Equal(ids.Count, ids.Distinct().Count());
            // Assert.Subset takes the larger set first: the three starting rooms must be among the
            // ids, and further rooms are allowed. The check runs for every house row, not just for
            // the first houses.
            Assert.Subset(ids.ToHashSet(), new[] { "LIVING_ROOM", "BEDROOM", "BATHROOM" }.ToHashSet<string?>());
        }
    }

    [Fact]
    public void TheGroundFloorsBackWalls_AreSeeThroughAtHome_AndOpaqueWhileTheRoomIsEdited_TheUpperFloorsNever()
    {
        _f.Economy.Slots.SelectCareer("KITCHEN");
        _f.InitializeHome();
        var house = _f.Houses.GetCurrentHouse()!;
        foreach (var (id, room) in house.GetRooms())
        {
            var data = room.GetViewData();
            // Half a storey is the dividing line: a room at height 0 counts as ground floor, and
            // one at a full StoreyHeight does not.
            var ground = data.transform.localPosition.Y < HouseWorldBuilder.StoreyHeight / 2f;
            Assert.Equal(ground, data.shouldApplyDithering);
            var renderer = data.backWall!.GetComponent<Dwellara.Engine.Rendering.MeshRenderer>()!;
            // Single also checks that the back wall has exactly one applicator; none or two would
            // throw.
            var applicator = data.BackWallDitherApplicators.Single();
            Assert.Same(ground ? applicator.ditherMaterial : applicator.defaultMaterial, renderer.sharedMaterial);
            // Edit mode is opened for this very room and closed again before the next one, so that
            // each room starts from its state at home.
            house.ShowEditMode(id);
            Assert.Same(applicator.defaultMaterial, renderer.sharedMaterial);
            house.HideEditMode();
            Assert.Same(ground ? applicator.ditherMaterial : applicator.defaultMaterial, renderer.sharedMaterial);
        }
        // Without a see-through room in the house, the ground floor half of the loop would have
        // passed without being tried.
        Assert.Contains(house.GetRooms().Values, r => r.GetViewData().shouldApplyDithering);
    }

    [Theory]
    [MemberData(nameof(Areas))]
    public void AChosenArea_LivesInItsFirstHouse_AndMovesThroughAllFour_KeepingItsPlacedFurniture(string area)
    {
        _f.Economy.Slots.SelectCareer(area);
        _f.InitializeHome();
        // The ids are noted in the first house and looked up again after each move, so a piece
        // that fell into storage on the way is noticed.
        var placed = _f.Decorations.GetPlacedIds();
        Assert.NotEmpty(placed);
        Assert.Equal(0, _f.Houses.CurrentHouseIndex);

        // The level statistic and the money are set high up front, so that neither holds up the
        // three purchases.
        _f.Economy.Statistics.SetInt(HouseSystem.MaxLevelStatistic, 20);
        _f.Economy.Money.SetMoney(1e9);
        for (var move = 1; move <= 3; move++)
        {
            Assert.True(_f.Houses.BuyNewHouse(), $"move {move}");
            Assert.Equal(move, _f.Houses.CurrentHouseIndex);
            foreach (var id in placed)
            {
                // The room id is resolved in the new house. A missing room is reported by the
                // assertion below with the piece and the move, not by a null reference.
                var room = _f.Houses.GetCurrentHouse()!.GetRoom(_f.Decorations.GetRoomId(id)!);
                Assert.True(room is not null && room.Decorations.ContainsKey(id), $"{id} after move {move}");
                // Being listed in the room is not enough: the corners of the piece must also lie
                // within the room's first grid, whose size may differ between houses.
                Assert.False(room!.GetGrids()[0].CheckElementOutside(_f.Decorations.GetPiece(id)!.GetCorners()));
            }
        }
        // House index 3 is the last, so a further purchase is refused despite the money, and the
        // statistic stays at 3.
        Assert.False(_f.Houses.BuyNewHouse());
        Assert.Equal(3, _f.Economy.Statistics.GetInt(HouseSystem.HouseStatistic));
        Assert.Equal(_f.Economy.GameData.carrerAreas[area].houses![3], _f.Houses.LocalId);
    }
}
