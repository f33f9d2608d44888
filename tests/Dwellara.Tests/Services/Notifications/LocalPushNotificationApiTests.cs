/*
 * Exercises the local reminder front through a headless engine: each test configures and starts a
 * front, sends focus messages, then checks what reached the notifications fake, the log and the
 * recorded analytics. Losing focus collects the wake-up, play and generator reminders and
 * schedules them; regaining it cancels them. A tapped reminder, or one that launched the game, is
 * looked up at start and at focus changes. Times are exact because the fixture's clock stands at
 * 09:00 local on 1 March 2025 until a test moves it, so reminders must be configured before the
 * focus loss that reads them.
 */
using System;
using System.IO;
using System.Linq;
using Dwellara.Engine.Devices.Notifications;
using Dwellara.Services.Notifications;
using Xunit;

namespace Dwellara.Tests.Services.Notifications;

public sealed class LocalPushNotificationApiTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own
    /// engine, clock, log and data folder, and Dispose tears them down afterwards.
    /// </summary>
    private readonly NotificationsFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Gives a wall time in the fixture's UTC+1 zone, always in March 2025. The kind stays
    /// unspecified, which does no harm in the assertions because DateTime equality compares ticks
    /// only.
    /// </summary>
    private static DateTime Local(int day, int hour, int minute = 0) => new(2025, 3, day, hour, minute, 0);

    /// <summary>
    /// Starts a front with fixed reminders of both sorts plus one generator, and leaves it in the
    /// foreground with nothing scheduled. The texts, the first session and the reminder lists are
    /// set before the front's first frame, while the generator joins after it.
    /// </summary>
    private LocalPushNotificationApi FrontWithAllKinds()
    {
        _f.Localization
            .Add("NATIVE", "play_title", "We miss you").Add("NATIVE", "play_text", "Your town is waiting")
            .Add("NATIVE", "wake_title", "Good evening").Add("NATIVE", "wake_text", "Collect your rent");
        // First session 2025-02-28 10:00 UTC, 11:00 local.
        _f.User.first_session = 1740736800;
        var front = _f.StartFront(f =>
        {
            f.playNotifications = new[] { new LocalPushNotificationApi.PlayNotification { daysWithoutPlaying = 1, titleKey = "play_title", tickerKey = "play_text" } };
            // Days count from the local date of the first session, 28 February. Two days on at
            // hour 20 is 2 March 20:00, which lies ahead; day 0 at hour 8 is 28 February 08:00,
            // already past, so that entry must never show up among the scheduled reminders.
            f.wakeUpNotifications = new[]
            {
                new LocalPushNotificationApi.WakeUpNotification { daysFromRegister = 2, hour = 20, titleKey = "wake_title", tickerKey = "wake_text" },
                new LocalPushNotificationApi.WakeUpNotification { daysFromRegister = 0, hour = 8, titleKey = "wake_title", tickerKey = "wake_text" },
            };
        });
        var boosts = _f.AddGenerator<ListGenerator>(front, "BoostGenerator");
        // The three entries cover an absolute fire time late in the evening, a null entry that has
        // to be skipped, and a delay in seconds that needs the clock. From 09:00, a delay of 3 *
        // 3600 seconds gives 12:00 the same day.
        boosts.Produce = () => new PendingNotification?[]
        {
            new("Boost over", "Your boost has ended", "", "BOOST", Local(1, 23, 5), -1, false, ""),
            null,
            new("Robot done", "The robot finished", "", "ROBOT", 3 * 3600, -1, false, "", _f.Host.Clock),
        };
        return front;
    }

    /// <summary>
    /// Follows one whole cycle: four reminders are handed over on focus loss, the queue file is
    /// written, and the next frame brings the focus back and clears everything.
    /// </summary>
    [Fact]
    public void FocusLossCycle_SchedulesEveryReminderWithTheNightShift_SavesTheEmptyQueue_AndFocusRegainedClearsThem()
    {
        var front = FrontWithAllKinds();

        _f.Host.Background(600);

        // The list order is the order of handing over: wake-up, play, then generator entries. The
        // number instead ranks by fire time, so Robot done at 12:00 today is 1 and Good evening at
        // 20:00 tomorrow is 4. Boost over was asked for at 23:05 and is expected at 08:05 the next
        // morning, which is the night shift at work. Only generated reminders carry intent data;
        // the fixed ones leave it null.
        var scheduled = _f.Notifications.Scheduled;
        Assert.Equal(
            new (string?, string?, DateTime?, int, string?)[]
            {
                ("Good evening", "Collect your rent", Local(2, 20), 4, null),
                ("We miss you", "Your town is waiting", Local(2, 9), 3, null),
                ("Boost over", "Your boost has ended", Local(2, 8, 5), 2, "{\"TrackingType\":\"BOOST\"}"),
                ("Robot done", "The robot finished", Local(1, 12), 1, "{\"TrackingType\":\"ROBOT\"}"),
            },
            scheduled.Select(e => (e.Notification.Title, e.Notification.Text, e.Notification.FireTime, e.Notification.Number, e.Notification.IntentData)));
        Assert.All(scheduled, e =>
        {
            Assert.Equal(LocalPushNotificationApi.ChannelId, e.Channel);
            Assert.Equal(("icon_small", "icon_large"), (e.Notification.SmallIcon, e.Notification.LargeIcon));
            Assert.True(e.Id >= 0);
        });
        // Distinct ids matter because a tap refers to its reminder by id alone.
        Assert.Equal(4, scheduled.Select(e => e.Id).Distinct().Count());
        // Nothing is marked for rescheduling, so the queue file holds the version and a count of zero.
        Assert.Equal(new byte[] { 1, 0, 0, 0, 0 }, File.ReadAllBytes(_f.NotificationsFile));
        Assert.True(front.NotificationsSent);
        Assert.Contains("#LocalPush# Registering notifications generator BoostGenerator", _f.Info);
        Assert.Contains(_f.Info, l => l.StartsWith("#LocalPush# Sending notification with title Robot done subtitle The robot finished. Assigned ID: ", StringComparison.Ordinal));

        // The schedule is still complete before this frame and gone after it, so all assertions
        // about scheduled reminders have to come first.
        _f.Host.Step();

        Assert.Empty(_f.Notifications.Scheduled);
        Assert.Empty(_f.Notifications.Displayed);
        Assert.False(front.NotificationsSent);
        Assert.Empty(front.Manager!.PendingNotifications!);
    }

    /// <summary>
    /// Counts log lines to show that each loss of focus sends once and each return cancels once,
    /// and that quitting after a focus loss does not send a second time.
    /// </summary>
    [Fact]
    public void TwoCycles_HandOverTwiceAndCancelTwice_ButFocusLossThenQuit_HandsOverOnce()
    {
        FrontWithAllKinds();
        int SendCount() => _f.Info.Count(l => l == "#LocalPush# SendNotifications");
        int CancelCount() => _f.Info.Count(l => l == "#LocalPush# Canceling previous scheduled notifications.");
        // Starting the front cancels leftovers too, so the count is taken here and subtracted
        // later; otherwise the cancels made at start would be mixed with those of the two cycles.
        int cancelsAtStart = CancelCount();

        _f.LoseFocus();
        _f.RegainFocus();
        _f.LoseFocus();
        _f.RegainFocus();

        Assert.Equal(2, SendCount());
        Assert.Equal(2, CancelCount() - cancelsAtStart);

        // The focus loss makes the third hand-over. The quit that follows must leave the count at
        // 3 and the four reminders scheduled, since they are meant to outlive the process.
        _f.LoseFocus();
        _f.Host.Quit();

        Assert.Equal(3, SendCount());
        Assert.Equal(4, _f.Notifications.Scheduled.Count);
    }

    /// <summary>
    /// With a first session of 0 no wake-up reminder has a day to count from, so none is scheduled.
    /// With 28 February as day 0, the entries fall on 28 February 08:00, 1 March 09:00 and 1 March
    /// 10:00.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1740736800, true)]
    public void WakeUpReminders_NeedAFirstSession_AndOnlyFutureMomentsAreScheduled(int firstSession, bool expectOne)
    {
        _f.User.first_session = firstSession;
        _f.StartFront(f => f.wakeUpNotifications = new[]
        {
            new LocalPushNotificationApi.WakeUpNotification { daysFromRegister = 0, hour = 8 },
            new LocalPushNotificationApi.WakeUpNotification { daysFromRegister = 1, hour = 9 },
            new LocalPushNotificationApi.WakeUpNotification { daysFromRegister = 1, hour = 10 },
        });

        // The focus loss runs in a frame of no length, so the clock still reads exactly 09:00 and
        // the second entry sits right on the boundary.
        _f.LoseFocus();

        // Day 1 at 09:00 is now (not after it): only 10:00 is left.
        Assert.Equal(expectOne ? new DateTime?[] { Local(1, 10) } : Array.Empty<DateTime?>(),
            _f.Notifications.Scheduled.Select(e => e.Notification.FireTime));
    }

    /// <summary>
    /// Separates two meanings of null: a null entry inside an array is skipped and the rest is
    /// used, while a null array ends the round. Reminders gathered before that point are still
    /// scheduled, so A survives and Lost is never produced.
    /// </summary>
    [Fact]
    public void GeneratorReturningNoArray_StopsTheCollection_AndLaterGeneratorsAreNotAsked()
    {
        var front = _f.StartFront();
        // Generators are asked in the order they are added, which is what makes the call counts 1,
        // 1 and 0 meaningful.
        var first = _f.AddGenerator<ListGenerator>(front, "First");
        var silent = _f.AddGenerator<ListGenerator>(front, "Silent");
        var last = _f.AddGenerator<ListGenerator>(front, "Last");
        first.Produce = () => new PendingNotification?[] { null, new("A", "a", "", "A", 3600, -1, false, "", _f.Host.Clock) };
        silent.Produce = () => null;
        last.Produce = () => new PendingNotification?[] { new("Lost", "lost", "", "L", 3600, -1, false, "", _f.Host.Clock) };

        _f.LoseFocus();

        Assert.Equal(new[] { "A" }, _f.Notifications.Scheduled.Select(e => e.Notification.Title));
        Assert.Equal((1, 1, 0), (first.Calls, silent.Calls, last.Calls));
    }

    /// <summary>
    /// The generator is removed before the focus loss, because that is the moment at which
    /// generators are asked.
    /// </summary>
    [Fact]
    public void UnsubscribedGenerator_IsNotAsked_AndTheRemovalIsLogged()
    {
        var front = _f.StartFront();
        var generator = _f.AddGenerator<ListGenerator>(front, "Gone");

        front.UnsubscribeNotificationGenerator(generator);
        _f.LoseFocus();

        Assert.Equal(0, generator.Calls);
        Assert.Contains("#LocalPush# Unregistering notifications generator Gone", _f.Info);
    }

    /// <summary>
    /// Two days without playing become two minutes in a development build, so the reminder is due
    /// at 09:02 today instead of 09:00 on 3 March. The expected value is in minutes for both rows:
    /// 2 * 24 * 60 is 2880.
    /// </summary>
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 2 * 24 * 60)]
    public void PlayReminder_InADevelopmentBuild_WaitsMinutesInsteadOfDays(bool development, int minutes)
    {
        _f.Application.isDebugBuild = development;
        _f.StartFront(f => f.playNotifications = new[] { new LocalPushNotificationApi.PlayNotification { daysWithoutPlaying = 2 } });
        // Read before the focus loss, whose frame has no length, so this is the same moment from
        // which the front counts.
        DateTime now = _f.Host.Clock.Now;

        _f.LoseFocus();

        Assert.Equal(now.AddMinutes(minutes), _f.Notifications.Scheduled.Single().Notification.FireTime);
    }

    /// <summary>
    /// Takes a generated reminder from scheduling to analytics: its tracking type travels as JSON
    /// in the intent data and comes back as the name of the design event.
    /// </summary>
    [Fact]
    public void TappingAGeneratedReminder_SendsOneDesignEventNamedByItsTrackingType()
    {
        var front = FrontWithAllKinds();
        _f.LoseFocus();
        int robot = _f.Notifications.Scheduled.Single(e => e.Notification.Title == "Robot done").Id;
        // Moves the clock from 09:00 to the reminder's 12:00 without running a frame. The next
        // step polls the fake, which shows the reminder so that it can be tapped, and the step
        // after the tap lets queued callbacks run before the focus returns.
        _f.Host.Clock.AdvanceWithoutFrames(3 * 3600);
        _f.Host.Step();
        _f.Notifications.Tap(robot);
        _f.Host.Step();

        _f.RegainFocus();

        var design = Assert.Single(_f.Analytics.Designs);
        Assert.Equal("ROBOT", design.Name);
        Assert.Equal(new[] { "NOTIFICATION_CLICK" }, design.Categories);
        Assert.Empty(design.Parameters!);
        Assert.Null(design.Value);
        Assert.Contains("#LocalPush# Clicked en notification Robot done | {\"TrackingType\":\"ROBOT\"}", _f.Info);
        Assert.True(front.IsInitialized);
    }

    /// <summary>
    /// A fixed reminder has no intent data, hence no tracking type to name an event after. The tap
    /// is still logged, with nothing behind the separator.
    /// </summary>
    [Fact]
    public void TappingAFixedReminder_SendsNothing()
    {
        FrontWithAllKinds();
        _f.LoseFocus();
        _f.Notifications.LaunchFrom(_f.Notifications.Scheduled.Single(e => e.Notification.Title == "We miss you"));

        _f.RegainFocus();

        Assert.Empty(_f.Analytics.Events);
        Assert.Contains("#LocalPush# Clicked en notification We miss you | ", _f.Info);
    }

    /// <summary>
    /// The launching intent is not used up by being read: start reports it once and the focus loss
    /// reports it again, giving two events for one tap.
    /// </summary>
    [Fact]
    public void LaunchFromAReminder_IsReportedAtStart_AndAgainAtEveryFocusChange()
    {
        var intent = new DeviceNotificationIntent(5, "DEFAULT", new DeviceNotification { Title = "Boost over", IntentData = "{\"TrackingType\":\"BOOST\"}" });
        _f.Notifications.LaunchFrom(intent);

        _f.StartFront();
        Assert.Single(_f.Analytics.Designs);

        _f.LoseFocus();
        Assert.Equal(2, _f.Analytics.Designs.Count());
    }

    /// <summary>
    /// The parse error leaves Start after IsInitialized is set but before the push part is reached.
    /// That is why the token request sent afterwards finds Firebase not initialized.
    /// </summary>
    [Fact]
    public void MalformedTapData_ThrowsInStart_WhichTheEngineLogs_AndTheRestOfStartIsSkipped()
    {
        _f.Notifications.LaunchFrom(new DeviceNotificationIntent(5, "DEFAULT", new DeviceNotification { Title = "x", IntentData = "not json" }));

        var front = _f.StartFront();
        _f.Signals.RequestToken();

        Assert.Contains(_f.Log.Lines, l => l.Level == Dwellara.Engine.Logging.LogLevel.Exception && l.Text.StartsWith("JsonReaderException", StringComparison.Ordinal));
        Assert.True(front.IsInitialized);
        Assert.False(front.FirebaseInitialized);
        Assert.Empty(_f.Analytics.Events);
    }

    /// <summary>
    /// Start runs later in the same frame that delivers the message, so the manager exists at the
    /// end although the focus loss had no effect.
    /// </summary>
    [Fact]
    public void FocusMessages_BeforeTheFrontStarted_AreIgnored()
    {
        var front = _f.AddFront(f => f.playNotifications = new[] { new LocalPushNotificationApi.PlayNotification { daysWithoutPlaying = 1 } });

        // Messages go out at step 2, before the front starts at step 5.
        _f.Host.Engine.Application.NotifyFocus(false);
        _f.Host.Step();

        Assert.NotNull(front.Manager);
        Assert.DoesNotContain("#LocalPush# RefreshNotifications", _f.Info);
        Assert.Empty(_f.Notifications.Scheduled);
    }

    /// <summary>
    /// Pins the exact device calls and their order. The channel is registered first, and the last
    /// intent is read before the displayed reminders are cancelled.
    /// </summary>
    [Fact]
    public void Start_RegistersTheDefaultChannel_AndCancelsWhatAnEarlierRunLeft()
    {
        _f.StartFront();

        Assert.Equal(new[]
        {
            "notifications registerChannel(id='DEFAULT', name='Default Game Channel', description='Generic notifications', importance=4, badge=true, lights=false, vibration=true, bypassDnd=false, visibility=1, pattern=null)",
            "notifications cancelAllScheduled(count=0)",
            "notifications getLastIntent(id=null)",
            "notifications cancelAllScheduled(count=0)",
            "notifications cancelAllDisplayed(count=0)",
        }, _f.Lines(LocalNotificationsService.Service));
    }

    /// <summary>
    /// The token request attaches the handler, so the count of 1 beforehand proves that the zeros
    /// after destroying the object come from the clean-up.
    /// </summary>
    [Fact]
    public void Destroy_LetsGoOfTheManagerAndThePushHandlers()
    {
        var front = _f.StartFront();
        _f.Signals.RequestToken();
        Assert.Equal(1, _f.Push.TokenHandlerCount);

        Dwellara.Engine.Objects.EngineObject.Destroy(front.gameObject);

        Assert.Null(front.Manager);
        Assert.Equal(0, _f.Push.TokenHandlerCount);
        Assert.Equal(0, _f.Push.MessageHandlerCount);
    }
}
