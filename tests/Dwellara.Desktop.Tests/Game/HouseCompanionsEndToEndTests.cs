/*
 * Buys companions through the hub's purchase callbacks and checks which figures stand in the house
 * afterwards. AssertCompanions is the shared check: it compares the ownership a test expects with
 * the visible character views, the dog's object and the companion count. The theory carries one
 * purchase through a repeat buy, a visual change, a stroll, a shop trip and a second boot on the
 * same data folder, while the fact covers the room editor. The lookups take no composition
 * argument, so a game must be running when they are made, and the shared xUnit collection keeps
 * its tests from running in parallel.
 */
using System;
using System.IO;
using System.Linq;
using System.Numerics;
using Dwellara.Characters;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Time;
using Dwellara.Game.Careers;
using Dwellara.Game.Hub;
using Dwellara.Home.Houses;
using Dwellara.Home.World;
using Xunit;

namespace Dwellara.Desktop.Tests.Game;

/// <summary>The real game on the manual clock: the companions bought with money stand in the house exactly while owned.</summary>
[Collection(DesktopRunCollection.Name)]
public sealed class HouseCompanionsEndToEndTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each theory row starts on its own empty
    /// folder, while both boots inside one row share it.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-companions-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, which would hide the real failure of a test
        // that broke before anything was written.
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    private static void Frames(DesktopComposition composition, int frames)
    {
        for (var i = 0; i < frames; i++)
            HeadlessGame.Step(composition);
    }

    /// <summary>
    /// Calls the callbacks directly, so no shop screen or payment takes part. An unknown name
    /// throws, so a mistyped InlineData row fails instead of buying nothing.
    /// </summary>
    private static void Buy(GameplaySystem hub, string purchase)
    {
        switch (purchase)
        {
            case "robot": hub.OnRobotPurchased(); break;
            case "mentor": hub.OnMentorPurchased(); break;
            case "noads": hub.OnNoAdsPurchased(); break;
            case "combo": hub.OnComboAdvantagesPurchased(); break;
            default: throw new ArgumentOutOfRangeException(nameof(purchase));
        }
    }

    // Each companion is in the house exactly when owned: one figure each, at (or strolling beside) its own point.
    private static void AssertCompanions(bool robot, bool mentor, bool dog, string when)
    {
        var characters = HeadlessGame.Resolve<CharacterSystem>();
        var house = HeadlessGame.Resolve<HouseSystem>().GetCurrentHouse()!;
        // The mentor's character id depends on the career's current area while its place in the
        // house has a fixed id, so the two are passed separately below. The robot uses one id for
        // both.
        var mentorId = HeadlessGame.Resolve<CareerSystem>().CurrentAreaStaticModel!.mentorId!;
        AssertFigure(characters, house, CharacterSystem.ROBOT_ID, CharacterSystem.ROBOT_ID, robot, when);
        AssertFigure(characters, house, mentorId, CharacterSystem.MENTOR_POINT_ID, mentor, when);

        // The dog is an object at its house point rather than an NPC, so owning it shows as that
        // object being active. Its single DogMotion is searched for with inactive objects
        // included, because it must exist even when the dog is hidden.
        var dogPoint = house.GetNPCPoint(HouseWorldBuilder.DogPointName)!;
        Assert.True(dog == dogPoint.gameObject.activeInHierarchy, $"{when}: the dog shown {dogPoint.gameObject.activeInHierarchy}, owned {dog}");
        Assert.Single(dogPoint.GetComponentsInChildren<DogMotion>(true));
        Assert.False(characters.NPCs.ContainsKey(CharacterSystem.DOG_ID), "the dog has no character of its own");
        // The dog is left out of this sum: the combo purchase gives 1 + 1 = 2 companions, and the
        // dog alone gives 0.
        Assert.Equal((robot ? 1 : 0) + (mentor ? 1 : 0), characters.Companions.Count);
    }

    /// <summary>
    /// Counts the visible views by object name, so a duplicate gives 2 and fails just as a missing
    /// figure gives 0.
    /// </summary>
    private static void AssertFigure(CharacterSystem characters, HouseController house, string id, string pointId, bool owned, string when)
    {
        var shown = GameObject.FindObjectsOfType<Dwellara.Characters.Views.CharacterViewData>()
            .Count(v => v.gameObject.name == "NPC_" + id && v.Visuals!.activeInHierarchy);
        Assert.True((owned ? 1 : 0) == shown, $"{when}: {shown} {id} shown, owned {owned}");
        // The position check indexes NPCs by id, which would throw for a companion that has no
        // entry, so an unowned one stops here.
        if (!owned)
            return;
        var npc = characters.NPCs[id];
        var point = house.GetNPCPoint(pointId)!.position;
        var away = Vector3.Distance(point, npc.Movement.Position);
        // A strolling companion may be anywhere within the stroll distance, and the extra
        // millimetre absorbs float rounding at its edge.
        Assert.True(away <= Dwellara.Characters.NPCs.HouseCompanions.StrollDistance + 1e-3f, $"{when}: {id} {away:F2} m from its point");
    }

    [Theory]
    [InlineData("robot", true, false, false)]
    [InlineData("mentor", false, true, false)]
    [InlineData("noads", false, false, true)]
    [InlineData("combo", true, true, true)]
    public void ABoughtCompanion_StandsInTheHouse_AfterTheBuy_AVisualChange_TheShopTrip_AndAReload(string purchase, bool robot, bool mentor, bool dog)
    {
        var console = new StringWriter();
        using (var composition = HeadlessGame.StartWithCareer(_data, console, clock: new ManualClock()))
        {
            var hub = CareerSave.Hub()!;
            AssertCompanions(false, false, false, "before the buy");

            Buy(hub, purchase);
            Frames(composition, 2);
            AssertCompanions(robot, mentor, dog, "after the buy");

            // Bought twice and the visuals refreshed: still one of each, where they stood.
            Buy(hub, purchase);
            hub.OnAnyVisualChanged();
            Frames(composition, 2);
            AssertCompanions(robot, mentor, dog, "after a visual change");

            // They idle, then stroll and come back: still one of each near their points.
            Frames(composition, 60 * 14);
            // 60 * 14 is 840 frames, or 14 seconds at 60 frames a second.
            AssertCompanions(robot, mentor, dog, "after a while");

            hub.TravelToShop();
            HeadlessGame.StepUntil(composition, () => !hub.IsTraveling, () => "no shop trip:\n" + console);
            // Owned companions must be hidden here too: being in the house counts, not ownership
            // alone.
            AssertCompanions(false, false, false, "in the shop street");
            hub.TravelFromShopToHouse();
            HeadlessGame.StepUntil(composition, () => !hub.IsTraveling, () => "no trip home:\n" + console);
            AssertCompanions(robot, mentor, dog, "back home");
        }

        // The first composition is disposed before this one opens the same folder. No purchase is
        // made here, so what stands in the house has to come from the saved data.
        using (var composition = DesktopComposition.Create(DesktopOptions.Parse(new[] { "--headless", "--data", _data, "--culture", "en-US" }),
                   console, clock: new ManualClock()))
        {
            composition.Start();
            // The hub alone is not enough: AssertCompanions reads the current house and career
            // area, so the career must be initialized as well.
            HeadlessGame.StepUntil(composition, () => CareerSave.Hub() is { IsInitialized: true, IsCareerInitialized: true }, () => "no restart:\n" + console);
            Frames(composition, 5);
            AssertCompanions(robot, mentor, dog, "after a reload");
        }
    }

    [Fact]
    public void TheCompanions_LeaveTheHouseForTheRoomEditor_AndComeBackWhenItCloses()
    {
        var console = new StringWriter();
        using var composition = HeadlessGame.StartWithCareer(_data, console, clock: new ManualClock());
        var hub = CareerSave.Hub()!;
        // The combo brings all three companions, so the check in the editor covers the robot, the
        // mentor and the dog at once.
        hub.OnComboAdvantagesPurchased();
        Frames(composition, 2);

        Assert.True(hub.OpenRoomEditor());
        Frames(composition, 10);
        // The current house is still looked up while the editor is open, so it must stay loaded
        // with its companions gone.
        AssertCompanions(false, false, false, "in the room editor");
        hub.CloseRoomEditor();
        Frames(composition, 10);
        AssertCompanions(true, true, true, "after the room editor");
    }
}
