/*
 * Checks how the local character decides what to do and how it walks, works, rides the van, moves
 * house and sleeps. One test calls the choice function alone; the others run the whole state graph
 * inside a CharacterFixture. They steer it from outside through the day progress, the game mode,
 * the camera and enabling or disabling the character, then let game time pass with Run. Results
 * are read from the state name, the movement, the van and the visuals, and a callback passed to
 * Run samples what would be gone by the end.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Dwellara.Characters.Behaviours;
using Dwellara.Game.Hub;
using Dwellara.Game.Ports;
using Dwellara.Tests.Game.GameData;
using Xunit;

namespace Dwellara.Tests.Characters;

[Collection(ConfigurationCollection.Name)]
public sealed class CharacterBehaviourTests
{
    /// <summary>
    /// The cases pin both ends of the work window: progress 0.25 and 0.4 give work whatever the
    /// draw is. Outside it the draw splits at one half, so at 0.41 a draw of 0.49 gives a room and
    /// 0.5 a decoration.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.1f, CharacterBehaviourFSM.GOTO_WORK_ID)]
    [InlineData(0.4f, 0.9f, CharacterBehaviourFSM.GOTO_WORK_ID)]
    [InlineData(0.3f, 0.0f, CharacterBehaviourFSM.GOTO_WORK_ID)]
    [InlineData(0.41f, 0.49f, CharacterBehaviourFSM.GOTO_ROOM_ID)]
    [InlineData(0.41f, 0.5f, CharacterBehaviourFSM.GOTO_DECORATION_ID)]
    [InlineData(0.24f, 0.2f, CharacterBehaviourFSM.GOTO_ROOM_ID)]
    [InlineData(0.9f, 0.99f, CharacterBehaviourFSM.GOTO_DECORATION_ID)]
    public void TheChoice_FollowsTheDayProgress_ThenAFairDraw(float dayProgress, float draw, string expected) =>
        Assert.Equal(expected, ChooseBehaviour.Choose(dayProgress, draw));

    [Fact]
    public void TenMinutesOfGameTime_TheCharacterVisitsEveryRoom_AndNeverStandsStuck()
    {
        using var f = new CharacterFixture();
        f.Characters.EnableLocalCharacter();
        var behaviour = f.Local.Behaviour;
        var visits = new List<string>();
        behaviour.RoomVisited += visits.Add;
        var fsm = behaviour.FSM;
        string? lastState = null;
        // Time is counted per state name, not per position: the counter restarts when the name
        // differs from the last sample, so a long walk within one state counts as standing still
        // too.
        var sinceChange = 0f;
        var longestStill = 0f;
        const float dt = 1f / 30f;
        // The player looks at each room in turn, a quarter of a minute at a time: the character goes where the camera
        // looks (the house's draws here always give the first free spot and piece, so a room alone keeps it in place).
        var rooms = f.Home.Houses.GetCurrentHouse()!.GetRoomOrder();
        var elapsed = 0f;
        // A room has to be in view before the first frame, because the character follows the
        // camera.
        f.AimCameraAt(rooms[0]);
        f.Run(600f, dt, () =>
        {
            elapsed += dt;
            // Whole quarter minutes select the room and the remainder wraps around: with three
            // rooms, 47 s gives 3 % 3 = 0, the first room again.
            var shown = rooms[(int)(elapsed / 15f) % rooms.Count];
            if (f.Home.Houses.GetRoomOnCameraFocus() != shown)
                f.AimCameraAt(shown);
            if (fsm.CurrentStateName != lastState)
            {
                lastState = fsm.CurrentStateName;
                sinceChange = 0f;
            }
            sinceChange += dt;
            longestStill = System.Math.Max(longestStill, sinceChange);

        });

        Assert.Contains("LIVING_ROOM", visits);
        Assert.Contains("BEDROOM", visits);
        Assert.Contains("BATHROOM", visits);
        // Ten minutes hold 40 camera turns of 15 s, so 30 arrivals leave room for some turns
        // without one.
        Assert.True(visits.Count >= 30, $"only {visits.Count} arrivals");
        // The limit equals two camera turns spent in one state.
        Assert.True(longestStill < 30f, $"stood {longestStill} s in {lastState}");
        Assert.NotNull(f.Local.Behaviour.Movement.CurrentRoom);
        Assert.Empty(f.Home.Economy.Log.Errors);
    }

    [Fact]
    public void InWorkTime_TheCharacterWalksOut_IsAway_AndComesBackWhenWorkIsOver()
    {
        using var f = new CharacterFixture();
        f.Characters.EnableLocalCharacter();
        var behaviour = f.Local.Behaviour;
        f.Run(3f);
        // 0.3 lies inside the work window of 0.25 to 0.4, and the minute that follows has to cover
        // both the walk out and the drive.
        f.WorldState.DayProgress = 0.3f;
        f.Run(60f);
        Assert.True(behaviour.isAtWork);
        Assert.Equal("AtWork", behaviour.FSM.CurrentStateName);
        Assert.False(f.Local.View.GetViewData()!.Visuals!.activeSelf);

        // 0.5 is past the window's end, which is what brings the character home.
        f.WorldState.DayProgress = 0.5f;
        // Home in the van: its drive back, then the walk from it to the door.
        f.Run(10f);
        Assert.False(behaviour.isAtWork);
        Assert.True(f.Local.View.GetViewData()!.Visuals!.activeSelf);
        // Being visible is not enough: the graph must also have left the states that belong to
        // work.
        Assert.DoesNotContain(behaviour.FSM.CurrentStateName, new[] { "AtWork", "WorkOver", "LeaveForWork" });
    }

    /// <summary>
    /// "Choose" is no state name to compare with. It selects the branch that accepts any of the
    /// four states a character at home may have reached after one frame.
    /// </summary>
    [Theory]
    [InlineData(eGameMode.MOVING, false, "MoveOut")]
    [InlineData(eGameMode.SHOP, false, "Away")]
    [InlineData(eGameMode.ROOM_EDITOR, true, "Choose")]
    public void TheModeOfLife_IsReportedToTheGraph(eGameMode mode, bool atWork, string stateAfterCheck)
    {
        using var f = new CharacterFixture();
        // Mode and work flag are set before the character is enabled, so the graph's first check
        // already sees them.
        f.WorldState.CurrentMode = mode;
        f.Local.Behaviour.isAtWork = atWork;
        var entered = new List<string>();
        f.Characters.EnableLocalCharacter();
        entered.Add(f.Local.Behaviour.FSM.CurrentStateName!);
        f.Frame(1f / 30f);
        Assert.NotEqual("CheckState", f.Local.Behaviour.FSM.CurrentStateName);
        if (stateAfterCheck is "Away" or "MoveOut")
            Assert.Equal(stateAfterCheck, f.Local.Behaviour.FSM.CurrentStateName);
        else
            Assert.Contains(f.Local.Behaviour.FSM.CurrentStateName, new[] { "GoToRoom", "SelectDecoration", "GoToDecoration", "Rest" });
    }

    [Fact]
    public void StoppingThinking_StopsTheWalkAndHidesTheCharacter_AndStartingAgainRestartsTheGraph()
    {
        using var f = new CharacterFixture();
        f.Characters.EnableLocalCharacter();
        f.Run(1f);
        f.Characters.DisableLocalCharacter();
        // The position is taken after disabling, so any movement in the next five seconds breaks
        // the exact comparison.
        var where = f.Local.Behaviour.Movement.Position;
        f.Run(5f);
        Assert.Equal(where, f.Local.Behaviour.Movement.Position);
        Assert.False(f.Local.Behaviour.Movement.IsMoving);
        Assert.False(f.Local.View.GetViewData()!.Visuals!.activeSelf);

        f.Characters.EnableLocalCharacter();
        f.Run(5f);
        Assert.True(f.Local.View.GetViewData()!.Visuals!.activeSelf);
        Assert.NotEqual(where, f.Local.Behaviour.Movement.Position);
    }

    [Fact]
    public void InWorkTime_TheCharacterRidesTheVan_OffTheStreetAndBack()
    {
        using var f = new CharacterFixture();
        f.Characters.EnableLocalCharacter();
        var behaviour = f.Local.Behaviour;
        var van = f.Home.Houses.Vehicle!;
        var visuals = f.Local.View.GetViewData()!.Visuals!;
        var states = new System.Collections.Generic.List<string>();
        var seenAtVanDoor = false;
        var vanLeftTheStreet = false;
        var vanCameBack = false;
        // Runs as the callback of each Run below and keeps what the final state cannot show: the
        // order of the states, without consecutive repeats, and three sightings along the ride.
        void Watch()
        {
            var state = behaviour.FSM.CurrentStateName ?? "";
            if (states.Count == 0 || states[^1] != state)
                states.Add(state);
            // Only a visible character counts, as a hidden one could be at the door's position
            // without being seen there.
            if (visuals.activeSelf && System.Numerics.Vector3.Distance(behaviour.Movement.Position, van.GetEntryPosition()) < 0.1f)
                seenAtVanDoor = true;
            if (state == "DriveToWork" && System.Numerics.Vector3.Distance(van.transform.position, van.SceneExitPosition) < 0.05f)
                vanLeftTheStreet = true;
            // ExitVan can pass within a frame, so the walk in with the van back at its resting
            // place counts as well.
            if (state == "ExitVan" || (state == "WalkIn" && System.Numerics.Vector3.Distance(van.transform.position, van.RestPosition) < 0.05f))
                vanCameBack = true;
        }
        f.Run(3f, 1f / 30f, Watch);

        f.WorldState.DayProgress = 0.3f;
        f.Run(60f, 1f / 30f, Watch);
        Assert.Equal("AtWork", behaviour.FSM.CurrentStateName);
        Assert.False(visuals.activeSelf);
        f.WorldState.DayProgress = 0.5f;
        f.Run(20f, 1f / 30f, Watch);

        // The states a frame ends in; getting in, getting out and leaving the scene pass within a frame.
        var ride = new[] { "WalkToWork", "WalkToVan", "DriveToWork", "AtWork", "DriveHome", "WalkIn", "GoToRoom" };
        var at = states.IndexOf("WalkToWork");
        Assert.True(at >= 0, string.Join(", ", states));
        // The sequence is read from the first WalkToWork onward and must match in order. GetRange
        // throws if fewer than seven states follow, so a ride that stops early fails here too.
        Assert.Equal(ride, states.GetRange(at, ride.Length).FindAll(s => s != "WorkOver"));
        Assert.True(seenAtVanDoor, "the character stood at the van's door, shown");
        Assert.True(vanLeftTheStreet, "the van drove off with the character");
        Assert.True(vanCameBack, "the van brought the character back");
        Assert.True(visuals.activeSelf);
        Assert.NotNull(behaviour.Movement.CurrentRoom);
        Assert.Empty(f.Home.Economy.Log.Errors);
    }

    [Fact]
    public void MovingHouse_TheCharacterBoardsTheVan_AndGetsOutAtTheNewHouse()
    {
        using var f = new CharacterFixture();
        f.Characters.EnableLocalCharacter();
        var behaviour = f.Local.Behaviour;
        var van = f.Home.Houses.Vehicle!;
        var visuals = f.Local.View.GetViewData()!.Visuals!;
        f.Run(2f);

        f.WorldState.CurrentMode = eGameMode.MOVING;
        var boarded = false;
        // The flag is combined with |=, so boarding stays recorded once a single frame has shown
        // it.
        f.Run(30f, 1f / 30f, () => boarded |= behaviour.House.InVehicle);
        Assert.True(boarded);
        Assert.Equal("Moving", behaviour.FSM.CurrentStateName);
        Assert.False(visuals.activeSelf);

        // The move drives the van off and back to the new house's street.
        van.SetOnScene();
        f.WorldState.CurrentMode = eGameMode.HOUSE;
        // Zero stands for "not seen yet", so only the first visible position is kept, before the
        // character walks away from the van.
        var outAt = System.Numerics.Vector3.Zero;
        f.Run(2f, 1f / 30f, () =>
        {
            if (visuals.activeSelf && outAt == System.Numerics.Vector3.Zero)
                outAt = behaviour.Movement.Position;
        });
        Assert.False(behaviour.House.InVehicle);
        Assert.True(System.Numerics.Vector3.Distance(van.GetEntryPosition(), outAt) < 0.1f, outAt.ToString());
        // Twenty more seconds give the character time to walk from the van into a room.
        f.Run(20f);

        Assert.True(visuals.activeSelf);
        Assert.NotNull(behaviour.Movement.CurrentRoom);
        Assert.Empty(f.Home.Economy.Log.Errors);
    }

    /// <summary>
    /// Disabling the character in mid-drive leaves the van on the road; enabling it after work
    /// hours must put the van back at rest and the character outside it.
    /// </summary>
    [Fact]
    public void ARideToWorkStoppedOnTheRoad_EndsAsARideHome_WhenTheCharacterStartsAgain()
    {
        using var f = new CharacterFixture();
        f.Characters.EnableLocalCharacter();
        var behaviour = f.Local.Behaviour;
        var van = f.Home.Houses.Vehicle!;
        f.Run(2f);
        f.WorldState.DayProgress = 0.3f;
        // The callback disables the character once the van is more than 1 unit from its resting
        // place. The rest of the minute then runs with the character off, and the next check shows
        // that the van has not returned by itself.
        f.Run(60f, 1f / 30f, () =>
        {
            if (behaviour.FSM.CurrentStateName == "DriveToWork" && System.Numerics.Vector3.Distance(van.RestPosition, van.transform.position) > 1f)
                f.Characters.DisableLocalCharacter();
        });
        Assert.True(System.Numerics.Vector3.Distance(van.RestPosition, van.transform.position) > 1f, "the van was stopped on the road");

        // 0.6 is outside the work window, so the restarted graph has no reason to resume the ride
        // to work.
        f.WorldState.DayProgress = 0.6f;
        f.Characters.EnableLocalCharacter();
        f.Run(5f);

        Assert.True(System.Numerics.Vector3.Distance(van.RestPosition, van.transform.position) < 1e-3f, van.transform.position.ToString());
        Assert.False(behaviour.House.InVehicle);
        Assert.True(f.Local.View.GetViewData()!.Visuals!.activeSelf);
    }

    /// <summary>
    /// The character is disabled while inside the van and the van is then put off the scene, so the
    /// restart has to undo both: take the character out and park the van.
    /// </summary>
    [Fact]
    public void StoppedInTheMovingVan_TheCharacterStartsAgainAtHomeOutOfIt_WithTheVanParked()
    {
        using var f = new CharacterFixture();
        f.Characters.EnableLocalCharacter();
        var behaviour = f.Local.Behaviour;
        var van = f.Home.Houses.Vehicle!;
        f.Run(2f);
        f.WorldState.CurrentMode = eGameMode.MOVING;
        f.Run(30f);
        Assert.True(behaviour.House.InVehicle);
        f.Characters.DisableLocalCharacter();
        // The move drives the van off and is cut short.
        van.SetOutsideScene();

        f.WorldState.CurrentMode = eGameMode.HOUSE;
        f.Characters.EnableLocalCharacter();
        f.Run(5f);

        Assert.False(behaviour.House.InVehicle);
        Assert.True(System.Numerics.Vector3.Distance(van.RestPosition, van.transform.position) < 1e-3f, van.transform.position.ToString());
        Assert.True(f.Local.View.GetViewData()!.Visuals!.activeSelf);
    }

    [Fact]
    public void AsleepOnTheBed_TheCharacterLiesOnItsBlanket_AlongTheBed_WithItsHeadOnThePillowSide()
    {
        using var f = new CharacterFixture();
        f.Characters.EnableLocalCharacter();
        var root = f.Local.View.GetViewData()!.Visuals!.transform.parent!;
        var pose = root.GetComponent<Dwellara.Characters.Animation.ProceduralPose>()!;
        var head = Find(root, "Head")!;
        // Stays null until the sleep pose is first seen, which lets the callback keep that one
        // frame and the test tell "never slept" from a real position.
        System.Numerics.Vector3? headAsleep = null;
        System.Numerics.Vector3 rootAsleep = default;
        // Sleeping depends on what the character happens to choose, so the run lasts ten minutes.
        f.Run(600f, 1f / 30f, () =>
        {
            if (headAsleep is null && pose.Pose == Dwellara.Characters.Animation.ePose.Sleep)
            {
                headAsleep = head.position;
                rootAsleep = root.position;
            }
        });
        Assert.True(headAsleep is not null, "the character never slept in ten minutes");

        var corners = f.Home.Houses.GetCurrentHouse()!.GetRoom("BEDROOM")!.Decorations["BED_0"].GetCorners();
        var (bottom, top) = (corners.Min(c => c.Y), corners.Max(c => c.Y));
        // BedSurface is a fraction of the bed's height: 0.5 would put the surface halfway between
        // the lowest and highest corner.
        var surface = bottom + (top - bottom) * Dwellara.Home.Decorations.FurnitureShapes.BedSurface;
        var centre = corners.Aggregate(System.Numerics.Vector3.Zero, (a, c) => a + c) / corners.Length;
        // This relies on the order GetCorners returns: the edge from corner 0 to corner 1 has to
        // run along the bed toward the headboard.
        var toHeadboard = System.Numerics.Vector3.Normalize(corners[1] - corners[0]);
        var fromCentre = headAsleep.Value - centre;

        Assert.Equal(surface, rootAsleep.Y, 3);
        // The head rests just over the blanket, not in the air above the headboard.
        Assert.InRange(headAsleep.Value.Y, surface, surface + 0.45f);
        // Toward the headboard, along the bed's length, over the bed.
        var along = System.Numerics.Vector3.Dot(fromCentre, toHeadboard);
        // The cross product with the up axis gives the horizontal direction across the bed.
        // Measured along it, the head may lie at most 0.2 to either side of the centre line.
        var across = System.Numerics.Vector3.Cross(toHeadboard, System.Numerics.Vector3.UnitY);
        Assert.True(along > 0.3f, $"the head is {along} toward the headboard");
        Assert.True(System.Math.Abs(System.Numerics.Vector3.Dot(fromCentre, System.Numerics.Vector3.Normalize(across))) < 0.2f, "the sleeper lies askew");
    }

    /// <summary>
    /// Returns the first transform whose name matches exactly, or null when there is none. Inactive
    /// objects are searched too, so a hidden character's parts can be found.
    /// </summary>
    private static Dwellara.Engine.Objects.Transform? Find(Dwellara.Engine.Objects.Transform parent, string name)
    {
        foreach (var child in parent.GetComponentsInChildren<Dwellara.Engine.Objects.Transform>(includeInactive: true))
        {
            if (child.name == name)
                return child;
        }
        return null;
    }
}
