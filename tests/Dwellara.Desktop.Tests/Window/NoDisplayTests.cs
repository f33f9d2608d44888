/*
 * Starts the desktop program with no display named in its environment and checks that it refuses
 * with a message and its own exit code. The attribute at the end limits the test to Linux by
 * setting a skip reason when it is constructed.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Raylib;
using Xunit;

namespace Dwellara.Desktop.Tests.Window;

public sealed class NoDisplayTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-nodisplay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    [LinuxFact]
    public void WindowRun_WithoutADisplay_SaysSoAndExitsWithThree()
    {
        // Both variables are cleared, since either one could name a display.
        var result = DesktopProcess.Run(new[] { "--test-scene", "--frames", "5", "--data", _data }, TimeSpan.FromMinutes(1), withWindow: false,
            environment: new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(3, result.ExitCode);
        Assert.Equal(WindowSupport.NoDisplayMessage, result.Errors.Trim());
        // The refusal must come before the data folder is created.
        Assert.False(Directory.Exists(_data));
    }
}

/// <summary>A fact for what only happens where windows need a named display (Linux).</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
            Skip = "Only Linux needs DISPLAY or WAYLAND_DISPLAY for a window.";
    }
}
