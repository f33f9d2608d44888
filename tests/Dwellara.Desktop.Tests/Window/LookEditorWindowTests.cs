/*
 * Runs the desktop program as a separate process to photograph the look editor, then builds the
 * same scene headless in the test process to learn where each figure's torso and legs should
 * appear and in what colour. The screenshot is read at those projected points and compared with
 * the material colours. Both sides must therefore use the same picture size and the same look
 * data. The process run has to come first, because the headless screen takes its size from the
 * saved image.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Dwellara.Characters.Development;
using Dwellara.Characters.Views;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Xunit;

namespace Dwellara.Desktop.Tests.Window;

/// <summary>The look editor in the real window: two figures, each drawn in its own clothes and colours.</summary>
[Collection(WindowCollection.Name)]
public sealed class LookEditorWindowTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dwellara-looks-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [WindowFact]
    public void TheLookEditor_ShowsTwoDifferentlyDressedFigures()
    {
        var shot = Path.Combine(_folder, "looks.png");

        var result = DesktopProcess.Run(new[]
        {
            "--look-editor", "--dev", "--screenshot", shot, "--frames", "20", "--size", $"{Width}x{Height}",
            "--data", Path.Combine(_folder, "data"), "--culture", "en-US",
        }, Timeout);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        var image = PngImage.Read(shot);
        Assert.Equal((Width, Height), (image.Width, image.Height));

        // The same scene, headless, says where each figure's pieces fall and what colour they are.
        var content = ContentRoot.TryLocate() ?? throw new InvalidOperationException("No content folder.");
        // The looks come from the content folder's game data, so the expected colours follow that
        // data and are not written into the test.
        var looks = LookEditorScene.ReadLooks(File.ReadAllText(Path.Combine(content.Path, "gamedata", "gamedata.json")));
        using var host = new HeadlessHost(new Log(CultureProvider.EnUs, new CaptureLogSink()));
        // The screen gets the picture's size before the scene loads and the camera is used, so
        // that projected points can serve as pixel positions in the screenshot.
        ScreenState.Of(host.Engine).SetSize(image.Width, image.Height);
        host.Engine.Scenes.Register(new LookEditorScene(looks));
        host.Engine.Scenes.LoadScene(LookEditorScene.SceneName);
        host.Step();
        var camera = RenderWorld.Of(host.Engine).MainCamera!;

        // Mismatches are gathered rather than asserted one at a time, so a failure lists all the
        // wrong pieces of both figures together.
        var misses = new List<string>();
        var seen = new Dictionary<(string, string), (byte, byte, byte)>();
        foreach (var figure in new[] { LookEditorLooks.FirstId, LookEditorLooks.SecondId })
        {
            foreach (var slot in new[] { "TORSO", "LEGS" })
            {
                var renderer = GameObject.Find(figure)!.transform.Find(slot)!.GetComponent<SkinnedMeshRenderer>()!;
                var screen = camera.WorldToScreenPoint(renderer.transform.position);
                var x = (int)MathF.Floor(screen.X);
                // Screen points count y upwards from the bottom, while image rows count down from
                // the top. With a height of 960, a y of 0.4 gives row 959 and a y of 959.4 gives
                // row 0.
                var row = image.Height - 1 - (int)MathF.Floor(screen.Y);
                var pixel = image[x, row];
                // The drawn pixel is kept, not the material's colour, so the later comparison of
                // the two figures is about what the window showed.
                seen[(figure, slot)] = (pixel.R, pixel.G, pixel.B);
                if (!Near(pixel, renderer.sharedMaterial!.color))
                    misses.Add($"{figure} {slot} at ({x}, {row}): saw {pixel}, expected {renderer.sharedMaterial.color}");
            }
        }
        Assert.True(misses.Count == 0, string.Join("\n", misses));
        // Dressed apart: the tops differ, and so do the trousers.
        Assert.NotEqual(seen[(LookEditorLooks.FirstId, "TORSO")], seen[(LookEditorLooks.SecondId, "TORSO")]);
        Assert.NotEqual(seen[(LookEditorLooks.FirstId, "LEGS")], seen[(LookEditorLooks.SecondId, "LEGS")]);
        // The current figure stands on the left.
        Assert.True(camera.WorldToScreenPoint(GameObject.Find(LookEditorLooks.FirstId)!.transform.position).X < Width / 2f);
    }

    /// <summary>
    /// Compares channels on the 0 to 255 scale with a tolerance of 3 and ignores alpha. An expected
    /// 0.5 becomes 127.5, rounds to 128 and accepts 125 to 131.
    /// </summary>
    private static bool Near((byte R, byte G, byte B, byte A) seen, Color expected)
    {
        var (r, g, b) = ((int)MathF.Round(expected.r * 255f), (int)MathF.Round(expected.g * 255f), (int)MathF.Round(expected.b * 255f));
        return Math.Abs(seen.R - r) <= 3 && Math.Abs(seen.G - g) <= 3 && Math.Abs(seen.B - b) <= 3;
    }
}
