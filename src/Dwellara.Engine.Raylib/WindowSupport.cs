using System;

namespace Dwellara.Engine.Raylib;

/// <summary>Whether a window can open here at all, checked before raylib is asked to.</summary>
public static class WindowSupport
{
    public const string NoDisplayMessage =
        "No display: neither DISPLAY nor WAYLAND_DISPLAY is set. Run Dwellara in a desktop session or under xvfb-run, or pass --headless.";

    /// <summary>Why no window can open, or null when one can (on Linux and the BSDs a display must be named).</summary>
    public static string? DisplayProblem(Func<string, string?>? environment = null, bool? needsDisplayVariable = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var needs = needsDisplayVariable ?? (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());
        if (!needs)
            return null;
        return string.IsNullOrEmpty(environment("DISPLAY")) && string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
            ? NoDisplayMessage
            : null;
    }
}
