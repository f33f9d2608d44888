/*
 * Runs the whole game headless on a manual clock and checks two flows that GameplaySystem leads:
 * the trip to the shop street, and the return from the room editor to the main screen. Each test
 * starts a KITCHEN career in its own temporary folder, lets ten frames pass, acts on the hub and
 * then steps a fixed number of frames before it asserts. The frame counts are therefore part of
 * the expectation, and a change to the length of a fade moves the moments at which the asserts
 * hold.
 */
using System;
using System.IO;
using System.Linq;
using Dwellara.Characters;
using Dwellara.Data.Statistics;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Time;
using Dwellara.Game.GameData;
using Dwellara.Game.Hub;
using Dwellara.Game.Ports;
using Dwellara.Game.Statistics;
using Dwellara.Home.Decorations;
using Dwellara.Home.RoomEditor;
using Xunit;

namespace Dwellara.Desktop.Tests.Game;

/// <summary>The real game on the manual clock: the trip to the shop street, and the furniture count the main screen writes.</summary>
[Collection(DesktopRunCollection.Name)]
public sealed class TravelAndFurnitureCountEndToEndTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-travel-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _console = new();

    /// <summary>
    /// The test's using has already closed the game when this runs, and the check covers a start
    /// that failed before it made the folder.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    private static void Frames(DesktopComposition game, int count)
    {
        for (var i = 0; i < count; i++)
            HeadlessGame.Step(game);
    }

    [Fact]
    public void OnTheWayToTheShop_TheCharacterStopsOnlyOnceTheScreenIsBlack_AndIsBackBeforeTheFadeIn()
    {
        using var game = HeadlessGame.StartWithCareer(_data, _console, "KITCHEN", new ManualClock());
        var hub = HeadlessGame.Resolve<GameplaySystem>();
        var characters = HeadlessGame.Resolve<CharacterSystem>();
        // A missing character or machine counts as not thinking, so the asserts fail with their
        // message instead of a null reference.
        bool Thinking() => characters.LocalCharacter?.Behaviour.FSM.Machine?.Enabled ?? false;
        Frames(game, 10);
        Assert.True(Thinking(), "the character does not think at home:\n" + _console);

        hub.TravelToShop();
        // A quarter of a second: still fading out, the character still goes about the house.
        Frames(game, 15);
        Assert.Equal(eGameMode.HOUSE, hub.CurrentMode);
        Assert.True(Thinking());
        // Half a second later the screen has been black and is clearing: the character thinks again, in the street.
        Frames(game, 30);
        Assert.Equal(eGameMode.SHOP, hub.CurrentMode);
        // Still travelling at frame 45 proves that the next assert sees the character before the
        // trip is over, not after it.
        Assert.True(hub.IsTraveling);
        Assert.True(Thinking());
    }

    [Fact]
    public void BackOnTheMainScreen_AfterAPlacementAndAfterARemoval_TheFurnitureInTheHouseIsCounted()
    {
        using var game = HeadlessGame.StartWithCareer(_data, _console, "KITCHEN", new ManualClock());
        var hub = HeadlessGame.Resolve<GameplaySystem>();
        var decorations = HeadlessGame.Resolve<DecorationSystem>();
        var editor = HeadlessGame.Resolve<RoomEditorSystem>();
        var statistics = HeadlessGame.Resolve<IStatisticsSystem>();
        Frames(game, 10);
        // The starting house may already hold pieces, so the later counts are compared with this
        // one and not with fixed numbers.
        var placed = decorations.GetDecorationInHouseCount();
        // Picks furniture for house 0 that does not hang on a wall; a piece without filter types
        // counts as not for the wall.
        var piece = decorations.GetStaticModels().Values.First(d => d.decorationType == DecorationStaticModel.eDecorationType.FURNITURE
            && d.requiredHouseIndex == 0 && !(d.filterTypes?.Contains(DecorationStaticModel.eFilterType.WALL_DECO) ?? false));
        string? added = null;
        // AddDecoration takes the static id and returns only a bool, while the editor needs the id
        // of this one copy. The handler must be attached before the add, or the id stays null.
        decorations.DecorationAdded += model => added = model.DynamicId;
        Assert.True(decorations.AddDecoration(piece.id!));

        Assert.True(hub.OpenRoomEditor());
        Frames(game, 10);
        Assert.True(editor.TryAddDecorationToTempRoom(added!), "the piece was not placed:\n" + _console);
        hub.CloseRoomEditor();
        Frames(game, 30);
        Assert.Equal(placed + 1, decorations.GetDecorationInHouseCount());
        Assert.Equal(placed + 1, statistics.GetInt(StatisticsConstants.DECORATIONS_IN_HOUSE));

        Assert.True(hub.OpenRoomEditor());
        Frames(game, 10);
        // The piece goes to storage, so both counts must fall back to the first value. This shows
        // that the statistic is also written downwards, not only raised.
        editor.TryReturnDecorationToStorage(added!);
        hub.CloseRoomEditor();
        Frames(game, 30);
        Assert.Equal(placed, decorations.GetDecorationInHouseCount());
        Assert.Equal(placed, statistics.GetInt(StatisticsConstants.DECORATIONS_IN_HOUSE));
    }
}
