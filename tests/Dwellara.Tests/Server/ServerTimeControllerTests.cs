/*
 * Checks the server clock, whose time is the last reference plus the device seconds passed since
 * it was set, and the event it posts once a second. Two inputs are driven separately: a manual
 * device clock decides what time is read, while the stepped frame lengths decide on which tick an
 * event goes out. The constructor builds a fresh clock for each test and records the time in each
 * event posted on its bus. The last tests cover the hour offset between the device's local zone
 * and UTC.
 */
using System;
using System.Collections.Generic;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Logging;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.Kernel.Messaging;
using Dwellara.Server;
using Xunit;

namespace Dwellara.Tests.Server;

public sealed class ServerTimeControllerTests : IDisposable
{
    // 2024-03-01 10:00:00.700 UTC; the fraction is dropped.
    private static readonly DateTime DeviceStart = new(2024, 3, 1, 10, 0, 0, 700, DateTimeKind.Utc);
    /// <summary>
    /// Unix seconds for 10:00:00 exactly; rounding the .700 up instead of dropping it would give
    /// 1709287201.
    /// </summary>
    private const int DeviceStartSeconds = 1709287200;

    private readonly ManualWallClock _device = new(DeviceStart);
    private readonly HeadlessHost _frames = new(new Log(FixedCultureProvider.EnUs));
    private readonly List<int> _posted = new();
    private readonly ServerTimeController _clock;

    public ServerTimeControllerTests()
    {
        // The clock is handed only a bus and a device clock, so its tick has to find the frame
        // length through the current engine. Without this call the frames stepped here would not
        // reach it.
        _frames.Engine.MakeCurrent();
        var bus = new MessageBusController(new MessageBus());
        // The handler copies Time out during the call, so the list holds the value as it was at
        // the moment of posting.
        bus.SubscribeToGlobalBus<ServerTimeController.SecondElapsedEvent>(e => _posted.Add(((ServerTimeController.SecondElapsedEvent)e).Time));
        _clock = new ServerTimeController(bus, _device);
    }

    public void Dispose() => _frames.Dispose();

    /// <summary>Runs a frame of the given length, then the clock's tick in it.</summary>
    private void Tick(float frameSeconds)
    {
        // The step comes first because the tick works with the length of the frame that is current
        // when it runs.
        _frames.Step(frameSeconds);
        _clock.Tick();
    }

    [Fact]
    public void Time_WithNoReference_IsTheDeviceUtcTimeInWholeSeconds()
    {
        Assert.Equal(DeviceStartSeconds, _clock.Time);
        Assert.Equal(DeviceStartSeconds, _clock.GetServerTimestamp());
        // Zero stands for no reference, which is why the two reads above fall back to the device's
        // UTC time.
        Assert.Equal(0, _clock.ServerReferenceTime);
    }

    [Fact]
    public void Time_AfterReference_AddsTheDeviceSecondsSinceItWasSet()
    {
        _clock.ServerReferenceTime = 1_600_000_000;
        _device.Advance(TimeSpan.FromSeconds(90));

        Assert.Equal(1_600_000_090, _clock.Time);
        Assert.Equal(1_600_000_090, _clock.GetServerTimestamp());
        Assert.Equal(90, _clock.GetDelta());
        // 1,600,000,000 is 12:26:40 UTC on that day, and the 90 device seconds bring it to
        // 12:28:10.
        Assert.Equal(new DateTime(2020, 9, 13, 12, 28, 10, DateTimeKind.Utc), _clock.GetServerTime());
        Assert.Equal(DateTimeKind.Utc, _clock.GetServerTime().Kind);
        // The reference stays as it was set; only the values derived from it move with the device
        // clock.
        Assert.Equal(1_600_000_000, _clock.ServerReferenceTime);
    }

    [Fact]
    public void Time_FollowsTheDeviceClock_BackwardAndForward()
    {
        _clock.ServerReferenceTime = 1_600_000_000;

        _device.Advance(TimeSpan.FromSeconds(-100));
        Assert.Equal(1_599_999_900, _clock.Time);
        Assert.Equal(-100, _clock.GetDelta());

        // The hour counts from the moved-back device time: -100 + 3600 = 3500 seconds after the
        // reference.
        _device.Advance(TimeSpan.FromHours(1));
        Assert.Equal(1_600_003_500, _clock.Time);
    }

    [Fact]
    public void NewReference_ReplacesTheOldOne()
    {
        _clock.ServerReferenceTime = 1_600_000_000;
        _device.Advance(TimeSpan.FromSeconds(30));

        // Setting a reference also restarts the device count, so the 30 seconds before it are
        // dropped and only the 5 after it are added.
        _clock.ServerReferenceTime = 1_700_000_000;
        _device.Advance(TimeSpan.FromSeconds(5));

        Assert.Equal(1_700_000_005, _clock.Time);
    }

