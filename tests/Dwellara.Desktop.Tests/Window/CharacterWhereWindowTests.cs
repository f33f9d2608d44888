/*
 * Plays the real game in a window until the player's character stands still in view, then compares
 * what the game says of it with a saved picture. Each test makes a career save, runs a script of
 * window commands and has Watch called from the per-frame callback. Watch fills a Seen, sets the
 * time scale to zero and creates an object named Mark, which the script waits for before its
 * screenshot. Afterwards the test checks the rooms or the distance to the stand, and
 * AssertTorsoSeen looks for the torso's colour in the PNG.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Dwellara.Characters;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Time;
using Dwellara.Game.Ports;
using Dwellara.Home.Houses;
using Xunit;

namespace Dwellara.Desktop.Tests.Window;

/// <summary>
/// The player's character in the real game's window: it lives in the room the camera shows, and in the shop street it
/// stands at a stand; each time its top is seen where the game puts it.
/// </summary>
[Collection(DesktopRunCollection.Name)]
public sealed class CharacterWhereWindowTests : IDisposable
{
    /// <summary>
    /// Shared by Watch, which creates an object of this name, and the scripts, which wait for it; a
    /// different name on either side would leave the script waiting.
    /// </summary>
    private const string Mark = "CharacterSeenMark";

    /// <summary>The pictures stay here to be looked at.</summary>
    public static readonly string Shots = Path.Combine(Path.GetTempPath(), "dwellara-character-where");

    /// <summary>
    /// xUnit makes a new instance for each theory case, so each run has a save folder of its own,
    /// which Dispose removes.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-character-where-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    // What the game said when it stood still for the picture.
    private sealed class Seen
    {
        /// <summary>
        /// Null until Watch has taken its figures, so it also serves as the flag that stops Watch
        /// from taking them again.
        /// </summary>
        public string? Room;
        public string? CharacterRoom;
        /// <summary>
        /// In pixels with y counted up from the bottom, unlike RoomOnShot and the PNG's rows;
        /// whoever compares them has to flip y with the picture's height.
        /// </summary>
        public Vector3 Screen;
        public Color Torso;
        /// <summary>
        /// Every "less than" comparison with NaN is false, so a run in which no stand was measured
        /// fails the street test's distance check instead of passing with a zero.
        /// </summary>
        public float ToStand = float.NaN;
        public string? RoomBeforeDrag;
        // The shown room's box on the picture (x, y from the top, width, height).
        public (float X, float Y, float W, float H) RoomOnShot;
    }

    private static T Resolve<T>() where T : class => HeadlessGame.Resolve<T>();

    // The room the game camera's middle ray meets, without the house's fallback to a random room; null when it meets none.
    private static string? RoomHit()
    {
        if (RenderWorld.Of(Dwellara.Engine.Hosting.EngineLoop.Current).MainCamera?.transform is not { } camera)
            return null;
        // The mask lets the ray meet only colliders on the Room layer, so things on other layers
        // in front do not stop it. The RoomViewData may sit on a parent of the collider that was
        // hit; without one, or with a null roomId, the result is null.
        return Dwellara.Engine.Physics.Physics.Raycast(camera.position, camera.forward, out var hit, HouseSystem.RoomQueryDistance, LayerMask.GetMask("Room"))
               && hit.collider?.GetComponentInParent<Dwellara.Home.Rooms.RoomViewData>() is { roomId: { } id }
            ? id
            : null;
    }

    /// <summary>
    /// Searches the character's view tree with an explicit stack. Visuals must not be null here,
    /// which Watch checks before it calls this; a node named TORSO without a skinned renderer does
    /// not end the search.
    /// </summary>
    private static Renderer? TorsoOf(CharacterController local)
    {
        var stack = new Stack<Transform>();
        stack.Push(local.View.GetViewData()!.Visuals!.transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (t.name == "TORSO" && t.GetComponent<SkinnedMeshRenderer>() is { } r)
                return r;
            for (var i = 0; i < t.childCount; i++)
                stack.Push(t.GetChild(i));
        }
        return null;
    }

    // Freezes the game once the character stands still, shown, with its top well inside the picture, and the test's condition holds.
    private static void Watch(Seen seen, int width, int height, Func<CharacterController, bool> ready)
    {
        // Later frames return here once Room is set, so the figures stay those of the moment the
        // game was stopped and no second mark is made.
        if (seen.Room is not null || CareerSave.Hub() is not { IsCareerInitialized: true })
            return;
        var local = Resolve<CharacterSystem>().LocalCharacter;
        var houses = Resolve<HouseSystem>();
        if (local is null)
            return;
        var movement = local.Behaviour.Movement;
        // The test's own condition comes last, so it is only asked about a character that is
        // standing still and shown.
        if (movement.IsMoving || movement.IsTurning || local.View.GetViewData()!.Visuals is not { activeSelf: true } || !ready(local))
            return;
        if (TorsoOf(local) is not { } torso || RenderWorld.Of(Dwellara.Engine.Hosting.EngineLoop.Current).MainCamera is not { } camera)
            return;
        var screen = camera.WorldToScreenPoint(torso.bounds.center);
        // Keeps the torso off the edges, with y counted from the bottom: at 540x960, x must lie in
        // 54 to 486 and y in 288 to 768. Outside that nothing is recorded and the next frame tries
        // again.
        if (screen.X < width * 0.1f || screen.X > width * 0.9f || screen.Y < height * 0.3f || screen.Y > height * 0.8f)
            return;
        // A text instead of null when the ray meets no room, because a null Room would make Watch
        // start over on the next frame.
        seen.Room = RoomHit() ?? "(no room in the middle)";
        if (Resolve<HouseSystem>().GetCurrentHouse()?.GetRoomViewData(seen.Room)?.GetComponent<Dwellara.Engine.Physics.BoxCollider>() is { } volume)
            seen.RoomOnShot = OnShot(camera, volume.bounds, height);
        seen.CharacterRoom = movement.CurrentRoom;
        seen.Screen = screen;
        seen.Torso = torso.sharedMaterial!.color;
        if (local.Behaviour.Shop.CurrentDisplay?.GetInteractPoint() is { } stand)
            seen.ToStand = Vector3.Distance(stand.position, movement.Position);
        // The game is stopped so that the character keeps its place while the script takes the
        // picture. The mark comes after all the figures, since it is what lets the script go on.
        Dwellara.Engine.Time.Time.timeScale = 0f;
        _ = new GameObject(Mark);
    }

    // The box's corners on the picture, as the rectangle around them.
    private static (float X, float Y, float W, float H) OnShot(Camera camera, Bounds box, int height)
    {
        // The extremes are swapped at the start, so the first corner replaces all four. The
        // rectangle is not clipped to the picture: a room reaching past the left edge gives a
        // negative X.
        var (minX, minY, maxX, maxY) = (float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            // The three low bits of i choose the minimum or maximum on each axis, which gives the
            // eight corners: i = 5 is binary 101, so maximum X, minimum Y, maximum Z.
            var corner = new Vector3((i & 1) == 0 ? box.min.X : box.max.X, (i & 2) == 0 ? box.min.Y : box.max.Y, (i & 4) == 0 ? box.min.Z : box.max.Z);
            var p = camera.WorldToScreenPoint(corner);
            (minX, maxX) = (MathF.Min(minX, p.X), MathF.Max(maxX, p.X));
            (minY, maxY) = (MathF.Min(minY, height - p.Y), MathF.Max(maxY, height - p.Y));
        }
        return (minX, minY, maxX - minX, maxY - minY);
    }

    private static void AssertTorsoSeen(string shot, Seen seen)
    {
        var image = PngImage.Read(shot);
        // Turns the bottom-based y into a row counted from the top: in a picture 960 high, a y of
        // 400.7 becomes row 960 - 1 - 400 = 559.
        var (x, y) = ((int)MathF.Floor(seen.Screen.X), image.Height - 1 - (int)MathF.Floor(seen.Screen.Y));
        var expected = ((int)MathF.Round(seen.Torso.r * 255f), (int)MathF.Round(seen.Torso.g * 255f), (int)MathF.Round(seen.Torso.b * 255f));
        // The lit top is a shade of its colour: near it, within a few pixels of the middle (a stand's price label is
        // drawn over whatever stands before it).
        var best = int.MaxValue;
        // Searches 9 columns by 21 rows and keeps the smallest sum of the three channel
        // differences; clamping repeats edge pixels rather than reading outside the image.
        for (var dy = -10; dy <= 10; dy++)
            for (var dx = -4; dx <= 4; dx++)
            {
                var p = image[Math.Clamp(x + dx, 0, image.Width - 1), Math.Clamp(y + dy, 0, image.Height - 1)];
                best = Math.Min(best, Math.Abs(p.R - expected.Item1) + Math.Abs(p.G - expected.Item2) + Math.Abs(p.B - expected.Item3));
            }
        // The 90 is shared by the three channels: a shade 30 darker in each just passes, 31 darker
        // in each does not.
        Assert.True(best <= 90, $"no top of colour {expected} near ({x}, {y}) in {shot}: nearest is {best} off");
    }

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void TheCharacterLivesInTheRoomTheCameraShows(int width, int height)
    {
        CareerSave.Make(_data, clock: new ManualClock());
        DesktopProcess.WithoutBanner(_data);
        Directory.CreateDirectory(Shots);
        var shot = Path.Combine(Shots, $"room-{width}x{height}.png");
        var seen = new Seen();
        var result = InProcessWindow.Run(new[] { "--dev", "--size", $"{width}x{height}", "--data", _data, "--culture", "en-US" }, new[]
        {
            "wait-interactable MainMenu.Settings 3000",
            "timescale 20",
            "wait-exists " + Mark + " 3000",
            "screenshot " + shot,
        }, new ManualClock(ManualClock.DefaultStartUtc + TimeSpan.FromMinutes(1)), everyFrame: () =>
        {
            // The scale rises above 1 only at the script's "timescale 20", after the main screen
            // has answered, so Watch cannot stop the game earlier. The condition then waits for
            // the character's room and the camera's to agree.
            if (Time.timeScale > 1f)
                Watch(seen, width, height, local => local.Behaviour.Movement.CurrentRoom is { } room && room == RoomHit());
        });

        // Checked before the rooms: if Watch never took its figures, both rooms are null and would
        // compare as equal.
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        Assert.Equal(seen.Room, seen.CharacterRoom);
        AssertTorsoSeen(shot, seen);
    }

    // The middle of the screen starts over the bedroom, the upper storey's left room; a finger dragged to the left
    // brings the bathroom, its right one, to the middle.
    [WindowTheory]
    [InlineData(540, 960, -200)]
    [InlineData(1280, 720, -300)]
    public void AfterADragToAnotherRoom_TheCharacterWalksIntoTheRoomShown(int width, int height, int dragX)
    {
        CareerSave.Make(_data, clock: new ManualClock());
        DesktopProcess.WithoutBanner(_data);
        Directory.CreateDirectory(Shots);
        var shot = Path.Combine(Shots, $"dragged-room-{width}x{height}.png");
        var seen = new Seen();
        // The finger goes down at half the width and three fifths of the height: at 540x960 that
        // is 270,576, moved by -200. The drag runs at normal speed, with a wait on either side,
        // before the scale is raised.
        var result = InProcessWindow.Run(new[] { "--dev", "--size", $"{width}x{height}", "--data", _data, "--culture", "en-US" }, new[]
        {
            "wait-interactable MainMenu.Settings 3000",
            "wait 1",
            $"drag @{width / 2},{height * 3 / 5} {dragX} 0",
            "wait 1",
            "timescale 20",
            "wait-exists " + Mark + " 3000",
            "screenshot " + shot,
        }, new ManualClock(ManualClock.DefaultStartUtc + TimeSpan.FromMinutes(1)), everyFrame: () =>
        {
            // Keeps the first room the ray meets and tries again each frame until there is one.
            // The script waits for the main screen and another second before it drags, which
            // leaves time for this.
            if (seen.RoomBeforeDrag is null && CareerSave.Hub() is { IsCareerInitialized: true } && Time.timeScale <= 1f)
                seen.RoomBeforeDrag = RoomHit();
            // Agreement alone is not enough here, as the character and the camera could also agree
            // on the bedroom; naming the bathroom makes Watch wait until the character has
            // followed the drag.
            if (Time.timeScale > 1f)
                Watch(seen, width, height, local => local.Behaviour.Movement.CurrentRoom is { } room && room == RoomHit() && room == "BATHROOM");
        });

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        Assert.Equal("BEDROOM", seen.RoomBeforeDrag);
        Assert.Equal("BATHROOM", seen.Room);
        Assert.Equal(seen.Room, seen.CharacterRoom);
        AssertTorsoSeen(shot, seen);
        // On the picture the character's top lies in the bathroom's box, and its colour shows there.
        var box = seen.RoomOnShot;
        // Flipped to count from the top, as RoomOnShot does, so the two can be compared directly.
        var top = (seen.Screen.X, height - seen.Screen.Y);
        Assert.True(top.X >= box.X && top.X <= box.X + box.W && top.Item2 >= box.Y && top.Item2 <= box.Y + box.H,
            $"the character's top at {top} is outside the bathroom's box {box} in {shot}");
        var torso = ((int)MathF.Round(seen.Torso.r * 255f), (int)MathF.Round(seen.Torso.g * 255f), (int)MathF.Round(seen.Torso.b * 255f));
        // Counts over the whole box with the same tolerance of 90 as AssertTorsoSeen; asking for
        // 15 pixels means that one chance match is not enough.
        var inRoom = ShotRegions.Count(PngImage.Read(shot), box,
            p => Math.Abs(p.R - torso.Item1) + Math.Abs(p.G - torso.Item2) + Math.Abs(p.B - torso.Item3) <= 90);
        Assert.True(inRoom >= 15, $"{inRoom} pixels of the top's colour {torso} in the bathroom's box {box} in {shot}");
    }

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void InTheShopStreet_TheCharacterStandsAtAStand(int width, int height)
    {
        CareerSave.Make(_data, clock: new ManualClock());
        DesktopProcess.WithoutBanner(_data);
        Directory.CreateDirectory(Shots);
        var shot = Path.Combine(Shots, $"street-{width}x{height}.png");
        var seen = new Seen();
        // Watch runs on every frame here, without the time scale guard of the room tests. Its
        // condition does that work: it holds only in shop mode, with the travel over and the
        // character's state machine in LookAtDisplay.
        var result = InProcessWindow.Run(new[] { "--dev", "--size", $"{width}x{height}", "--data", _data, "--culture", "en-US" }, new[]
        {
            "wait-interactable MainMenu.FurnitureShop 3000",
            "wait 1",
            "tap MainMenu.FurnitureShop",
            "wait-interactable " + Dwellara.UI.UiNames.DecorationShopTravelBack + " 600",
            "timescale 5",
            "wait-exists " + Mark + " 20000",
            "screenshot " + shot,
        }, new ManualClock(ManualClock.DefaultStartUtc + TimeSpan.FromMinutes(1)), everyFrame: () => Watch(seen, width, height,
            local => CareerSave.Hub() is { CurrentMode: eGameMode.SHOP, IsTraveling: false }
                     && local.Behaviour.FSM.CurrentStateName == "LookAtDisplay"));

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        Assert.True(seen.ToStand < 0.05f, $"{seen.ToStand} from the stand's point");
        AssertTorsoSeen(shot, seen);
    }
}
