/*
 * Exercises the scripted notification device on a hand-moved clock and a hand-drained callback
 * queue, so that no test waits for real time. Most behaviour is written as scenarios: an action
 * runs against a fresh Rig, and the journal's text is compared line by line with the expected
 * slice. Time, showing and hearing are separate steps: the clock advances, Poll moves due entries
 * to the displayed list, and draining the queue lets the subscribers hear of them. The tests after
 * the scenarios cover what the journal text alone would not show, such as ordering, refusals and
 * copying.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Devices.Notifications;
using Dwellara.Engine.Time;
using Xunit;

namespace Dwellara.Engine.Tests.Devices.Notifications;

public sealed class ScriptedLocalNotificationsTests
{
    private static readonly DateTime Start = new(2025, 3, 1, 9, 0, 0, DateTimeKind.Utc);

    public sealed class Rig
    {
        /// <summary>
        /// Property initialisers run before this body, so the journal, queue and clock declared
        /// further down already exist when the device is built from them.
        /// </summary>
        public Rig()
        {
            Device = new ScriptedLocalNotifications(Journal, Queue, Clock);
            Device.RegisterChannel(new DeviceNotificationChannel("DEFAULT", "Default", "Generic"));
            // Drops what the setup journalled, so that an expected slice starts with the
            // scenario's own first call.
            Journal.Clear();
            // The events are noted in Heard and not in the journal, which lets a test tell when
            // something was recorded from when subscribers heard it.
            Device.NotificationReceived += e => Heard.Add("received " + e.Id);
            Device.Tapped += e => Heard.Add("tapped " + e.Id);
        }

        public DeviceJournal Journal { get; } = new();
        public ManualDeviceCallbackQueue Queue { get; } = new();
        public ManualClock Clock { get; } = new(Start);
        public ScriptedLocalNotifications Device { get; }
        public List<string> Heard { get; } = new();

        public DeviceNotification In(double seconds, string title = "t") =>
            new() { Title = title, Text = "x", FireTime = Clock.Now.AddSeconds(seconds), ShouldAutoCancel = true };

        /// <summary>
        /// Keeps the order the device depends on: time first, then the poll that finds due entries,
        /// then the drain that delivers their callbacks.
        /// </summary>
        public void Wait(double seconds)
        {
            Clock.AdvanceWithoutFrames(seconds);
            Device.Poll();
            Queue.DrainAll();
        }

        public string[] Lines() => Journal.Entries.Select(e => e.ToString()).ToArray();
    }

    public static IEnumerable<object[]> Scenarios()
    {
        yield return Case("due entry is shown at the first poll at or after its time", r =>
        {
            // Due at 09:00:10. The first wait ends at 09:00:05 and shows nothing; the second ends
            // exactly on the due time, which already counts as due.
            r.Device.SendNotification(r.In(10), "DEFAULT");
            r.Wait(5);
            r.Wait(5);
        },
            "notifications send(id=1, channel='DEFAULT', title='t', text='x', data=null, group=null, badge=-1, fireTime='2025-03-01 09:00:10')",
            "notifications <- received(id=1, channel='DEFAULT', title='t', text='x', data=null, group=null, badge=-1, fireTime='2025-03-01 09:00:10')");

        yield return Case("an entry without a time is shown at the next poll", r =>
        {
            r.Device.SendNotification(new DeviceNotification { Title = "now" }, "DEFAULT");
            // A wait of zero still polls, so an entry with no fire time counts as due at once,
            // without the clock moving.
            r.Wait(0);
        },
            "notifications send(id=1, channel='DEFAULT', title='now', text=null, data=null, group=null, badge=-1, fireTime=null)",
            "notifications <- received(id=1, channel='DEFAULT', title='now', text=null, data=null, group=null, badge=-1, fireTime=null)");

        yield return Case("a cancelled entry is never shown", r =>
        {
            int id = r.Device.SendNotification(r.In(10), "DEFAULT");
            r.Device.CancelScheduledNotification(id);
            // Goes well past the due time, so the missing "received" line proves the cancellation
            // and not just an early look.
            r.Wait(20);
        },
            "notifications send(id=1, channel='DEFAULT', title='t', text='x', data=null, group=null, badge=-1, fireTime='2025-03-01 09:00:10')",
            "notifications cancelScheduled(id=1)");

        yield return Case("an explicit id replaces the entry held under it", r =>
        {
            r.Device.SendNotificationWithExplicitID(r.In(10, "old"), "DEFAULT", 7);
            r.Device.SendNotificationWithExplicitID(r.In(20, "new"), "DEFAULT", 7);
            // The count in the journal is the proof of replacement: two sends under id 7 leave one
            // entry to cancel, not two.
            r.Device.CancelAllScheduledNotifications();
        },
            "notifications sendWithId(id=7, channel='DEFAULT', title='old', text='x', data=null, group=null, badge=-1, fireTime='2025-03-01 09:00:10')",
            "notifications sendWithId(id=7, channel='DEFAULT', title='new', text='x', data=null, group=null, badge=-1, fireTime='2025-03-01 09:00:20')",
            "notifications cancelAllScheduled(count=1)");

        yield return Case("device ids skip the explicit ones in use", r =>
        {
            r.Device.SendNotificationWithExplicitID(r.In(10), "DEFAULT", 1);
            // Id 1 is already held by the explicit send, so the device's own numbering moves on to
            // 2 and does not overwrite it.
            r.Device.SendNotification(r.In(10), "DEFAULT");
        },
            "notifications sendWithId(id=1, channel='DEFAULT', title='t', text='x', data=null, group=null, badge=-1, fireTime='2025-03-01 09:00:10')",
            "notifications send(id=2, channel='DEFAULT', title='t', text='x', data=null, group=null, badge=-1, fireTime='2025-03-01 09:00:10')");

        yield return Case("a tap makes the shown entry the launch intent and removes it from the tray", r =>
        {
            r.Device.SendNotification(r.In(1), "DEFAULT");
            // The entry must be on display before it can be tapped, so the clock is moved to its
            // fire time first.
            r.Wait(1);
            r.Device.Tap(1);
            r.Queue.DrainAll();
            r.Device.GetLastNotificationIntent();
            // A count of 0 shows that the tap had already taken the entry off the displayed list.
            r.Device.CancelAllDisplayedNotifications();
        },
            "notifications send(id=1, channel='DEFAULT', title='t', text='x', data=null, group=null, badge=-1, fireTime='2025-03-01 09:00:01')",
            "notifications <- received(id=1, channel='DEFAULT', title='t', text='x', data=null, group=null, badge=-1, fireTime='2025-03-01 09:00:01')",
            "notifications <- tapped(id=1)",
            "notifications getLastIntent(id=1)",
            "notifications cancelAllDisplayed(count=0)");
    }

    /// <summary>
    /// The order of the array must match the parameters of the theory below, since xUnit passes
    /// member data by position.
    /// </summary>
    private static object[] Case(string name, Action<Rig> act, params string[] expected) => new object[] { name, act, expected };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void ScriptedOutcome_GivesTheJournalSlice(string scenario, Action<Rig> act, string[] expected)
    {
        var rig = new Rig();

        act(rig);

        // The comparison is made by hand so that a failure can print the scenario's name and the
        // journal as it really came out.
        Assert.True(expected.SequenceEqual(rig.Lines()), scenario + ":\n" + string.Join("\n", rig.Lines()));
    }

    [Fact]
    public void Shown_EarliestFirst_AndEachHeardAtTheNextDrain_NotInsidePoll()
    {
        var rig = new Rig();
        // Sent in the reverse of their due order: "late" gets id 1 and "early" id 2. Showing in
        // order of sending would therefore fail the checks below.
        rig.Device.SendNotification(rig.In(30, "late"), "DEFAULT");
        rig.Device.SendNotification(rig.In(10, "early"), "DEFAULT");
        rig.Clock.AdvanceWithoutFrames(60);

        // Poll returns how many entries it showed. Both are already displayed at this point,
        // though no subscriber has heard of them yet.
        Assert.Equal(2, rig.Device.Poll());

        Assert.Empty(rig.Heard);
        Assert.Equal(new[] { "early", "late" }, rig.Device.Displayed.Select(e => e.Notification.Title));
        rig.Queue.Drain();
        Assert.Equal(new[] { "received 2", "received 1" }, rig.Heard);
        Assert.Empty(rig.Device.Scheduled);
    }

    [Fact]
    public void Send_OnAnUnregisteredChannel_IsJournalledAndRefused()
    {
        var rig = new Rig();

        var error = Assert.Throws<InvalidOperationException>(() => rig.Device.SendNotification(rig.In(5), "OTHER"));

        Assert.Contains("OTHER", error.Message);
        Assert.Empty(rig.Device.Scheduled);
        // The setup entries were cleared by the rig, so this one line is the refused send: the
        // call is journalled although it throws.
        Assert.Single(rig.Lines());
    }

    [Fact]
    public void Device_KeepsItsOwnCopy_SoLaterChangesOfTheCallersObjectDoNotReachIt()
    {
        var rig = new Rig();
        var notification = rig.In(5, "first");

        rig.Device.SendNotification(notification, "DEFAULT");
        // Changes the caller's object after the send; the device's scheduled entry must not
        // follow.
        notification.Title = "changed";

        Assert.Equal("first", rig.Device.Scheduled[0].Notification.Title);
    }

    [Fact]
    public void Tap_OfAnEntryNotShown_IsRefused()
    {
        var rig = new Rig();
        rig.Device.SendNotification(rig.In(60), "DEFAULT");

        // The entry exists under id 1 but is still scheduled, so the tap throws and no launch
        // intent is left behind.
        Assert.Throws<InvalidOperationException>(() => rig.Device.Tap(1));
        Assert.Null(rig.Device.GetLastNotificationIntent());
    }
}
