using System;
using System.Collections.Generic;
using System.Globalization;

namespace Dwellara.Engine.Devices.Notifications;

/// <summary>Where the desktop keeps its notifications, and the entry the game starts "opened from" (--tap-notification=id).</summary>
public sealed record DesktopNotificationsOptions(string DataFolder, int? TapAtLaunch = null)
{
    public const string TapSwitch = "--tap-notification";

    /// <summary>The id given with --tap-notification=ID or --tap-notification ID; null without the switch.</summary>
    /// <exception cref="ArgumentException">The switch has no whole-number value.</exception>
    public static int? ParseTapSwitch(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        for (int i = 0; i < args.Count; i++)
        {
            string? value = args[i] == TapSwitch
                ? (i + 1 < args.Count ? args[i + 1] : "")
                : args[i].StartsWith(TapSwitch + "=", StringComparison.Ordinal) ? args[i][(TapSwitch.Length + 1)..] : null;
            if (value is null)
            {
                continue;
            }
            if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
            {
                throw new ArgumentException($"{TapSwitch} needs a notification id, not \"{value}\".", nameof(args));
            }
            return id;
        }
        return null;
    }
}
