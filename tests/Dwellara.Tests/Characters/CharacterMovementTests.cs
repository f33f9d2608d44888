using System.Numerics;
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
        var start = new Vector3(floor.MinX + 0.1f, living.GetRoomPointPosition().Y, floor.MinZ + 0.1f);
        var end = new Vector3(floor.MaxX - 0.1f, start.Y, floor.MaxZ - 0.1f);
        movement.Teleport(start);
        var arrivals = 0;
        movement.NavigationCompleted += () => arrivals++;
        var chair = living.Decorations["CHAIR_0"].GetCorners();
        var chairMin = chair[0];
        var chairMax = chair[0];
        foreach (var c in chair)
        {
            chairMin = Vector3.Min(chairMin, c);
            chairMax = Vector3.Max(chairMax, c);
        }
        Assert.True(chairMax.X - chairMin.X > 0.2f);
        var throughChair = false;

        movement.GoToPosition(end);
        f.Run(30f, 1f / 30f, () =>
        {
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
        Assert.Equal(from, movement.CurrentRoom);
        var arrived = false;
        movement.NavigationCompleted += () => arrived = true;

        Assert.True(movement.GoToRoom(house.GetRoom(to)!));
        f.Run(40f);

        Assert.True(arrived);
        Assert.Equal(to, movement.CurrentRoom);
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
        var y = movement.Position.Y;
        var first = new Vector3(bed.MinX + 0.2f, y, bed.MinZ + 0.2f);
        var second = new Vector3((bath.MinX + bath.MaxX) / 2f, y, (bath.MinZ + bath.MaxZ) / 2f);
        var arrivals = 0;
        movement.NavigationCompleted += () => arrivals++;

        movement.GoToPosition(first);
        movement.GoToPosition(second);
        f.Run(30f);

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

        Assert.Equal(reached, Dwellara.Characters.Movement.CharacterMovementController.IsClose(new Vector3(1f, 0f, 1f), new Vector3(1f + across, up, 1f)));
        npc.Movement.MoveThroughPath(new[] { new Vector3(1f + across, up, 1f) });

        // Already there: it arrives at once, without a walk; otherwise only once the walk ends.
        Assert.Equal(reached ? 1 : 0, arrivals);
        Assert.Equal(reached, !npc.Movement.IsMoving);
        f.Run(1f);
        Assert.Equal(1, arrivals);
    }
}
