using System;
using System.IO;
using System.Net;
using System.Net.Sockets;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Mathematics;
using Dwellara.Screens.Boot;
using Dwellara.UI.Look;
using Xunit;

namespace Dwellara.Desktop.Tests.Screens;

/// <summary>The real game in the window at boot: the splash first; with the game server down, the login-error popup over it.</summary>
[Collection(DesktopRunCollection.Name)]
public sealed class BootSplashWindowTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;

    public static readonly string SplashShot = Path.Combine(Path.GetTempPath(), "dwellara-boot-splash.png");
    public static readonly string ErrorShot = Path.Combine(Path.GetTempPath(), "dwellara-login-error.png");

    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-boot-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    [WindowFact]
    public void DuringBoot_TheSplashFillsTheWindow_WithItsEmptyProgressBar()
    {
        var image = Shoot(SplashShot, 3);

        Assert.True(Share(image, 0, Height, SplashScreen.Backdrop) > 0.8, "backdrop share " + Share(image, 0, Height, SplashScreen.Backdrop));
        // The bar's track sits below the middle (reference y -200 of 1920, scaled to the window).
        var barRow = Height / 2 + (int)(200f * Height / UiTheme.ReferenceHeight);
        Assert.True(Near(image[Width / 2, barRow], SplashScreen.BarBack), $"bar at {barRow}: {image[Width / 2, barRow]}");
    }

    [WindowFact]
    public void WithTheGameServerDown_TheLoginErrorPopupShowsOverTheSplash()
    {
        var image = Shoot(ErrorShot, 200, "--server", "http://127.0.0.1:" + ClosedPort());

        // The popup's paper body in the middle, the shaded splash around it, and its message and code drawn in ink.
        Assert.True(Near(image[Width / 2, Height / 2 - 120], UiTheme.Paper), "middle " + image[Width / 2, Height / 2 - 120]);
        Assert.False(Near(image[20, 20], UiTheme.Paper));
        Assert.False(Near(image[20, 20], SplashScreen.Backdrop), "the splash behind is shaded");
        var ink = 0;
        for (var y = Height / 2 - 180; y < Height / 2 + 180; y++)
            for (var x = 40; x < Width - 40; x++)
                if (image[x, y].R < 120 && image[x, y].G < 120)
                    ink++;
        Assert.True(ink > 300, "ink pixels " + ink);
    }

    private PngImage Shoot(string path, int frames, params string[] extra)
    {
        if (File.Exists(path))
            File.Delete(path);
        var args = new System.Collections.Generic.List<string>
        {
            "--screenshot", path, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--size", $"{Width}x{Height}",
            "--data", _data, "--culture", "en-US",
        };
        args.AddRange(extra);
        var result = DesktopProcess.Run(args.ToArray(), TimeSpan.FromMinutes(3));
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        return PngImage.Read(path);
    }

    private static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    private static double Share(PngImage image, int fromRow, int toRow, Color colour)
    {
        var n = 0;
        for (var y = fromRow; y < toRow; y++)
            for (var x = 0; x < image.Width; x++)
                if (Near(image[x, y], colour))
                    n++;
        return n / (double)((toRow - fromRow) * image.Width);
    }

    private static bool Near((byte R, byte G, byte B, byte A) seen, Color expected)
    {
        var r = (int)MathF.Round(Math.Clamp(expected.r, 0f, 1f) * 255f);
        var g = (int)MathF.Round(Math.Clamp(expected.g, 0f, 1f) * 255f);
        var b = (int)MathF.Round(Math.Clamp(expected.b, 0f, 1f) * 255f);
        return Math.Abs(seen.R - r) <= 4 && Math.Abs(seen.G - g) <= 4 && Math.Abs(seen.B - b) <= 4;
    }
}