    /// <summary>
    /// A tick either adds its frame length or, when a whole second is already gathered, posts and
    /// takes one second off. With 0.4 the sum runs 0.4, 0.8, 1.2, then tick 4 posts and leaves 0.2;
    /// ticks 5 and 6 bring it to 1.0, and tick 7 posts.
    /// </summary>
    [Fact]
    public void Tick_FramesOfFourTenths_PostOnTheFourthAndSeventhTick()
    {
        _clock.ServerReferenceTime = 1_600_000_000;
        var postedOn = new List<int>();

        for (var tick = 1; tick <= 9; tick++)
        {
            var before = _posted.Count;
            Tick(0.4f);
            if (_posted.Count > before)
                postedOn.Add(tick);
        }

        Assert.Equal(new[] { 4, 7 }, postedOn);
    }

    [Fact]
    public void Tick_LongFrame_PostsNothingOnIt_ThenOneEventPerFollowingFrame()
    {
        // The five seconds are only gathered here. Each later tick spends one of them and does not
        // add its own 0.01, so exactly five events follow and the sixth tick finds nothing left to
        // post.
        Tick(5f);
        Assert.Empty(_posted);

        for (var i = 0; i < 5; i++)
        {
            Tick(0.01f);
            Assert.Equal(i + 1, _posted.Count);
        }

        Tick(0.01f);
        Assert.Equal(5, _posted.Count);
    }

    [Fact]
    public void TheSecondsTick_AllocatesNothing_AndEachReceiverReadsItsOwnSecond()
    {
        _clock.ServerReferenceTime = 1_600_000_000;
        var seen = new List<int>(8);
        var bus = new MessageBusController(new MessageBus());
        bus.SubscribeToGlobalBus<ServerTimeController.SecondElapsedEvent>(e => seen.Add(((ServerTimeController.SecondElapsedEvent)e).Time));
        var quiet = new ServerTimeController(new MessageBusController(new MessageBus()), _device) { ServerReferenceTime = 1_600_000_000 };
        var told = new ServerTimeController(bus, _device) { ServerReferenceTime = 1_600_000_000 };
        // One step serves the whole test: the frame length stays at one second, so each clock
        // gathers on one tick and posts on the next.
        _frames.Step(1f);
        // These two ticks gather and post once before measuring, so that one-time costs of the
        // first post do not count as allocations. The six measured ticks then contain three posts.
        quiet.Tick();
        quiet.Tick();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 6; i++)
            quiet.Tick();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        told.Tick();
        told.Tick();
        // The device moves between the two posts, so the receiver must see two different seconds
        // even though posting creates no new objects.
        _device.Advance(TimeSpan.FromSeconds(1));
        told.Tick();
        told.Tick();
        Assert.Equal(new[] { 1_600_000_000, 1_600_000_001 }, seen);
    }

    [Fact]
    public void SecondElapsedEvent_CarriesTheServerTimeWhenItWasMade()
    {
        _clock.ServerReferenceTime = 1_600_000_000;
        Tick(1f);
        // The second is gathered before the device advances and posted after it. Expecting ...001
        // shows that the time is taken on the posting tick, not when the second filled up.
        _device.Advance(TimeSpan.FromSeconds(1));

        Tick(1f);

        Assert.Equal(new[] { 1_600_000_001 }, _posted);
    }

    /// <summary>
    /// Both parts carry the sign, so -9 and -30 is an offset of -9:30. Truncation gives -9, where
    /// rounding down would give -10.
    /// </summary>
    [Theory]
    [InlineData(5, 45, 5)]
    [InlineData(5, 30, 5)]
    [InlineData(-9, -30, -9)]
    [InlineData(-3, -30, -3)]
    [InlineData(14, 0, 14)]
    [InlineData(0, 0, 0)]
    public void HoursDifference_IsTheWholeHoursOfTheUtcOffset_TruncatedTowardZero(int hours, int minutes, int expected)
    {
        _device.LocalTimeZone = ManualWallClock.Zone(new TimeSpan(hours, minutes, 0));

        Assert.Equal(expected, _clock.GetHoursDifferenceWithServer());
    }

    [Fact]
    public void HoursDifference_FollowsDaylightSavingAtTheCurrentInstant()
    {
        // The zone is one hour ahead of UTC and gains another hour from 31 March to 31 October.
        // January therefore gives 1 and July gives 2, which a fixed base offset could not do.
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(
            DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 31),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 31));
        _device.LocalTimeZone = TimeZoneInfo.CreateCustomTimeZone("dst", TimeSpan.FromHours(1), "dst", "std", "dst", new[] { rule });

        _device.UtcNow = new DateTime(2024, 1, 15, 12, 0, 0, DateTimeKind.Utc);
        Assert.Equal(1, _clock.GetHoursDifferenceWithServer());

        _device.UtcNow = new DateTime(2024, 7, 15, 12, 0, 0, DateTimeKind.Utc);
        Assert.Equal(2, _clock.GetHoursDifferenceWithServer());
    }
}
