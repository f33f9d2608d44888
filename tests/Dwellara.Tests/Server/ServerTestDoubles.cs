/*
 * Gives server tests a clock they control and a way to find the repository's settings on disk. The
 * clock stores UTC and derives local time and date from it and the current zone, so changing
 * either one shows at the next read.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Dwellara.Engine.Time;
using Dwellara.Server;

namespace Dwellara.Tests.Server;

/// <summary>A device clock the test sets and moves either way.</summary>
internal sealed class ManualWallClock : IWallClock
{
    public ManualWallClock(DateTime utcNow, TimeSpan? offset = null)
    {
        // Relabels the value as UTC without shifting it; ConvertTimeFromUtc throws for a time
        // marked as local.
        UtcNow = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
        LocalTimeZone = Zone(offset ?? TimeSpan.Zero);
    }

    public DateTime UtcNow { get; set; }
    public DateTime Now => TimeZoneInfo.ConvertTimeFromUtc(UtcNow, LocalTimeZone);
    /// <summary>
    /// At 23:30 UTC with an offset of one hour, Now is 00:30 and this is already the next day.
    /// </summary>
    public DateTime Today => Now.Date;
    public TimeZoneInfo LocalTimeZone { get; set; }

    public void Advance(TimeSpan by) => UtcNow += by;

    public static TimeZoneInfo Zone(TimeSpan offset) =>
        TimeZoneInfo.CreateCustomTimeZone("test" + offset, offset, "test" + offset, "test" + offset);
}

internal static class RepositoryFiles
{
    /// <summary>The repository's content/settings folder, found above the test's output folder.</summary>
    public static string SettingsDirectory()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "settings");
            if (File.Exists(Path.Combine(candidate, "client.json")))
                return candidate;
        }

        throw new DirectoryNotFoundException("content/settings/client.json was not found above the test folder.");
    }
}
