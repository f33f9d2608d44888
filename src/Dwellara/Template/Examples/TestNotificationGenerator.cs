/*
 * Builds two sample local notifications on demand. Construct must have supplied the clock before
 * GenerateNotifications runs, or that call throws; OnDestroy unsubscribes the generator when a
 * push system is set.
 */
using System;
using System.Globalization;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Time;
using Dwellara.Services.Notifications;

namespace Dwellara.Template.Examples;

/// <summary>The example's test reminders: two, due 5 and 10 seconds from now (a night hour moves to the morning).</summary>
public sealed class TestNotificationGenerator : LocalPushNotificationGenerator
{
    private IWallClock? _clock;

    [Inject]
    public void Construct(IWallClock clock) => _clock = clock ?? throw new ArgumentNullException(nameof(clock));

    protected override void OnDestroy() => LocalPushSystem?.UnsubscribeNotificationGenerator(this);

    public override PendingNotification?[]? GenerateNotifications()
    {
        var clock = _clock ?? throw new InvalidOperationException("The test notification generator has no clock.");
        var notifications = new PendingNotification?[2];
        for (var i = 0; i < notifications.Length; i++)
        {
            var n = i.ToString(CultureInfo.InvariantCulture);
            // The delay is (i + 1) * 5, so index 0 gives 5 and index 1 gives 10; without the + 1
            // the first delay would be 0.
            notifications[i] = new PendingNotification("TITLE_" + n, "SUBTITLE_" + n, "DESCRIPTION_" + n, "TEST_" + n, (i + 1) * 5, -1, false, "", clock);
        }
        return notifications;
    }
}
