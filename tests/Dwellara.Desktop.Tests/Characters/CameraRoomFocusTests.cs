using System;
using System.IO;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Time;
using Dwellara.Home.Houses;
using Dwellara.Home.Rooms;
using Xunit;

namespace Dwellara.Desktop.Tests.Characters;

/// <summary>
/// The real game headless on the manual clock: after a player's drag the street camera's middle ray still meets the
/// room in the middle of the screen, so the character goes to that room and not to a random one.
/// </summary>
[Collection(DesktopRunCollection.Name)]
public sealed class CameraRoomFocusTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-room-focus-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _console = new();

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    /// <summary>The room the game camera's middle ray meets, without the house's fallback to a random room; null when it meets none.</summary>
    public static string? RoomHit()
    {
        if (RenderWorld.Of(Dwellara.Engine.Hosting.EngineLoop.Current).MainCamera?.transform is not { } camera)
            return null;
        return Dwellara.Engine.Physics.Physics.Raycast(camera.position, camera.forward, out var hit, HouseSystem.RoomQueryDistance, LayerMask.GetMask("Room"))
               && hit.collider?.GetComponentInParent<RoomViewData>() is { roomId: { } id }
            ? id
            : null;
    }

    // The bedroom is the upper storey's left room, the bathroom its right one; the middle of the screen starts over the
    // bedroom. A finger moving right pulls the house right, so the screen's middle goes to the room on the left.
    [Theory]
    [InlineData(540, 960, "200 0", "BEDROOM")]
    [InlineData(540, 960, "-150 0", "BATHROOM")]
    [InlineData(540, 960, "-300 0", "BATHROOM")]
    [InlineData(540, 960, "0 250", "BEDROOM")]
    [InlineData(540, 960, "0 -250", "BEDROOM")]
    [InlineData(540, 960, "-250 -250", "BATHROOM")]
    [InlineData(1280, 720, "300 0", "BEDROOM")]
    [InlineData(1280, 720, "-300 0", "BATHROOM")]
    [InlineData(1280, 720, "0 -200", "BEDROOM")]
    [InlineData(1280, 720, "200 200", "BEDROOM")]
    public void AfterADrag_TheCameraStillLooksIntoARoom_TheOneInTheMiddleOfTheScreen(int width, int height, string by, string room)
    {
        CareerSave.Make(_data, clock: new ManualClock());
        using var game = InProcessScript.Start(_data, _console, clock: new ManualClock());
        ScreenState.Of(game.Engine).SetSize(width, height);
        InProcessScript.Run(game, "wait-interactable MainMenu.Settings 3000\nwait 1", width, height).AssertFinished(_console.ToString());
        Assert.Equal("BEDROOM", RoomHit());

        InProcessScript.Run(game, $"drag @{width / 2},{height / 2} {by}\nwait 3", width, height).AssertFinished(_console.ToString());

        var camera = RenderWorld.Of(game.Engine).MainCamera!.transform;
        Assert.True(RoomHit() == room, $"the middle ray from {camera.position} meets {RoomHit() ?? "no room"}, not {room}");
        Assert.Equal(room, HeadlessGame.Resolve<HouseSystem>().GetRoomOnCameraFocus());
    }
}
