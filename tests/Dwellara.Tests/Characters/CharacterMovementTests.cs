/*
 * Drives characters' movement controllers through the small test house and checks where a walk
 * ends and how often its end is reported. A test places the character with a teleport, counts
 * NavigationCompleted, asks for a target and then steps frames through the fixture. The stepping
 * is needed because a path request waits in a queue until a frame ticks the path service; only a
 * target that is already close ends inside the call itself. Each test builds its own fixture, so
 * positions and counters are not carried from one to the next.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Dwellara.Characters;
using Dwellara.Characters.Movement;
using Dwellara.Home.Rooms;
using Dwellara.Tests.Game.GameData;
using Xunit;

namespace Dwellara.Tests.Characters;

[Collection(ConfigurationCollection.Name)]
public sealed class CharacterMovementTests
{
    [Fact]
    public void ToAPoint_TheCharacterWalksThereAroundTheFurniture_AndArrivesOnce()
    {
        using var f = new CharacterFixture();
        var movement = f.Local.Behaviour.Movement;
        var living = f.Home.Houses.GetCurrentHouse()!.GetRoom("LIVING_ROOM")!;
        Assert.True(f.Characters.Navigation.TryGetFloor("LIVING_ROOM", out var floor));
        // Start and end lie 0.1 inside opposite corners of the floor, so the walk has to cross the
        // whole room diagonally, with the furniture in between.
        var start = new Vector3(floor.MinX + 0.1f, living.GetRoomPointPosition().Y, floor.MinZ + 0.1f);
        var end = new Vector3(floor.MaxX - 0.1f, start.Y, floor.MaxZ - 0.1f);
        movement.Teleport(start);
        // A counter rather than a flag, so that a walk reported twice fails the test as well as
        // one not reported.
        var arrivals = 0;
        movement.NavigationCompleted += () => arrivals++;
        var chair = living.Decorations["CHAIR_0"].GetCorners();
        // Both bounds start from a real corner and grow over the others; starting from zero would
        // stretch the box to the world origin.
        var chairMin = chair[0];
        var chairMax = chair[0];
        foreach (var c in chair)
        {
            chairMin = Vector3.Min(chairMin, c);
            chairMax = Vector3.Max(chairMax, c);
        }
        // Guards the test itself: with a box of no width the inside check below could not become
        // true, and the walk would pass without proving anything.
        Assert.True(chairMax.X - chairMin.X > 0.2f);
        var throughChair = false;

        movement.GoToPosition(end);
        f.Run(30f, 1f / 30f, () =>
        {
            // Sampled after every frame. Height is ignored and the comparisons are strict, so
            // touching the edge of the box is allowed and only a position inside it counts.
            var p = movement.Position;
            if (p.X > chairMin.X && p.X < chairMax.X && p.Z > chairMin.Z && p.Z < chairMax.Z)
                throughChair = true;
        });

        Assert.Equal(1, arrivals);
        Assert.True(Vector3.Distance(end, movement.Position) < 0.05f, movement.Position.ToString());
        Assert.False(throughChair);
        Assert.Equal("LIVING_ROOM", movement.CurrentRoom);
    }

    [Theory]
    [InlineData("BEDROOM", "BATHROOM")]
    [InlineData("BATHROOM", "BEDROOM")]
    [InlineData("LIVING_ROOM", "BEDROOM")]
    [InlineData("BEDROOM", "LIVING_ROOM")]
    public void BetweenRooms_TheCharacterEndsInTheTargetRoom(string from, string to)
    {
        using var f = new CharacterFixture();
        var house = f.Home.Houses.GetCurrentHouse()!;
        var movement = f.Local.Behaviour.Movement;
        movement.Teleport(house.GetRoom(from)!.GetRoomPointPosition());
        // The teleport must update the current room without a frame, otherwise the walk would not
        // be known to start in the intended room.
        Assert.Equal(from, movement.CurrentRoom);
        var arrived = false;
        movement.NavigationCompleted += () => arrived = true;

        Assert.True(movement.GoToRoom(house.GetRoom(to)!));
        // Runs the full 40 seconds instead of stopping at the arrival, so the room checked below
        // is the one the character is still in afterwards.
        f.Run(40f);

        Assert.True(arrived);
        Assert.Equal(to, movement.CurrentRoom);
    }

    [Theory]
    [InlineData("LIVING_ROOM")]
    [InlineData("BEDROOM")]
    [InlineData("BATHROOM")]
    public void SeveralCharacters_SentAtOnceToEveryRoomOfBothStoreys_EachArriveInTheirRoom(string from)
    {
        using var f = new CharacterFixture();
        var house = f.Home.Houses.GetCurrentHouse()!;
        var rooms = house.GetRooms().Values.ToArray();
        // Guards the data: the point heights must show at least two levels, or the walks would not
        // cover the stairs between storeys.
        Assert.True(rooms.Select(r => r.GetRoomPointPosition().Y).Distinct().Count() >= 2, "the house has two storeys");
        var walkers = new List<(CharacterController Character, RoomController To, int[] Arrivals)>();
        // Two characters per room, made from the one template as the game makes them, all walking at the same time.
        foreach (var to in rooms.Concat(rooms))
        {
            var character = f.Characters.CreateCharacter("walker" + walkers.Count, f.WorldState)!;
            character.Initialize();
            // A one-element array, because the event handler and the tuple in the list must share
            // one counter; a plain int would be copied into the tuple and stay 0 there.
            var arrivals = new int[1];
            character.Behaviour.Movement.NavigationCompleted += () => arrivals[0]++;
            character.Behaviour.Movement.Teleport(house.GetRoom(from)!.GetRoomPointPosition());
            walkers.Add((character, to, arrivals));
        }
        // A separate loop, so that all walkers exist and stand on the same starting point before
        // the first is sent, and all requests are made before any frame runs.
        foreach (var (character, to, _) in walkers)
            Assert.True(character.Behaviour.Movement.GoToRoom(to));

        f.Run(40f);

        foreach (var (character, to, arrivals) in walkers)
        {
            var movement = character.Behaviour.Movement;
            Assert.Equal((1, false, true), (arrivals[0], movement.IsMoving, movement.TargetReached));
            Assert.Equal(to.Id, movement.CurrentRoom);
            Assert.Equal(to.GetRoomPointPosition().Y, movement.Position.Y, 3);
            // IsClose ignores height, so the storey is checked separately by the line above. The
            // second condition also accepts an end up to 0.3 from the target.
            Assert.True(CharacterMovementController.IsClose(movement.Position, movement.Target) || Vector3.Distance(movement.Position, movement.Target) < 0.3f,
                $"{to.Id}: at {movement.Position} for {movement.Target}");
        }
        // The test created these characters itself, so it also disposes them, before the fixture
        // goes.
        foreach (var (character, _, _) in walkers)
            character.Dispose();
    }

    [Theory]
    [InlineData(40f, 0f, 40f)]
    [InlineData(-30f, 0f, 2f)]
    [InlineData(0f, 3.15f, -20f)]
    public void APointOffEveryFloor_EndsTheWalkOnALaterFrame_Unreached_WhereTheCharacterStood(float x, float y, float z)
    {
        using var f = new CharacterFixture();
        var house = f.Home.Houses.GetCurrentHouse()!;
        var movement = f.Local.Behaviour.Movement;
        // Stops the behaviour, so that the completions counted below come from the test's own two
        // walks.
        f.Local.Behaviour.StopThinking();
        var start = house.GetRoom("LIVING_ROOM")!.GetRoomPointPosition();
        movement.Teleport(start);
        var arrivals = 0;
        movement.NavigationCompleted += () => arrivals++;

        movement.GoToPosition(new Vector3(x, y, z));
        // No frame has run yet: the failure is not reported from inside GoToPosition, and the
        // character already counts as moving while it waits for the answer.
        Assert.Equal(0, arrivals);
        Assert.True(movement.IsMoving);
        f.Run(5f);

        // A failed walk still raises the completion event once, so a listener has to read
        // TargetReached to tell failure from arrival.
        Assert.Equal((1, false, false), (arrivals, movement.IsMoving, movement.TargetReached));
        Assert.Equal(start, movement.Position);

        // The next reachable walk reports its arrival as reached again.
        movement.GoToPosition(start + new Vector3(1f, 0f, 0f));
        f.Run(5f);
        Assert.Equal((2, true), (arrivals, movement.TargetReached));
    }

    [Fact]
    public void TheRandomSpotOfEachRoom_IsOnThatRoomsOwnFloor_UpstairsToo()
    {
        using var f = new CharacterFixture();
        foreach (var room in f.Home.Houses.GetCurrentHouse()!.GetRooms().Values)
        {
            Assert.True(f.Characters.Navigation.TryGetFloor(room.Id, out var floor));
            // The spot is random, so one draw proves little; twenty are taken for each room.
            for (var i = 0; i < 20; i++)
            {
                Assert.True(room.TryGetRandomPositionInRoom(out var spot));
                Assert.Equal(room.GetRoomPointPosition().Y, spot.Y, 3);
                // Contains looks only at X and Z and could accept a spot on the wrong storey,
                // which is why the height is compared first.
                Assert.True(floor.Contains(spot.X, spot.Z), $"{room.Id}: {spot}");
                Assert.Equal(room.Id, f.Characters.Navigation.RoomAt(spot));
            }
        }
    }

    [Fact]
    public void ASecondTarget_BeforeTheFirstPathArrives_IsTheOnlyOneWalked()
    {
        using var f = new CharacterFixture();
        var house = f.Home.Houses.GetCurrentHouse()!;
        var movement = f.Local.Behaviour.Movement;
        movement.Teleport(house.GetRoom("BEDROOM")!.GetRoomPointPosition());
        f.Characters.Navigation.TryGetFloor("BEDROOM", out var bed);
        f.Characters.Navigation.TryGetFloor("BATHROOM", out var bath);
        // The bedroom's height is used for both points, so the test relies on the bathroom floor
        // lying at about the same level.
        var y = movement.Position.Y;
        var first = new Vector3(bed.MinX + 0.2f, y, bed.MinZ + 0.2f);
        var second = new Vector3((bath.MinX + bath.MaxX) / 2f, y, (bath.MinZ + bath.MaxZ) / 2f);
        var arrivals = 0;
        movement.NavigationCompleted += () => arrivals++;

        // No frame runs between the two calls, so the first request is still unanswered when the
        // second replaces it.
        movement.GoToPosition(first);
        movement.GoToPosition(second);
        f.Run(30f);

        // Had the abandoned request also been walked or reported, the count would be 2.
        Assert.Equal(1, arrivals);
        Assert.Equal("BATHROOM", movement.CurrentRoom);
        Assert.True(Vector3.Distance(second, movement.Position) < 0.3f);
    }

    [Theory]
    [InlineData(0.09f, 5f, true)]
    [InlineData(0.1f, 0f, false)]
    [InlineData(0f, -3f, true)]
    [InlineData(0.05f, 0f, true)]
    public void ATargetCountsAsReached_ByItsDistanceOnTheFloor_WhateverItsHeight(float across, float up, bool reached)
    {
        using var f = new CharacterFixture();
        var npc = f.Characters.GetNPC("CLERK")!;
        var arrivals = 0;
        npc.Movement.NavigationCompleted += () => arrivals++;
        npc.Movement.TeleportToPosition(new Vector3(1f, 0f, 1f), false);

        // The limit is exclusive and measured on the floor: 0.09 across and 5 up is close, while
        // 0.1 across at the same height is not.
        Assert.Equal(reached, CharacterMovementController.IsClose(new Vector3(1f, 0f, 1f), new Vector3(1f + across, up, 1f)));
        // The points are handed over directly, without a request to the path service, so an
        // arrival can be reported before this call returns.
        npc.Movement.MoveThroughPath(new[] { new Vector3(1f + across, up, 1f) });

        // Already there: it arrives at once, without a walk; otherwise only once the walk ends.
        Assert.Equal(reached ? 1 : 0, arrivals);
        Assert.Equal(reached, !npc.Movement.IsMoving);
        f.Run(1f);
        // One in both cases: a target reached at once is not reported again by later frames, and
        // the walk of 0.1 ends within the second.
        Assert.Equal(1, arrivals);
    }
}
