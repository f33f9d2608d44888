using System;
using System.Diagnostics;
using System.IO;
using System.Runtime.InteropServices;
using System.Threading;

namespace Dwellara.Desktop.Tests.Support;

/// <summary>
/// A virtual screen for the windows opened in the test process: without a display, an Xvfb server of the tests' own
/// (stopped when the tests end) becomes the process's DISPLAY, as xvfb-run gives one to a child program.
/// </summary>
public static class VirtualDisplay
{
    private static readonly object Gate = new();
    private static Process? s_server;

    /// <summary>Makes sure the process has a display; false when none can be had (no Xvfb).</summary>
    public static bool Ensure()
    {
        lock (Gate)
        {
            if (DesktopProcess.HasDisplay)
                return true;
            if (!OperatingSystem.IsLinux() || FindXvfb() is not { } xvfb)
                return false;
            for (var number = 90 + Environment.ProcessId % 50; number < 200; number++)
            {
                if (File.Exists($"/tmp/.X11-unix/X{number}") || File.Exists($"/tmp/.X{number}-lock"))
                    continue;
                var server = Process.Start(new ProcessStartInfo(xvfb, $":{number} -screen 0 1280x1280x24 -nolisten tcp")
                {
                    UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true,
                });
                if (server is null)
                    return false;
                server.BeginErrorReadLine();
                server.BeginOutputReadLine();
                var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
                while (DateTime.UtcNow < deadline && !server.HasExited && !File.Exists($"/tmp/.X11-unix/X{number}"))
                    Thread.Sleep(20);
                if (server.HasExited)
                    continue;
                s_server = server;
                AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
                // Both the runtime's copy (children get it) and the native one (the window's library reads it).
                Environment.SetEnvironmentVariable("DISPLAY", $":{number}");
                _ = setenv("DISPLAY", $":{number}", 1);
                return true;
            }
            return false;
        }
    }

    private static void Stop()
    {
        try
        {
            // A terminated server removes its socket and lock files; a killed one would leave them behind.
            if (s_server is { HasExited: false } server)
                _ = kill(server.Id, 15);
        }
        catch (InvalidOperationException)
        {
        }
    }

    private static string? FindXvfb()
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (folder.Length > 0 && File.Exists(Path.Combine(folder, "Xvfb")))
                return Path.Combine(folder, "Xvfb");
        }
        return null;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
