/*
 * Checks the player's character at two levels. Some tests aim the camera, subscribe to the
 * behaviour's events, enable the character and let it choose its own targets over minutes of
 * simulated time. The others call the movement controller directly and step it by fractions of a
 * second to measure arrivals and turns, reading the result through Heading. Subscriptions come
 * before the step under test, since an event raised earlier would be lost.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Dwellara.Characters.Behaviours;
using Dwellara.Characters.Movement;
using Dwellara.Game.GameData;
using Dwellara.Tests.Game.GameData;
using Dwellara.Tests.Home;
using Xunit;

namespace Dwellara.Tests.Characters;

/// <summary>Where the character goes: the room the camera shows, the pieces it may use there, and its arrivals and turns.</summary>
[Collection(ConfigurationCollection.Name)]
public sealed class CharacterTargetsTests
{
    [Theory]
    [InlineData("LIVING_ROOM")]
    [InlineData("BEDROOM")]
    [InlineData("BATHROOM")]
    public void EveryArrival_IsInTheRoomTheCameraShows(string room)
    {
        using var f = new CharacterFixture();
        f.AimCameraAt(room);
        // Confirms that the aim worked; otherwise the arrivals below would be compared with a room
        // the camera does not show.
        Assert.Equal(room, f.Home.Houses.GetRoomOnCameraFocus());
        var visits = new List<string>();
        f.Local.Behaviour.RoomVisited += visits.Add;
        f.Characters.EnableLocalCharacter();

        f.Run(120f);

        // Assert.All passes on an empty list, so a minimum number of arrivals is demanded first.
        Assert.True(visits.Count >= 5, $"only {visits.Count} arrivals");
        Assert.All(visits, v => Assert.Equal(room, v));
    }

    [Fact]
    public void AfterARoomChange_TheCharacterWalksIntoTheRoomNowShown()
    {
        using var f = new CharacterFixture();
        f.AimCameraAt("LIVING_ROOM");
        f.Characters.EnableLocalCharacter();
        f.Run(30f);
        Assert.Equal("LIVING_ROOM", f.Local.Behaviour.Movement.CurrentRoom);

        // The camera turns while the character may still be on its way to a living room target, so
        // a first visit there is tolerated and only the last one has to be in the bathroom.
        f.AimCameraAt("BATHROOM");
        var visits = new List<string>();
        f.Local.Behaviour.RoomVisited += visits.Add;
        f.Run(30f);

        Assert.NotEmpty(visits);
        Assert.Equal("BATHROOM", visits[^1]);
        Assert.Equal("BATHROOM", f.Local.Behaviour.Movement.CurrentRoom);
    }

    // The bathroom holds a rug and a picture, and a chair with or without a second chair standing where it is used from.
    private static CharacterFixture Bathroom(bool chairBlocked) => new(setUp: h =>
    {
        // Runs as the fixture's setUp, before the house is initialized, so the new definitions and
        // pieces are in place when the rooms are built.
        var data = h.Economy.GameData;
        data.decorations["RUG"] = new DecorationStaticModel { id = "RUG", filterTypes = new() { DecorationStaticModel.eFilterType.CARPET } };
        data.decorations["PICTURE"] = new DecorationStaticModel { id = "PICTURE", filterTypes = new() { DecorationStaticModel.eFilterType.WALL_DECO } };
        var list = h.Slot.localHouse!.rooms["BATHROOM"].decorationList;
        h.Own("RUG_0", "RUG", "BATHROOM", new Vector3(-0.6f, 0f, -0.8f));
        h.Own("PICTURE_0", "PICTURE", "BATHROOM", new Vector3(0f, 1.4f, 2.2f));
        h.Own("CHAIR_1", "CHAIR", "BATHROOM", new Vector3(0.8f, 0f, 1.2f));
        // Blocking puts the second chair at the same X and 0.65 in front of CHAIR_1 (1.2 - 0.55);
        // otherwise it stands 2.0 to the side, clear of that point.
        h.Own("CHAIR_2", "CHAIR", "BATHROOM", chairBlocked ? new Vector3(0.8f, 0f, 0.55f) : new Vector3(-1.2f, 0f, 1.2f));
        // The order of this list matters: the expected result relies on CHAIR_1 coming before
        // CHAIR_2.
        list.Add("RUG_0");
        list.Add("PICTURE_0");
        list.Add("CHAIR_1");
        list.Add("CHAIR_2");
    });

    [Theory]
    [InlineData(false, "CHAIR_1")]
    [InlineData(true, null)]
    public void InTheRoomShown_ARugOrPictureIsNeverUsed_NorAPieceWhosePointCannotBeReached(bool chairBlocked, string? used)
    {
        using var f = Bathroom(chairBlocked);
        f.AimCameraAt("BATHROOM");
        var pieces = f.Home.Houses.GetCurrentHouse()!.GetRoom("BATHROOM")!.Decorations;
        // Proves that all four pieces were really built; a missing rug or picture would make
        // "never used" true for the wrong reason.
        Assert.True(new[] { "RUG_0", "PICTURE_0", "CHAIR_1", "CHAIR_2" }.All(pieces.ContainsKey), string.Join(", ", pieces.Keys));
        var behaviour = f.Local.Behaviour;
        // A set, because the same piece may be chosen many times in three minutes and only the
        // distinct ids matter.
        var chosen = new HashSet<string>();
        var nulls = 0;
        behaviour.FSM.EventSent += e =>
        {
            // The selected piece is read while the event is being sent, because a later
            // deselection sets it back to null.
            if (e == CharacterBehaviourFSM.DECORATION_SELECTED_ID)
                chosen.Add(behaviour.SelectedDecoration!);
            else if (e == CharacterBehaviourFSM.DECORATION_NULL_ID)
                nulls++;
        };
        f.Characters.EnableLocalCharacter();

        f.Run(180f);

        // The room offers its first free piece, CHAIR_1: used, or never when the second chair stands on its point.
        Assert.Equal(used is null ? System.Array.Empty<string>() : new[] { used }, chosen.ToArray());
        // The null event has to occur when the chair's point is blocked and must not occur at all
        // when it is free.
        Assert.Equal(chairBlocked, nulls > 0);
        // Finding no usable piece is a normal outcome and must not be logged as an error.
        Assert.Empty(f.Home.Economy.Log.Errors);
    }

    [Fact]
    public void LeavingAPiece_SendsTheDeselectEvent_AlsoWithNoPieceChosen()
    {
        using var f = new CharacterFixture();
        f.Characters.EnableLocalCharacter();
        var sent = new List<string>();
        // Subscribed after enabling, so the events sent by enabling stay out of the list and it
        // can be compared as a whole.
        f.Local.Behaviour.FSM.EventSent += sent.Add;

        f.Local.Behaviour.DeselectDecoration();

        Assert.Null(f.Local.Behaviour.SelectedDecoration);
        Assert.Equal(new[] { CharacterBehaviourFSM.DECORATION_DESELECTED_ID }, sent);
    }

    [Theory]
    [InlineData(0.09f, 5f, true)]
    [InlineData(0.09f, 0f, true)]
    [InlineData(0.1f, 0f, false)]
    [InlineData(0f, -0.1f, true)]
    public void ATargetCloserThanATenthOnTheFloor_IsReachedAtOnce_WithoutAPath(float dx, float dy, bool atOnce)
    {
        using var f = new CharacterFixture();
        var movement = f.Local.Behaviour.Movement;
        var arrivals = 0;
        movement.NavigationCompleted += () => arrivals++;
        var here = movement.Position;

        // The height difference does not count: 0.09 across and 5 up is reached at once, 0.1
        // across on the level needs a path.
        movement.GoToPosition(here + new Vector3(dx, dy, 0f));

        Assert.Equal(atOnce ? 1 : 0, arrivals);
        Assert.Equal(atOnce, movement.TargetReached);
        Assert.Equal(!atOnce, movement.IsMoving);
        // No frame has run, so a request that was made is still in the queue; zero proves that the
        // near target skipped the path service.
        Assert.Equal(atOnce ? 0 : 1, f.Paths.QueuedCount);
    }

    [Theory]
    [InlineData(0.05f, 45f)]
    [InlineData(0.1f, 90f)]
    [InlineData(0.5f, 90f)]
    public void ANewLeg_TurnsTheCharacterInATenthOfASecond_AboutTheVertical(float after, float degrees)
    {
        using var f = new CharacterFixture();
        var movement = f.Local.Behaviour.Movement;
        movement.Rotate(Quaternion.Identity);

        // The leg points toward +X, a heading of 90 degrees, and also upward; the upward part must
        // not tilt the character.
        movement.OnSegmentCompleted(new Vector3(1f, 0.5f, 0f));
        // The call only starts the turn; the rotation changes with Tick. After 0.05 of the 0.1
        // seconds the heading is 45, and after 0.5 it is held at 90 and does not overshoot.
        Assert.Equal(0f, Heading(movement.Rotation), 1);
        Assert.True(movement.IsTurning);
        movement.Tick(after);

        Assert.Equal(degrees, Heading(movement.Rotation), 1);
        Assert.Equal(after < CharacterMovementController.ROTATION_SPEED, movement.IsTurning);
        var forward = Vector3.Transform(Vector3.UnitZ, movement.Rotation);
        Assert.Equal(0f, forward.Y, 4);
    }

    [Fact]
    public void ALegStraightUp_KeepsTheRotation_AndATurnStopsWhenTheCharacterIsTurnedByHand()
    {
        using var f = new CharacterFixture();
        var movement = f.Local.Behaviour.Movement;
        movement.Rotate(Quaternion.Identity);
        // A vertical leg has no direction on the floor to face, so the present heading has to
        // stay.
        movement.OnSegmentCompleted(Vector3.UnitY);
        movement.Tick(0.2f);
        Assert.Equal(0f, Heading(movement.Rotation), 1);

        movement.OnSegmentCompleted(Vector3.UnitX);
        movement.Tick(0.05f);
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, System.MathF.PI);
        // Set halfway through the turn toward +X. If that turn were still running, the next Tick
        // would pull the heading away from 180.
        movement.Rotate(facing);
        movement.Tick(0.2f);
        // The absolute value is taken because Atan2 may give a half turn as 180 or as -180.
        Assert.Equal(180f, System.MathF.Abs(Heading(movement.Rotation)), 1);
    }

    [Fact]
    public void AtTheEndOfAWalk_TheCharacterFacesAlongItsLastLeg()
    {
        using var f = new CharacterFixture();
        var movement = f.Local.Behaviour.Movement;
        movement.Rotate(Quaternion.Identity);
        var arrivals = 0;
        movement.NavigationCompleted += () => arrivals++;
        movement.GoToPosition(movement.Position + new Vector3(-1.2f, 0f, 0f));
        // Stops at the first arrival, with a limit of 600 frames, or 10 seconds, so that a walk
        // that does not end fails the count below instead of hanging.
        for (var i = 0; i < 600 && arrivals == 0; i++)
            f.Frame(1f / 60f);
        // Twice the length of a turn, so one begun on the last leg can finish before the heading
        // is read.
        f.Run(0.2f, 1f / 60f);

        Assert.Equal(1, arrivals);
        var last = movement.Walker.LastDirectionInPath;
        // Compared with the walker's own last direction rather than with -X, since the path need
        // not be a straight line.
        Assert.Equal(System.MathF.Atan2(last.X, last.Z) * 180f / System.MathF.PI, Heading(movement.Rotation), 0);
    }

    // The heading about the vertical, in degrees from +Z toward +X.
    private static float Heading(Quaternion rotation)
    {
        // Turns the forward axis +Z and measures where it lands: (0, 0, 1) gives 0, (1, 0, 0)
        // gives 90 and (-1, 0, 0) gives -90.
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        return System.MathF.Atan2(forward.X, forward.Z) * 180f / System.MathF.PI;
    }
}
