/*
 * Turns the hub's robot time, the video timers and the party timer into a list of pending
 * notifications. Injection has to come first, because GenerateNotifications works only from the
 * sources it stores. Without a hub there is no list at all, while a missing video or party source
 * drops just its own reminders. Every entry is built by Create, which looks up the texts by key
 * and attaches the clock.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Time;
using Dwellara.Game.GameData;
using Dwellara.Game.Parties;
using Dwellara.Game.Video;
using Dwellara.Services.Notifications;

namespace Dwellara.Game.Notifications;

/// <summary>
/// The game's reminders, each timed from the game's state: offline work running out, the video boost ending, the
/// video gem prize ready again and the next party ready.
/// </summary>
public sealed class DwellaraLocalNotificationGenerator : LocalPushNotificationGenerator
{
    /// <summary>
    /// These keys also prefix the text keys: ROBOT is looked up as ROBOT_TITLE and ROBOT_TICKER, so
    /// renaming one needs matching texts.
    /// </summary>
    public const string Robot = "ROBOT";
    public const string VideoX2 = "VIDEO_X2";
    public const string VideoGemReward = "VIDEO_GEM_REWARD";
    public const string PartyReady = "PARTY_READY";

    private ILocalization? _localization;
    private IWallClock? _clock;
    private ILog? _log;
    private IRobotTimeSource? _hub;
    private IVideoReminderSource? _video;
    private IPartyReminderSource? _parties;

    /// <summary>Logs every reminder it offers.</summary>
    public bool isDebug;

    [Inject]
    public void InjectGame(ILocalization localization, IWallClock clock, ILog log, IRobotTimeSource? hub = null,
        IVideoReminderSource? video = null, IPartyReminderSource? parties = null)
    {
        _localization = localization ?? throw new ArgumentNullException(nameof(localization));
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _hub = hub;
        _video = video;
        _parties = parties;
    }

    /// <summary>The pending reminders, or none when the scene has no game hub.</summary>
    public override PendingNotification?[]? GenerateNotifications()
    {
        if (_hub is null)
            return null;
        // RobotTime is the full allowance with or without the robot, not a countdown, so this
        // entry is added with no check for zero.
        var list = new List<PendingNotification?> { Create(Robot, _hub.RobotTime) };
        if (_video is not null)
        {
            var boostLeft = _video.GetVideoMultiplierTimeLeft();
            if (boostLeft > 0)
                list.Add(Create(VideoX2, boostLeft));
            var cooldownLeft = _video.GetBonusCooldownLeft();
            if (cooldownLeft > 0)
                list.Add(Create(VideoGemReward, cooldownLeft));
        }
        // A null source, a null Model or level 0 stops here, as does a party started but not
        // ended; one both started and ended goes on. The var pattern matches whatever it gets and
        // just names the seconds, so the last test decides.
        if (_parties is { Model: { level: > 0 } } parties && !(parties.PartyStarted && !parties.PartyEnded)
            && parties.GetNextPartyTimeLeft() is var nextParty && nextParty > 0)
            list.Add(Create(PartyReady, nextParty));
        return list.ToArray();
    }

    // The reminders of a scene that is gone are not offered again (the next game scene registers its own).
    protected override void OnDestroy() => LocalPushSystem?.UnsubscribeNotificationGenerator(this);

    private PendingNotification Create(string key, int seconds)
    {
        var localization = _localization ?? throw NotInjected();
        var title = localization.Get(key + "_TITLE", GameTextKeys.NativeSheet);
        var subtitle = localization.Get(key + "_TICKER", GameTextKeys.NativeSheet);
        if (isDebug)
        {
            // Hours come from the total, so a day is not lost: 90000 seconds logs as 25 : 0 : 0,
            // where the Hours part would give 1.
            var time = TimeSpan.FromSeconds(seconds);
            var invariant = CultureInfo.InvariantCulture;
            (_log ?? throw NotInjected()).Error("NOTIFICATION:  TITLE: " + title + " SUBTITLE: " + subtitle + " DURATION: "
                + ((int)time.TotalHours).ToString(invariant) + " : " + time.Minutes.ToString(invariant) + " : " + time.Seconds.ToString(invariant));
        }
        return new PendingNotification(title, subtitle, "", key, seconds, -1, false, "", _clock ?? throw NotInjected());
    }

    private InvalidOperationException NotInjected() => new(nameof(DwellaraLocalNotificationGenerator) + " was not injected.");
}
