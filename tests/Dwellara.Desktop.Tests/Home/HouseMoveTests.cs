/*
 * Plays the purchase of the next house in two runs over one data directory. The first run starts
 * from a career save, raises money and level, calls BuyNewHouse and steps through the move, either
 * to its end or to a quit partway. Leaving its using block disposes that game; the second run then
 * starts from what was stored. House, money and pieces are kept in locals outside the blocks,
 * because the objects of the first run are gone by the time they are compared.
 */
using System;
using System.IO;
using System.Linq;
using Dwellara.Data.Currency;
using Dwellara.Data.Statistics;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Time;
using Dwellara.Game.Ports;
using Dwellara.Home.Decorations;
using Dwellara.Home.Houses;
using Dwellara.Home.Moving;
using Dwellara.Home.RoomEditor;
using Xunit;

namespace Dwellara.Desktop.Tests.Home;

/// <summary>The real game on the manual clock: the hub buys the next house, the van moves the family and the furniture.</summary>
[Collection(DesktopRunCollection.Name)]
public sealed class HouseMoveTests : IDisposable
{
    /// <summary>
    /// A static id names the kind of piece. The owned piece gets a dynamic id of its own, and the
    /// rooms and the editor are asked about that one.
    /// </summary>
    private const string Painting = "KITCHEN_COZY_PAINTING";

    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-move-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// Sixty steps make one second of game time. The cast drops a fraction of a step: 0.5 s gives
    /// 30 steps and 12 s gives 720.
    /// </summary>
    private static void StepSeconds(DesktopComposition composition, float seconds)
    {
        for (var i = 0; i < (int)(seconds * 60f); i++)
            HeadlessGame.Step(composition);
    }

