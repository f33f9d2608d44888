using System;
using System.IO;
using System.Linq;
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
        const string UiParts = " RoomEditorMenu.Panel RoomEditorMenu.Top RoomEditorMenu.Tabs";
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
            "screenshot " + ShotOf("opened") + UiParts,
            "tap " + Item(Painting),
            "wait 0.5",
            "tap RoomEditorMenu.Placement.Ok",
            "wait 0.8",
            "screenshot " + ShotOf("painting") + UiParts,
            "tap RoomEditorMenu.Tab.WALL",
            "wait 1",
            "screenshot " + ShotOf("walls-tab") + " RoomEditorMenu.Tab.WALL RoomEditorMenu.Tab.FURNITURE " + Item(Wall) + " " + Item(Floor),
            "tap " + Item(Wall),
            "wait 0.5",
            "tap RoomEditorMenu.Tab.FLOOR",
            "wait 1",
            "tap " + Item(Floor),
            "wait 0.8",
            "screenshot " + ShotOf("covered") + UiParts,
            "tap RoomEditorMenu.Tab.FURNITURE",
            "wait 1",
            "tap " + Item("KITCHEN_COZY_TABLE"),
            "wait 0.5",
            // D moves it two cells right of the chair, W pushes it back against the back wall.
            "key d", "wait 0.1", "key d", "wait 0.1",
            "key w", "wait 0.1", "key w", "wait 0.1", "key w", "wait 0.1", "key w", "wait 0.1", "key w", "wait 0.3",
            "tap RoomEditorMenu.Placement.Ok",
            "wait 0.8",
            "screenshot " + ShotOf("shadow") + UiParts,
            "tap RoomEditorMenu.Close",
            "wait-interactable MainMenu.RoomEditor",
            "wait 1.5",
            "screenshot " + ShotOf("home"));

        var opened = World.Read(ShotOf("opened"));
        var painting = World.Read(ShotOf("painting"));
        var wallsTab = PngImage.Read(ShotOf("walls-tab"));
        var covered = World.Read(ShotOf("covered"));
        var shadow = World.Read(ShotOf("shadow"));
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

    /// <summary>The share of the portrait default's world view a window shows (a wide one shows the room smaller).</summary>
    private static double Scale(int width, int height) => width > height ? 0.2 : 1.0;

    /// <summary>A screenshot with the editor's own panels, whose pixels the counts leave out: what shows of the world.</summary>
    private sealed record World(PngImage Image, (float X, float Y, float W, float H)[] Ui)
    {
        public static World Read(string shot) =>
            new(PngImage.Read(shot), ShotElements.Rects(shot).Values.Where(r => r is not null).Select(r => r!.Value).ToArray());

        public bool IsUi(int x, int y) => Ui.Any(r => x >= r.X && x < r.X + r.W && y >= r.Y && y < r.Y + r.H);
    }

    private static int Count(World world, Color colour)
    {
        var n = 0;
        for (var y = 0; y < world.Image.Height; y++)
            for (var x = 0; x < world.Image.Width; x++)
                if (PixelCount.IsNear(world.Image[x, y], colour) && !world.IsUi(x, y))
                    n++;
        return n;
    }
}
