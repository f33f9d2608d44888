using System;
using System.IO;
using System.Threading;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Scenes;
using Dwellara.Game.Hub;
using Dwellara.Kernel.Scenes;
using Dwellara.UI;
using Xunit;

namespace Dwellara.Desktop.Tests.Characters;

/// <summary>The real game in the window: a mouse drag pans the street camera and a wheel turn zooms it.</summary>
[Collection(DesktopRunCollection.Name)]
public sealed class CameraWindowTests : WindowRunFolder
{
    public CameraWindowTests() : base("camera")
    {
    }

    [WindowFact]
    public void ADragPansTheStreet_AndAWheelTurnZoomsIt()
    {
        CareerSave.Make(Data);
        Directory.CreateDirectory(ShotFolder);
        var script = Path.Combine(_folder, "camera.script");
        File.WriteAllLines(script, new[]
        {
            "wait-exists " + UiNames.UISystem + " 3000",
            "wait 1",
            "screenshot " + Shot("start"),
            "drag @270,1000 -160 0 10",
            "wait 2",
            "screenshot " + Shot("dragged"),
            "wheel -3",
            "wait 1",
            "screenshot " + Shot("zoomed"),
        });

        var result = DesktopProcess.Run(new[]
        {
            // The portrait window the drag's position is given for (the default window now fits the monitor).
            "--dev", "--script", script, "--size", "540x1170", "--data", Data, "--culture", "en-US",
        }, TimeSpan.FromMinutes(3));

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        var start = PngImage.Read(Shot("start"));
        var dragged = PngImage.Read(Shot("dragged"));
        var zoomed = PngImage.Read(Shot("zoomed"));
        Assert.True(Changed(start, dragged) > 0.05, $"the drag changed {Changed(start, dragged):P1} of the picture");
        Assert.True(Changed(dragged, zoomed) > 0.05, $"the wheel changed {Changed(dragged, zoomed):P1} of the picture");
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
