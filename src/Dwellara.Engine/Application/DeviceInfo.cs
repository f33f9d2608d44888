/*
 * Maps the running OS to a platform value and joins it with the processor kind into a model string
 * that carries no machine-specific id.
 */
using System;
using System.Runtime.InteropServices;

namespace Dwellara.Engine.Application;

/// <summary>What the desktop reports as its device: only the OS and processor kind, nothing personal.</summary>
public static class DeviceInfo
{
    public const string DesktopName = "Desktop";

    public static RuntimePlatform CurrentPlatform
    {
        get
        {
            if (OperatingSystem.IsLinux())
            {
                return RuntimePlatform.Linux;
            }
            if (OperatingSystem.IsWindows())
            {
                return RuntimePlatform.Windows;
            }
            if (OperatingSystem.IsMacOS())
            {
                return RuntimePlatform.MacOS;
            }
            // A system that matches none of the checks gives Unknown instead of throwing, so a
            // model string can still be built.
            return OperatingSystem.IsFreeBSD() ? RuntimePlatform.FreeBSD : RuntimePlatform.Unknown;
        }
    }

    /// <summary>"Desktop-&lt;os&gt;-&lt;arch&gt;", e.g. "Desktop-Linux-x64".</summary>
    public static string Model(RuntimePlatform platform, Architecture architecture)
        => $"{DesktopName}-{platform}-{architecture.ToString().ToLowerInvariant()}";

    /// <summary>
    /// This is the OS's architecture, not the process's: an x64 process on Arm64 Windows reports
    /// arm64.
    /// </summary>
    public static string CurrentModel => Model(CurrentPlatform, RuntimeInformation.OSArchitecture);
}
