using System;
using System.ComponentModel;
using System.Diagnostics;
using Dwellara.Engine.Logging;

namespace Dwellara.Engine.Application;

/// <summary>
/// The desktop opener: hands http, https and mailto URLs to the system handler (xdg-open on Linux) as one
/// argument, never through a shell. Anything else is refused and logged.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    private readonly ILog _log;
    private readonly Func<ProcessStartInfo, bool> _start;

    public SystemUrlOpener(ILog log) : this(log, StartProcess)
    {
    }

    internal SystemUrlOpener(ILog log, Func<ProcessStartInfo, bool> start)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _start = start;
    }

    public bool OpenURL(string url)
    {
        if (!UrlPolicy.TryAccept(url, out Uri? uri, out string reason))
        {
            _log.Warning($"#Application# OpenURL refused: {reason}.");
            return false;
        }
        ProcessStartInfo info = HandlerFor(uri!.AbsoluteUri);
        try
        {
            if (_start(info))
            {
                return true;
            }
            _log.Error($"#Application# OpenURL: {info.FileName} did not start.");
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Error($"#Application# OpenURL: {info.FileName} could not start: {ex.Message}");
        }
        return false;
    }

    internal static ProcessStartInfo HandlerFor(string url)
    {
        if (OperatingSystem.IsWindows())
        {
            // The shell's URL association, without a command interpreter in between.
            return new ProcessStartInfo(url) { UseShellExecute = true };
        }
        var info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(url);
        return info;
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        using Process? process = Process.Start(info);
        return process is not null;
    }
}
