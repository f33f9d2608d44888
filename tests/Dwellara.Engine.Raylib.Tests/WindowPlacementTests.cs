/*
 * Checks where the window opens and how its last place is kept on disk. WindowPlacement.Choose
 * takes the monitors, the index of the current one, an optional size asked for and an optional
 * kept place. The size asked for comes first, then a kept place that still fits on a monitor, then
 * a portrait window fitted to a readable monitor. With no readable monitor it falls to a fixed
 * default and a line that says so. The file tests cover the round trip, a missing file and broken
 * content.
 */
using System;
using System.IO;
using Xunit;

namespace Dwellara.Engine.Raylib.Tests;

public sealed class WindowPlacementTests
{
    /// <summary>
    /// The two monitors stand side by side: the laptop covers x from 0 to 1366 and the desktop from
    /// 1366 to 3286, so a window can straddle the seam.
    /// </summary>
    private static readonly MonitorArea Laptop = new(0, 0, 1366, 768);
    private static readonly MonitorArea Desktop = new(1366, 0, 1920, 1080);

    /// <summary>
    /// The shape is 540 to 1170. For a height of 768, ninety percent is 691.2 and the matching
    /// width 319.01, giving 319 by 691. At 400 by 1200 the height would ask for a width of 498, so
    /// the width is held to 360 and the height becomes 780.
    /// </summary>
    [Theory]
    [InlineData(1366, 768, 319, 691)]
    [InlineData(1920, 1080, 448, 972)]
    [InlineData(3840, 2160, 897, 1944)]
    // A monitor turned on its side: the height still decides.
    [InlineData(1080, 1920, 797, 1728)]
    // A monitor too narrow for the shape at that height: the width decides.
    [InlineData(400, 1200, 360, 780)]
    public void TheDefaultWindow_KeepsThePortraitShape_AtNinetyPercentOfTheMonitor_AndNeverLarger(int monitorWidth, int monitorHeight,
        int width, int height)
    {
        var choice = WindowPlacement.Choose(new[] { new MonitorArea(0, 0, monitorWidth, monitorHeight) }, 0, null, null);

        Assert.Equal(width, choice.Place.Width);
        Assert.Equal(height, choice.Place.Height);
        Assert.True(choice.Place.Width <= monitorWidth && choice.Place.Height <= monitorHeight);
        // Centred on the monitor.
        Assert.Equal((monitorWidth - width) / 2, choice.Place.X);
        Assert.Equal((monitorHeight - height) / 2, choice.Place.Y);
        Assert.False(choice.MonitorUnreadable);
    }

    [Fact]
    public void TheDefaultWindow_GoesOnTheMonitorItOpenedOn()
    {
        var choice = WindowPlacement.Choose(new[] { Laptop, Desktop }, 1, null, null);

        // The monitor's own origin is added to the centring offset: 1366 + 736 gives x 2102, and y
        // is 54.
        Assert.Equal(new WindowPlace(448, 972, 1366 + (1920 - 448) / 2, (1080 - 972) / 2), choice.Place);
    }

    [Fact]
    public void TheSizeAskedFor_WinsOverTheKeptPlaceAndTheMonitor()
    {
        // 1400 is taller than the laptop's 768, yet the size is not cut down, and the result
        // carries no position.
        var choice = WindowPlacement.Choose(new[] { Laptop }, 0, (1280, 1400), new WindowPlace(300, 600, 10, 10));

        Assert.Equal(new WindowPlace(1280, 1400), choice.Place);
    }

    [Theory]
    // Wholly on the laptop, or wholly on the second monitor: used as it is.
    [InlineData(100, 50, 400, 700, true)]
    [InlineData(1500, 20, 1000, 1000, true)]
    // Over the laptop's bottom edge, across the two monitors, or where no monitor is any more: the default instead.
    [InlineData(100, 200, 400, 700, false)]
    [InlineData(1200, 20, 400, 700, false)]
    [InlineData(4000, 20, 400, 700, false)]
    [InlineData(-50, 20, 400, 700, false)]
    public void TheKeptPlace_IsUsed_OnlyWhileItLiesWhollyOnAMonitor(int x, int y, int width, int height, bool used)
    {
        // The first row ends at y 750, inside 768; the third ends at 900 and is dropped.
        var kept = new WindowPlace(width, height, x, y);

        var choice = WindowPlacement.Choose(new[] { Laptop, Desktop }, 0, null, kept);

        Assert.Equal(used ? kept : WindowPlacement.Fit(Laptop), choice.Place);
    }

    [Fact]
    public void WithoutAReadableMonitor_TheWindowOpensAtThePortraitDefault_AndSaysWhy()
    {
        // An empty list and a monitor of zero size count alike, and index 0 must not be looked up
        // blindly in the empty one. The kept place is dropped too, as there is nothing to check it
        // against.
        foreach (var monitors in new[] { Array.Empty<MonitorArea>(), new[] { new MonitorArea(0, 0, 0, 0) } })
        {
            var choice = WindowPlacement.Choose(monitors, 0, null, new WindowPlace(400, 700, 0, 0));

            Assert.True(choice.MonitorUnreadable);
            Assert.Equal(new WindowPlace(WindowOptions.DefaultWidth, WindowOptions.DefaultHeight), choice.Place);
            Assert.Equal("#Window# No monitor size could be read; the window opens at 540x1170 and may not fit the screen.", choice.Line);
        }
    }

    [Fact]
    public void AnUnreadableCurrentMonitor_FallsBackToAReadableOne()
    {
        var choice = WindowPlacement.Choose(new[] { new MonitorArea(0, 0, 0, 0), Desktop }, 0, null, null);

        Assert.Equal(WindowPlacement.Fit(Desktop), choice.Place);
    }
}

public sealed class WindowPlaceFileTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test instance keeps runs apart. The folder is not created here, so the
    /// write test also shows that Write makes it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dwellara-place-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void AWrittenPlace_IsReadBack_AndAMissingFileIsNoPlace()
    {
        var path = Path.Combine(_folder, WindowPlaceFile.FileName);
        Assert.Null(WindowPlaceFile.Read(path, out var none));
        // A missing file is an ordinary first start, so no problem is reported, unlike broken
        // content.
        Assert.Null(none);

        // The problem text is passed as the assertion message, so a failed write shows its reason.
        Assert.True(WindowPlaceFile.Write(path, new WindowPlace(448, 972, -20, 54), out var problem), problem);

        Assert.Equal(new WindowPlace(448, 972, -20, 54), WindowPlaceFile.Read(path, out _));
        // No temporary file may stay beside the real one after a successful write.
        Assert.False(File.Exists(path + ".tmp"));
    }

    /// <summary>
    /// The rows are cut-off JSON, a width of zero, and valid JSON that holds no object.
    /// </summary>
    [Theory]
    [InlineData("{\"X\":1,")]
    [InlineData("{\"X\":1,\"Y\":2,\"Width\":0,\"Height\":700}")]
    [InlineData("null")]
    public void ABrokenFile_IsNoPlace_AndSaysWhy(string text)
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, WindowPlaceFile.FileName);
        File.WriteAllText(path, text);

        Assert.Null(WindowPlaceFile.Read(path, out var problem));
        Assert.NotNull(problem);
    }
}
