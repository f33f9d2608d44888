/*
 * Checks which local reminders the generator offers for a given game state, and that a token
 * request reaches the message bus. The nested Hub, Video and Parties classes are settable ports
 * that InjectGame hands to the generator, so a test describes a state by filling them in and then
 * calls GenerateNotifications. Texts must be in the fixture's localization under "NATIVE" before
 * that call. The expected result is one string, which pins the order of the reminders as well as
 * their delays.
 */
using System.Collections.Generic;
using System.Linq;
using Dwellara.Engine.Logging;
using Dwellara.Game.Notifications;
using Dwellara.Game.Parties;
using Dwellara.Game.GameData;
using Dwellara.Game.Video;
using Dwellara.Kernel.Messaging;
using Dwellara.Kernel.Tasks;
using Dwellara.Tests.Services.Notifications;
using Xunit;

namespace Dwellara.Tests.Game.Notifications;

public sealed class DwellaraLocalNotificationGeneratorTests
{
    private sealed class Hub : IRobotTimeSource
    {
        public int RobotTime { get; set; } = 10800;
    }

    private sealed class Video : IVideoReminderSource
    {
        public int BoostLeft { get; set; }
        public int CooldownLeft { get; set; }
        public int GetVideoMultiplierTimeLeft() => BoostLeft;
        public int GetBonusCooldownLeft() => CooldownLeft;
    }

    private sealed class Parties : IPartyReminderSource
    {
        /// <summary>
        /// Null stands for a game without any party state, which is a different case from a model
        /// at level 0.
        /// </summary>
        public PartySystemDynamicModel? Model { get; set; }
        public bool PartyStarted { get; set; }
        public bool PartyEnded { get; set; }
        public int NextLeft { get; set; }
        public int GetNextPartyTimeLeft() => NextLeft;
    }

    /// <summary>Robot time, boost left, cooldown left, party level (-1: no party state), running, next party; the reminders offered.</summary>
    public static TheoryData<int, int, int, int, bool, int, string> States => new()
    {
        { 10800, 0, 0, -1, false, 0, "ROBOT 10800" },
        { 43200, 0, 0, 0, false, 600, "ROBOT 43200" },
        { 10800, 900, 0, -1, false, 0, "ROBOT 10800|VIDEO_X2 900" },
        { 10800, -5, 0, -1, false, 0, "ROBOT 10800" },
        { 10800, 0, 300, -1, false, 0, "ROBOT 10800|VIDEO_GEM_REWARD 300" },
        { 43200, 120, 60, 2, false, 3600, "ROBOT 43200|VIDEO_X2 120|VIDEO_GEM_REWARD 60|PARTY_READY 3600" },
        { 10800, 0, 0, 1, true, 3600, "ROBOT 10800" },
        { 10800, 0, 0, 1, false, 0, "ROBOT 10800" },
    };

    /// <summary>
    /// Boost and cooldown reminders need a time above zero: a boost of -5 adds nothing, just like
    /// 0. The party reminder shows up only with a level above 0, no party running and time left;
    /// level 0 with 600 seconds left gives none.
    /// </summary>
    [Theory]
    [MemberData(nameof(States))]
    public void TheRemindersOffered_FollowTheGamesState(int robot, int boost, int cooldown, int partyLevel, bool running, int nextParty, string expected)
    {
        using var f = new NotificationsFixture();
        // The texts are built from the key alone, so the last assertion can rebuild them from
        // trackingType.
        foreach (var key in new[] { "ROBOT", "VIDEO_X2", "VIDEO_GEM_REWARD", "PARTY_READY" })
        {
            f.Localization.Add("NATIVE", key + "_TITLE", key + " title");
            f.Localization.Add("NATIVE", key + "_TICKER", key + " ticker");
        }
        var front = f.StartFront();
        var generator = f.AddGenerator<DwellaraLocalNotificationGenerator>(front, "Game");
        // The negative level of a row becomes a null model here; 0 and above become a real model
        // with that level.
        var parties = new Parties
        {
            Model = partyLevel < 0 ? null : new PartySystemDynamicModel(new PartySystemStaticModel()) { level = partyLevel },
            PartyStarted = running, PartyEnded = false, NextLeft = nextParty,
        };
        generator.InjectGame(f.Localization, f.Host.Clock, f.Log, new Hub { RobotTime = robot }, new Video { BoostLeft = boost, CooldownLeft = cooldown }, parties);

        var notifications = generator.GenerateNotifications()!;

        var now = f.Host.Clock.Now;
        // Reminders carry absolute dates, so the fixture clock's present is subtracted to get back
        // the seconds of the row.
        Assert.Equal(expected, string.Join("|", notifications.Select(n => n!.trackingType + " " + (int)(n.date - now).TotalSeconds)));
        Assert.All(notifications, n =>
        {
            Assert.Equal((n!.trackingType + " title", n.trackingType + " ticker", "", -1, false, ""),
                (n.title, n.subTitle, n.tickerText, n.dictionaryId, n.isInDictionary, n.imageUrl));
        });
    }

    [Fact]
    public void WithoutAHub_ThereIsNoList_AndDebugLogsEachReminderAsAnErrorLine()
    {
        using var f = new NotificationsFixture();
        f.Localization.Add("NATIVE", "ROBOT_TITLE", "Work").Add("NATIVE", "ROBOT_TICKER", "Done");
        var front = f.StartFront();
        var generator = f.AddGenerator<DwellaraLocalNotificationGenerator>(front, "Game");
        generator.InjectGame(f.Localization, f.Host.Clock, f.Log);
        // Without a robot time source the result is null, not an empty list, so callers have to
        // tell the two apart.
        Assert.Null(generator.GenerateNotifications());

        // 3725 seconds is 1 hour, 2 minutes and 5 seconds; the log line below shows the parts
        // without zero padding.
        generator.InjectGame(f.Localization, f.Host.Clock, f.Log, new Hub { RobotTime = 3725 });
        generator.isDebug = true;
        Assert.Single(generator.GenerateNotifications()!);
        Assert.Contains(f.Log.Lines, l => l.Level == LogLevel.Error && l.Text == "NOTIFICATION:  TITLE: Work SUBTITLE: Done DURATION: 1 : 2 : 5");
    }

    [Fact]
    public void ATokenRequest_PostsTheTokenRequestEvent()
    {
        var bus = new MessageBus();
        var posted = 0;
        bus.Subscribe<EventRequestToken>(_ => posted++);

        new DwellaraPushTokenRequestService(bus).RequestToken();

        Assert.Equal(1, posted);
    }
}