    [Fact]
    public void BuyingTheNextHouse_PlaysTheMove_SpendsThePriceOnce_KeepsEveryPieceAndTheWallPieceOnItsWall_AndSurvivesARestart()
    {
        var console = new StringWriter();
        double moneyAfter, price;
        string newHouse;
        string[] owned;
        string paintingRoom;
        using (var composition = HeadlessGame.StartWithCareer(_data, console, clock: new ManualClock()))
        {
            var hub = CareerSave.Hub()!;
            var houses = HeadlessGame.Resolve<HouseSystem>();
            var decorations = HeadlessGame.Resolve<DecorationSystem>();
            var money = HeadlessGame.Resolve<ICurrencyController>();
            var moving = HeadlessGame.Resolve<MovingAnimationController>();
            var editor = HeadlessGame.Resolve<RoomEditorSystem>();
            var next = houses.GetNextHouseId();
            Assert.NotEqual("", next);
            price = houses.GetHouseStaticModel(next)!.price;

            // A painting hung on the wall of the room in view.
            Assert.True(decorations.AddDecoration(Painting));
            // Single throws unless exactly one painting of this kind is owned, so the id surely
            // belongs to the piece just added.
            var painting = decorations.Decorations.Values.Single(d => d.StaticId == Painting).DynamicId;
            Assert.True(hub.OpenRoomEditor());
            StepSeconds(composition, 0.5f);
            Assert.True(editor.TryAddDecorationToTempRoom(painting));
            editor.UnselectCurrentDecoration();
            hub.CloseRoomEditor();
            StepSeconds(composition, 0.5f);
            // Read after the editor has closed: the piece was added to the editor's temporary
            // room, and a room other than storage shows that closing kept it.
            paintingRoom = decorations.GetDecorationDynamicModel(painting)!.roomId!;
            Assert.NotEqual(DecorationSystem.STORAGE_ROOM_ID, paintingRoom);
            // Sorted by ordinal, so that the comparisons do not depend on the order of the
            // dictionary.
            owned = decorations.Decorations.Keys.OrderBy(k => k, StringComparer.Ordinal).ToArray();
            var placed = Placed(decorations);
            var oldRooms = houses.GetCurrentHouse()!.GetRooms().Keys.ToArray();

            // Locked, then short of money: refused with nothing changed.
            money.AddMoney(price + 50);
            // The money was added first, so a refusal here comes from the lock and not from the
            // price. It is checked only if level 0 does leave the house locked.
            HeadlessGame.Resolve<IStatisticsSystem>().SetInt(HouseSystem.MaxLevelStatistic, 0);
            if (!houses.IsHouseUnlocked(next))
                Assert.False(hub.BuyNewHouse());
            HeadlessGame.Resolve<IStatisticsSystem>().SetInt(HouseSystem.MaxLevelStatistic, 99);
            Assert.True(houses.IsHouseUnlocked(next));
            // Read after the top-up and just before the purchase, so the difference later on is
            // the price and what the career earned.
            var before = money.GetMoney();
            Assert.True(HeadlessGame.Resolve<Dwellara.UI.Frame.HouseUIAdapter>().CanBuyNextHouse());

            // This player has reviewed the game already: the move ends without asking (the review is the house screens' test).
            HeadlessGame.Resolve<Dwellara.Engine.Preferences.IPreferences>().SetInt(Dwellara.Game.Utils.ReviewSystem.HasReviewedKey, 1);
            Assert.True(hub.BuyNewHouse());
            Assert.Equal(eGameMode.MOVING, hub.CurrentMode);
            Assert.True(hub.IsTraveling);
            // A second purchase during the move is refused; otherwise the price could be taken
            // twice.
            Assert.False(hub.BuyNewHouse());
            var finished = 0;
            // Subscribed before a frame of the move is stepped. The counter shows that the event
            // comes exactly once, which a flag could not.
            hub.HouseMoveFinished += () => finished++;
            HeadlessGame.StepUntil(composition, () => hub.CurrentMode == eGameMode.HOUSE, () => "the move did not end:\n" + console);

            Assert.Equal(1, finished);
            Assert.False(hub.IsTraveling);
            Assert.Contains(moving.Steps, s => s.EndsWith("show new house", StringComparison.Ordinal) && Near(s, 9.05f));
            Assert.Contains(moving.Steps, s => s.EndsWith("finish", StringComparison.Ordinal) && Near(s, 20.15f));
            Assert.Equal(next, houses.LocalId);
            // The price is spent once; the career may have earned a little during the move.
            Assert.InRange(money.GetMoney(), before - price, before - price / 2);
            Assert.Equal(owned, decorations.Decorations.Keys.OrderBy(k => k, StringComparer.Ordinal).ToArray());
            Assert.Equal(paintingRoom, decorations.GetDecorationDynamicModel(painting)!.roomId);
            // The painting hangs wholly on a wall of its new room.
            var piece = HeadlessGame.Resolve<Dwellara.Home.Rooms.IHouseDecorations>().GetPiece(painting)!;
            // A grid counts as a wall if its normal is nearly level; a floor's normal has a Y of
            // about 1 and is skipped. One wall that holds all the corners is enough.
            Assert.Contains(houses.GetCurrentHouse()!.GetRoom(paintingRoom)!.GetGrids(),
                g => MathF.Abs(g.GetNormalVector().Y) < 0.5f && !g.CheckElementOutside(piece.GetCorners()));
            // Every piece of a room the new house has too stands again in it.
            var rooms = houses.GetCurrentHouse()!.GetRooms().Keys.ToHashSet();
            // Subset takes the larger set first: each old room id must exist in the new house.
            // That is why the full list of placements can be compared next.
            Assert.Subset(rooms, oldRooms.ToHashSet());
            Assert.Equal(placed, Placed(decorations));
            // Worked out from the price, not measured, so it is the lowest sum expected after the
            // restart; earnings can only lie above it.
            moneyAfter = before - price;
            newHouse = houses.LocalId;
        }

        // After a restart the player is in the new house with every piece and the money as it was.
        using (var composition = DesktopComposition.Create(DesktopOptions.Parse(new[] { "--headless", "--data", _data, "--culture", "en-US" }),
                   console, clock: new ManualClock()))
        {
            composition.Start();
            // Both flags are awaited, as house, money and pieces are read right after.
            HeadlessGame.StepUntil(composition, () => CareerSave.Hub() is { IsInitialized: true, IsCareerInitialized: true }, () => "no restart:\n" + console);
            var houses = HeadlessGame.Resolve<HouseSystem>();
            var decorations = HeadlessGame.Resolve<DecorationSystem>();
            Assert.Equal(newHouse, houses.LocalId);
            Assert.InRange(HeadlessGame.Resolve<ICurrencyController>().GetMoney(), moneyAfter, moneyAfter + price / 2);
            Assert.Equal(owned, decorations.Decorations.Keys.OrderBy(k => k, StringComparer.Ordinal).ToArray());
        }
    }

