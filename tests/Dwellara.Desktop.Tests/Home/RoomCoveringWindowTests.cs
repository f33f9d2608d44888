using System;
using System.IO;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Mathematics;
using Dwellara.Home.Decorations;
using Dwellara.Home.World;
using Dwellara.Screens.RoomEditor;
using Dwellara.UI;
using Xunit;

namespace Dwellara.Desktop.Tests.Home;

/// <summary>
/// The room editor in the real window over a career save that owns a painting and a floor and a wall covering
/// bought in the shop: the painting hangs on the living room's back wall, the Walls and Floors tabs put the
/// coverings on the room, and a table pushed against the back wall casts its shadow there.
/// </summary>
[Collection(DesktopRunCollection.Name)]
public sealed class RoomCoveringWindowTests : IDisposable
{
    public const string Painting = "KITCHEN_COZY_PAINTING";
    public const string Floor = "KITCHEN_COZY_FLOOR";
    public const string Wall = "KITCHEN_COZY_WALL";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dwellara-coverings-" + Guid.NewGuid().ToString("N"));

    /// <summary>Copies of the last run's pictures stay here to be looked at.</summary>
    public static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "dwellara-coverings-shots");

    public void Dispose()
    {
        if (!Directory.Exists(_folder))
            return;
        try
        {
            Directory.CreateDirectory(ShotFolder);
            foreach (var shot in Directory.GetFiles(_folder, "*.png"))
                File.Copy(shot, Path.Combine(ShotFolder, Path.GetFileName(shot)), overwrite: true);
        }
        catch (IOException)
        {
        }
        Directory.Delete(_folder, recursive: true);
    }

    private string Shot(string name) => Path.Combine(_folder, name + ".png");

    private static string Item(string staticId) => DecorationEditorButtonWidget.NamePrefix + staticId;

    private void Run(int width, int height, params string[] lines)
    {
        var data = Path.Combine(_folder, "data");
        CareerSave.Make(data, "KITCHEN", container =>
        {
            var decorations = (DecorationSystem)container.TryResolve(typeof(DecorationSystem))!;
            foreach (var id in new[] { Painting, Floor, Wall })
                Assert.True(decorations.AddDecoration(id), id);
            return 0;
        });
        var script = Path.Combine(_folder, "coverings.script");
        File.WriteAllLines(script, lines);
        var result = DesktopProcess.Run(new[]
        {
            "--dev", "--script", script, "--size", $"{width}x{height}", "--data", data, "--culture", "en-US",
        }, TimeSpan.FromMinutes(3));
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
    }

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void APaintingHangsOnTheLivingRoomWall_TheTabsPutTheBoughtCoveringsOn_AndATableAgainstTheWallCastsItsShadow(int width, int height)
    {
        var suffix = "-" + width + "x" + height;
        string ShotOf(string name) => Shot(name + suffix);
        Run(width, height,
            "wait-exists " + UiNames.UISystem + " 3000",
            "wait-interactable MainMenu.RoomEditor 3000",
            "wait 1",
            "tap MainMenu.RoomEditor",
            "wait-interactable RoomEditorMenu.Close",
            "wait 1",
            // The editor opens on the bedroom in view; the living room is the one before it.
            "tap RoomEditorMenu.PreviousRoom",
            "wait 1.5",
            "screenshot " + ShotOf("opened"),
            "tap " + Item(Painting),
            "wait 0.5",
            "tap RoomEditorMenu.Placement.Ok",
            "wait 0.8",
            "screenshot " + ShotOf("painting"),
            "tap RoomEditorMenu.Tab.WALL",
            "wait 1",
            "screenshot " + ShotOf("walls-tab") + " RoomEditorMenu.Tab.WALL RoomEditorMenu.Tab.FURNITURE " + Item(Wall) + " " + Item(Floor),
            "tap " + Item(Wall),
            "wait 0.5",
            "tap RoomEditorMenu.Tab.FLOOR",
            "wait 1",
            "tap " + Item(Floor),
            "wait 0.8",
            "screenshot " + ShotOf("covered"),
            "tap RoomEditorMenu.Tab.FURNITURE",
            "wait 1",
            "tap " + Item("KITCHEN_COZY_TABLE"),
            "wait 0.5",
            // D moves it two cells right of the chair, W pushes it back against the back wall.
            "key d", "wait 0.1", "key d", "wait 0.1",
            "key w", "wait 0.1", "key w", "wait 0.1", "key w", "wait 0.1", "key w", "wait 0.1", "key w", "wait 0.3",
            "tap RoomEditorMenu.Placement.Ok",
            "wait 0.8",
            "screenshot " + ShotOf("shadow"),
            "tap RoomEditorMenu.Close",
            "wait-interactable MainMenu.RoomEditor",
            "wait 1.5",
            "screenshot " + ShotOf("home"));

        var opened = PngImage.Read(ShotOf("opened"));
        var painting = PngImage.Read(ShotOf("painting"));
        var wallsTab = PngImage.Read(ShotOf("walls-tab"));
        var covered = PngImage.Read(ShotOf("covered"));
        var shadow = PngImage.Read(ShotOf("shadow"));
        var canvas = HomePalette.FurnitureOf("WALL_DECO");
        var floor = HomePalette.FloorPatternOf(Floor).Bright;
        var wall = HomePalette.WallPatternOf(Wall).Wall;
        var back = HomePalette.WallPatternOf(Wall).BackWall;
        var s = DecorationViewData.ShadowColor;
        var shade = new Color(floor.r + (s.r - floor.r) * s.a, floor.g + (s.g - floor.g) * s.a, floor.b + (s.b - floor.b) * s.a);
        var figures = $"canvas {Count(opened, canvas)} -> {Count(painting, canvas)}; floor {Count(painting, floor)} -> {Count(covered, floor)}; "
            + $"walls {Count(painting, wall) + Count(painting, back)} -> {Count(covered, wall) + Count(covered, back)}; "
            + $"shadow {Count(covered, shade)} -> {Count(shadow, shade)}";

        // The painting hangs in the room: its canvas shows where none was.
        Assert.True(Count(painting, canvas) - Count(opened, canvas) > 300 * Scale(width, height), figures);
        // The Walls tab is the selected one and lists the wall covering, not the floor.
        var rects = ShotElements.Rects(ShotOf("walls-tab"));
        Assert.NotNull(rects[Item(Wall)]);
        Assert.Null(rects[Item(Floor)]);
        Assert.True(ShotElements.Pixels(wallsTab, rects["RoomEditorMenu.Tab.WALL"]!.Value, Dwellara.UI.Look.UiTheme.Accent, 12)
            > ShotElements.Pixels(wallsTab, rects["RoomEditorMenu.Tab.FURNITURE"]!.Value, Dwellara.UI.Look.UiTheme.Accent, 12) + 200, figures);
        // The bought floor and walls cover the room.
        Assert.True(Count(painting, floor) < 50 && Count(covered, floor) > 4000 * Scale(width, height), figures);
        Assert.True(Count(covered, wall) + Count(covered, back) > 4000 * Scale(width, height)
            && Count(painting, wall) + Count(painting, back) < 50, figures);
        // The table against the back wall casts its shadow on the floor there.
        Assert.True(Count(shadow, shade) > 80 * Scale(width, height) && Count(covered, shade) < 20, figures);
    }

    /// <summary>Pixel counts grow with the window's area against the portrait default.</summary>
    private static double Scale(int width, int height) => Math.Min(1.0, width * height / (540.0 * 960.0));

    private static int Count(PngImage image, Color colour)
    {
        var n = 0;
        // The world above the editor's panel.
        for (var y = 0; y < image.Height * 2 / 3; y++)
            for (var x = 0; x < image.Width; x++)
                if (PixelCount.IsNear(image[x, y], colour))
                    n++;
        return n;
    }
}
