using System;
using System.Collections.Generic;
using System.IO;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Mathematics;
using Dwellara.Home.RoomEditor;
using Dwellara.Home.World;
using Dwellara.Screens.Main;
using Dwellara.UI;
using Xunit;

namespace Dwellara.Desktop.Tests.Home;

/// <summary>
/// The real game in the window, from a save whose character has a career: the room editor over the room in view, its
/// grid lines, a piece taken from storage with the mouse, highlighted and dragged, and the house view back on leaving.
/// </summary>
[Collection(DesktopRunCollection.Name)]
public sealed class RoomEditorWindowTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;

    // The world shows between the room arrows and the editor's panel.
    private const int WorldTop = 100;
    private const int WorldBottom = 620;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dwellara-room-editor-" + Guid.NewGuid().ToString("N"));

    /// <summary>Copies of the last run's pictures stay here to be looked at.</summary>
    public static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "dwellara-room-editor-shots");

    public void Dispose()
    {
        if (!Directory.Exists(_folder))
            return;
        // The run's own pictures are read from its own folder (runs side by side cannot mix them up); copies are kept.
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

    private string Data => Path.Combine(_folder, "data");

    private string Shot(string name) => Path.Combine(_folder, name + ".png");

    private DesktopProcess.Result RunScript(params string[] lines)
    {
        CareerSave.Make(Data);
        var script = Path.Combine(_folder, "editor.script");
        File.WriteAllLines(script, lines);
        var result = DesktopProcess.Run(new[]
        {
            "--dev", "--script", script, "--size", $"{Width}x{Height}", "--data", Data, "--culture", "en-US",
        }, TimeSpan.FromMinutes(3));
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        return result;
    }

    [WindowFact]
    public void EOnTheMainScreen_EditsTheRoomInView_WithItsGridLines_AndAStoredPieceIsTakenOutHighlightedAndDraggedWithTheMouse()
    {
        RunScript(
            "wait-exists " + UiNames.UISystem + " 3000",
            "wait 1",
            "screenshot " + Shot("main"),
            "key e",
            "wait-interactable RoomEditorMenu.Close",
            "wait 1.5",
            "screenshot " + Shot("editor"),
            // The zoom is locked while editing.
            "wheel -3",
            "wait 1",
            "screenshot " + Shot("wheeled"),
            // The first stored piece comes out onto the middle of the floor, selected.
            "tap " + Dwellara.Screens.RoomEditor.DecorationEditorButtonWidget.NamePrefix + "KITCHEN_COZY_TABLE",
            "wait 0.5",
            "screenshot " + Shot("selected"),
            "drag @270,425 120 0 12",
            "wait 0.5",
            "screenshot " + Shot("dragged"),
            "tap RoomEditorMenu.Placement.Ok",
            "wait 0.5",
            "screenshot " + Shot("committed"),
            // A click on the bed in the room selects it; Escape first drops the selection, then leaves.
            "drag @365,400 0 0 1",
            "wait 0.5",
            "screenshot " + Shot("bed"),
            "key escape",
            "wait 0.5",
            "screenshot " + Shot("dropped"),
            "tap RoomEditorMenu.Close",
            "wait-interactable MainMenu.RoomEditor",
            "wait 1.5",
            "screenshot " + Shot("left"),
            "wheel -3",
            "wait 1",
            "screenshot " + Shot("left-wheeled"));

        var main = PngImage.Read(Shot("main"));
        var editor = PngImage.Read(Shot("editor"));
        var wheeled = PngImage.Read(Shot("wheeled"));
        var selected = PngImage.Read(Shot("selected"));
        var dragged = PngImage.Read(Shot("dragged"));
        var committed = PngImage.Read(Shot("committed"));
        var bed = PngImage.Read(Shot("bed"));
        var dropped = PngImage.Read(Shot("dropped"));
        var left = PngImage.Read(Shot("left"));
        var leftWheeled = PngImage.Read(Shot("left-wheeled"));
        var lines = HomePalette.GridLine;
        var highlight = RoomEditorMaterialLibrary.SelectedColor;
        var figures = $"lines main {CountInWorld(main, lines)} editor {CountInWorld(editor, lines)} left {CountInWorld(left, lines)}; "
            + $"kept wheel {Kept(editor, wheeled, lines):P1} drag {Kept(selected, dragged, lines):P1}; highlight editor {CountInWorld(editor, highlight)} "
            + $"selected {CountInWorld(selected, highlight)} committed {CountInWorld(committed, highlight)}; centroids {Centroid(selected, highlight)} "
            + $"{Centroid(dragged, highlight)}; changed enter {Changed(main, editor):P1} left wheel {Changed(left, leftWheeled):P1}; "
            + $"bar {Count(left, MainMenu.BarColor, WorldBottom, Height)}; bed {CountInWorld(bed, highlight)} {Centroid(bed, highlight)} "
            + $"dropped {CountInWorld(dropped, highlight)}; status slot main {Count(main, Dwellara.UI.Frame.DwellaraHeader.StatusColor, 0, WorldTop)} "
            + $"left {Count(left, Dwellara.UI.Frame.DwellaraHeader.StatusColor, 0, WorldTop)}";

        // The grid lines show only in the editor, and the camera has moved to the room.
        // The main screen's white captions are the only plain white there: a tenth of the lines' at most.
        Assert.True(CountInWorld(editor, lines) > 5000, figures);
        Assert.True(CountInWorld(main, lines) * 10 < CountInWorld(editor, lines), figures);
        Assert.True(Changed(main, editor) > 0.2, figures);
        // The wheel leaves the locked camera where it is: the lines stay on the same pixels.
        Assert.True(Kept(editor, wheeled, lines) > 0.9, figures);

        // The piece out of storage is drawn in the highlight; none was before.
        Assert.True(CountInWorld(editor, highlight) < 50, figures);
        Assert.True(CountInWorld(selected, highlight) > 2000, figures);
        // A mouse drag moves the piece to the right, whole cells, and not the camera.
        var (before, _) = Centroid(selected, highlight);
        var (after, _) = Centroid(dragged, highlight);
        Assert.True(after - before > 40, figures);
        Assert.True(Kept(selected, dragged, lines) > 0.85, figures);
        // Done: the piece is drawn in its own colours again.
        Assert.True(CountInWorld(committed, highlight) < 50, figures);
        // The bed, right of the middle, takes the highlight when clicked, and loses it to Escape.
        Assert.True(CountInWorld(bed, highlight) > 2000 && Centroid(bed, highlight).X > 300, figures);
        Assert.True(CountInWorld(dropped, highlight) < 50, figures);

        // Leaving: the lines go, the main screen's bar is back and the wheel zooms again.
        Assert.True(CountInWorld(left, lines) * 10 < CountInWorld(editor, lines), figures);
        Assert.True(Count(left, MainMenu.BarColor, WorldBottom, Height) > 10000, figures);
        // The header comes back as the main screen had it, with its status slot.
        Assert.True(Count(main, Dwellara.UI.Frame.DwellaraHeader.StatusColor, 0, WorldTop) > 1000, figures);
        Assert.True(Count(left, Dwellara.UI.Frame.DwellaraHeader.StatusColor, 0, WorldTop) > 1000, figures);
        Assert.True(Changed(left, leftWheeled) > 0.05, figures);
    }

    [WindowFact]
    public void TheDecorateButton_OpensTheRoomEditor_AndEscapeReturnsToTheMainScreen()
    {
        RunScript(
            "wait-exists " + UiNames.UISystem + " 3000",
            "wait 1",
            "tap MainMenu.RoomEditor",
            "wait-interactable RoomEditorMenu.Close",
            "wait 1.5",
            "screenshot " + Shot("decorate"),
            "key escape",
            "wait-interactable MainMenu.RoomEditor",
            "wait 1.5",
            "screenshot " + Shot("escaped"));

        var opened = PngImage.Read(Shot("decorate"));
        var escaped = PngImage.Read(Shot("escaped"));
        Assert.True(CountInWorld(opened, HomePalette.GridLine) > 5000, $"grid-line pixels in the editor: {CountInWorld(opened, HomePalette.GridLine)}");
        Assert.True(CountInWorld(escaped, HomePalette.GridLine) * 10 < CountInWorld(opened, HomePalette.GridLine),
            $"grid-line pixels after Escape: {CountInWorld(escaped, HomePalette.GridLine)}");
        Assert.True(Count(escaped, MainMenu.BarColor, WorldBottom, Height) > 10000, "the main screen's bar is not back");
    }

    private static int CountInWorld(PngImage image, Color colour) => Count(image, colour, WorldTop, WorldBottom);

    private static int Count(PngImage image, Color colour, int fromRow, int toRow)
    {
        var n = 0;
        for (var y = fromRow; y < toRow; y++)
            for (var x = 0; x < image.Width; x++)
                if (PixelCount.IsNear(image[x, y], colour))
                    n++;
        return n;
    }

    private static (double X, double Y) Centroid(PngImage image, Color colour)
    {
        double sx = 0, sy = 0;
        var n = 0;
        for (var y = WorldTop; y < WorldBottom; y++)
            for (var x = 0; x < image.Width; x++)
                if (PixelCount.IsNear(image[x, y], colour))
                {
                    sx += x;
                    sy += y;
                    n++;
                }
        return n == 0 ? (double.NaN, double.NaN) : (sx / n, sy / n);
    }

    /// <summary>The share of the first picture's pixels of a colour that the second has in the same places.</summary>
    private static double Kept(PngImage a, PngImage b, Color colour)
    {
        int seen = 0, kept = 0;
        for (var y = WorldTop; y < WorldBottom; y++)
            for (var x = 0; x < a.Width; x++)
                if (PixelCount.IsNear(a[x, y], colour))
                {
                    seen++;
                    if (PixelCount.IsNear(b[x, y], colour))
                        kept++;
                }
        return seen == 0 ? 0 : kept / (double)seen;
    }

    /// <summary>The share of pixels that differ clearly between two pictures of one size.</summary>
    private static double Changed(PngImage a, PngImage b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var n = 0;
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
            {
                var p = a[x, y];
                var q = b[x, y];
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 24)
                    n++;
            }
        return n / (double)(a.Width * a.Height);
    }
}