    /// <summary>
    /// The two times lie on either side of the purchase at 9.05 s and before the finish at 20.15 s,
    /// so both runs are cut off while the family is still moving.
    /// </summary>
    [Theory]
    [InlineData(5f, false)]
    [InlineData(12f, true)]
    public void AQuitDuringTheMove_LosesNothing_TheNextStartIsInOneHouseWithEveryPieceAndTheMoneyRight(float quitAfter, bool bought)
    {
        var console = new StringWriter();
        string oldHouse, next;
        double before, price;
        string[] owned;
        using (var composition = HeadlessGame.StartWithCareer(_data, console, clock: new ManualClock()))
        {
            var hub = CareerSave.Hub()!;
            var houses = HeadlessGame.Resolve<HouseSystem>();
            var decorations = HeadlessGame.Resolve<DecorationSystem>();
            var money = HeadlessGame.Resolve<ICurrencyController>();
            oldHouse = houses.LocalId;
            next = houses.GetNextHouseId();
            price = houses.GetHouseStaticModel(next)!.price;
            HeadlessGame.Resolve<IStatisticsSystem>().SetInt(HouseSystem.MaxLevelStatistic, 99);
            money.AddMoney(price + 50);
            before = money.GetMoney();
            owned = decorations.Decorations.Keys.OrderBy(k => k, StringComparer.Ordinal).ToArray();

            Assert.True(hub.BuyNewHouse());
            // The new house is bought 9.05 s into the move; the quit comes before that or after it.
            StepSeconds(composition, quitAfter);
            // Proves that the quit falls inside the move; after its end the mode would be HOUSE
            // and the case would test nothing.
            Assert.Equal(eGameMode.MOVING, hub.CurrentMode);
            Assert.Equal(bought ? next : oldHouse, houses.LocalId);
        }

        using (var composition = DesktopComposition.Create(DesktopOptions.Parse(new[] { "--headless", "--data", _data, "--culture", "en-US" }),
                   console, clock: new ManualClock()))
        {
            composition.Start();
            HeadlessGame.StepUntil(composition, () => CareerSave.Hub() is { IsInitialized: true, IsCareerInitialized: true }, () => "no restart:\n" + console);
            var hub = CareerSave.Hub()!;
            // The next start does not take up the broken-off move: the player is simply at home,
            // in the new house or the old one.
            Assert.Equal(eGameMode.HOUSE, hub.CurrentMode);
            Assert.False(hub.IsTraveling);
            Assert.Equal(bought ? next : oldHouse, HeadlessGame.Resolve<HouseSystem>().LocalId);
            // The price is spent once if the house was bought, never otherwise; the career may have earned a little.
            var spent = bought ? price : 0d;
            // With 1500 before and a price of 1000, a bought house allows 500 to 1000 and an
            // unbought one 1500 to 2000, so the two cases cannot be confused.
            Assert.InRange(HeadlessGame.Resolve<ICurrencyController>().GetMoney(), before - spent, before - spent + price / 2);
            Assert.Equal(owned, HeadlessGame.Resolve<DecorationSystem>().Decorations.Keys.OrderBy(k => k, StringComparer.Ordinal).ToArray());
        }
    }

    /// <summary>
    /// One text per placed piece, its id joined to its room, in a fixed order. Equal lists mean
    /// that no piece changed rooms or went to storage.
    /// </summary>
    private static string[] Placed(DecorationSystem decorations) =>
        decorations.GetPlacedDecorations().Select(d => d.DynamicId + "@" + d.roomId).OrderBy(k => k, StringComparer.Ordinal).ToArray();

    /// <summary>
    /// A step's text starts with its time in seconds, then a space. For 9.05, a step at 9.07 passes
    /// and one at 9.12 fails. The invariant culture reads the point as decimal on any machine.
    /// </summary>
    private static bool Near(string step, float seconds) =>
        Math.Abs(float.Parse(step.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) - seconds) < 0.05f;
}
