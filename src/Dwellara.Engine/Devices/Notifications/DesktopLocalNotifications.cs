/*
 * Keeps the desktop's notifications across runs by adding a file and toasts to the scheduling done
 * in ScriptedLocalNotifications. The constructor runs Load, which reads the file, hands its
 * entries to the base through Restore, moves those that came due into the tray, may set the launch
 * intent, and saves. From then on the base drives: scheduling, polling or cancelling changes its
 * lists and calls OnChanged, which rewrites the whole file, while an entry being shown reaches
 * OnShown, which puts up a toast. The read and write errors caught here are logged, and the game
 * goes on with the entries in memory.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Time;

namespace Dwellara.Engine.Devices.Notifications;

/// <summary>
/// The desktop's local notifications: entries come due on the wall clock and show as in-game toasts; scheduled and
/// shown entries are kept in sim_notifications.json in the data folder, so those that came due while the game was
/// closed are shown (listed in the tray) at the next start. A launch option can name the entry the game was
/// "opened from".
/// </summary>
public sealed class DesktopLocalNotifications : ScriptedLocalNotifications
{
    public const string FileName = "sim_notifications.json";

    private static readonly JsonSerializerOptions FileOptions = new() { WriteIndented = true };

    private readonly IStandInToastPresenter _presenter;
    private readonly ILog? _log;
    /// <summary>
    /// True only while Load runs; OnChanged then writes nothing, and Load makes a single Save once
    /// the entries are settled.
    /// </summary>
    private bool _loading;

    /// <param name="tapAtLaunch">The id of a kept entry to start as if its notification had been tapped.</param>
    public DesktopLocalNotifications(DeviceJournal journal, IDeviceCallbackQueue callbacks, IWallClock clock,
        IStandInToastPresenter presenter, string dataFolder, int? tapAtLaunch = null, ILog? log = null)
        : base(journal, callbacks, clock)
    {
        _presenter = presenter ?? throw new ArgumentNullException(nameof(presenter));
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        FilePath = Path.Combine(dataFolder, FileName);
        _log = log;
        // Must stay last: Load uses the presenter, the file path and the log set above.
        Load(tapAtLaunch);
    }

    /// <summary>The container's constructor.</summary>
    [Inject]
    public DesktopLocalNotifications(DeviceJournal journal, IDeviceCallbackQueue callbacks, IWallClock clock,
        IStandInToastPresenter presenter, DesktopNotificationsOptions options, ILog? log = null)
        : this(journal, callbacks, clock, presenter, (options ?? throw new ArgumentNullException(nameof(options))).DataFolder,
            options.TapAtLaunch, log)
    {
    }

    public string FilePath { get; }

    protected override void OnChanged()
    {
        if (!_loading)
        {
            // Runs synchronously on each change the base reports; a Poll that shows several
            // entries reports once, so it costs one write.
            Save();
        }
    }

    protected override void OnShown(DeviceNotificationIntent entry) =>
        _presenter.ShowToast(new StandInToast(Service.Name, entry.Notification.Title ?? "", entry.Notification.Text ?? ""));

    private void Load(int? tapAtLaunch)
    {
        _loading = true;
        try
        {
            SimFile? file = Read();
            if (file is not null)
            {
                // Restore raises a NextId below 1 to 1 and calls neither OnChanged nor OnShown.
                Restore(ToEntries(file.Scheduled), ToEntries(file.Displayed), file.NextId);
                ShowWhatCameDue();
            }
            if (tapAtLaunch is { } id)
            {
                // Looks in the tray only, after ShowWhatCameDue has filled it. An entry that came
                // due while the game was closed is therefore found, but one still waiting for its
                // time is not and leads to the warning.
                DeviceNotificationIntent? tapped = FindDisplayed(id);
                if (tapped is null)
                {
                    _log?.Warning($"#Devices# No kept notification has the id {id}; the game starts as usual.");
                }
                else
                {
                    Journal.RecordCallback(Service, "launchedFrom", new DeviceArgs().Add("id", id));
                    LaunchFrom(tapped);
                }
            }
        }
        finally
        {
            _loading = false;
        }
        // Runs even when there was no file or it could not be read, so a start leaves a fresh file
        // with the current state behind.
        Save();
    }

    /// <summary>
    /// Works on copies and swaps them in at the end. With now at 12:00, a tray holding D and
    /// waiting entries A (11:00), B (9:00) and C (13:00), the tray becomes D, B, A and only C keeps
    /// waiting. These entries are journalled, but NotificationReceived is not raised for them.
    /// </summary>
    private void ShowWhatCameDue()
    {
        DateTime now = Clock.Now;
        var due = new List<DeviceNotificationIntent>();
        foreach (DeviceNotificationIntent entry in Scheduled)
        {
            // An entry without a fire time is due at once, and one due exactly now counts too, the
            // same test as in Poll.
            if (entry.Notification.FireTime is not { } time || time <= now)
            {
                due.Add(entry);
            }
        }
        // Scheduled and Displayed expose the base's live lists, which Restore clears before
        // refilling; passing them back uncopied would lose the entries.
        var remaining = new List<DeviceNotificationIntent>(Scheduled);
        var tray = new List<DeviceNotificationIntent>(Displayed);
        foreach (DeviceNotificationIntent entry in SortedByTime(due))
        {
            remaining.Remove(entry);
            // Keeps one tray entry per shown id: the newly due one replaces an older one and goes
            // to the end.
            tray.RemoveAll(e => e.Id == entry.Id);
            tray.Add(entry);
            Journal.RecordCallback(Service, "shownWhileAway", Describe(entry));
        }
        Restore(remaining, tray, NextIdToTry);
        // Goes through the whole tray, so entries already shown in an earlier run get their toast
        // again.
        foreach (DeviceNotificationIntent entry in tray)
        {
            OnShown(entry);
        }
    }

    private DeviceNotificationIntent? FindDisplayed(int id)
    {
        foreach (DeviceNotificationIntent entry in Displayed)
        {
            if (entry.Id == id)
            {
                return entry;
            }
        }
        return null;
    }

    private SimFile? Read()
    {
        if (!File.Exists(FilePath))
        {
            return null;
        }
        try
        {
            // A file holding just the JSON literal null also gives null here, which Load treats
            // like a missing file.
            return JsonSerializer.Deserialize<SimFile>(File.ReadAllText(FilePath), FileOptions);
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log?.Warning($"#Devices# {FileName} is unreadable and is started afresh: {ex.Message}");
            return null;
        }
    }

    private void Save()
    {
        var file = new SimFile
        {
            NextId = NextIdToTry,
            Scheduled = ToRecords(Scheduled),
            Displayed = ToRecords(Displayed),
        };
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            string temp = FilePath + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(file, FileOptions));
            // The text is first written in full to the temporary file and only then moved over the
            // real one, so a write that fails halfway leaves the previous file intact.
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The lists in memory are unaffected, and the next change tries the write again.
            _log?.Warning($"#Devices# {FileName} could not be written: {ex.Message}");
        }
    }

    private static List<EntryRecord> ToRecords(IReadOnlyList<DeviceNotificationIntent> entries)
    {
        var records = new List<EntryRecord>(entries.Count);
        foreach (DeviceNotificationIntent e in entries)
        {
            DeviceNotification n = e.Notification;
            records.Add(new EntryRecord
            {
                Id = e.Id, Channel = e.Channel, Title = n.Title, Text = n.Text, Data = n.IntentData, Group = n.Group,
                AutoCancel = n.ShouldAutoCancel, SmallIcon = n.SmallIcon, LargeIcon = n.LargeIcon, Badge = n.Number,
                FireTimeTicks = n.FireTime?.Ticks,
            });
        }
        return records;
    }

    private static List<DeviceNotificationIntent> ToEntries(List<EntryRecord>? records)
    {
        var entries = new List<DeviceNotificationIntent>();
        if (records is null)
        {
            return entries;
        }
        foreach (EntryRecord r in records)
        {
            // Drops records that cannot become an entry: no channel, or ticks outside the range
            // where the DateTime constructor would throw. Null ticks pass, since both comparisons
            // are false for null, and mean "show at once".
            if (r.Channel is null || r.FireTimeTicks is < 0 || r.FireTimeTicks > DateTime.MaxValue.Ticks)
            {
                continue;
            }
            var n = new DeviceNotification
            {
                Title = r.Title, Text = r.Text, IntentData = r.Data, Group = r.Group, ShouldAutoCancel = r.AutoCancel,
                SmallIcon = r.SmallIcon, LargeIcon = r.LargeIcon, Number = r.Badge,
                FireTime = r.FireTimeTicks is { } ticks ? new DateTime(ticks) : null,
            };
            entries.Add(new DeviceNotificationIntent(r.Id, r.Channel, n));
        }
        return entries;
    }

    private sealed class SimFile
    {
        public int Version { get; set; } = 1;
        public int NextId { get; set; } = 1;
        public List<EntryRecord>? Scheduled { get; set; }
        public List<EntryRecord>? Displayed { get; set; }
    }

    private sealed class EntryRecord
    {
        public int Id { get; set; }
        public string? Channel { get; set; }
        public string? Title { get; set; }
        public string? Text { get; set; }
        public string? Data { get; set; }
        public string? Group { get; set; }
        public bool AutoCancel { get; set; }
        public string? SmallIcon { get; set; }
        public string? LargeIcon { get; set; }
        /// <summary>
        /// A record without this value reads as -1, which DeviceNotification takes as no badge.
        /// </summary>
        public int Badge { get; set; } = -1;

        /// <summary>Local fire time in ticks; null shows it at once.</summary>
        public long? FireTimeTicks { get; set; }
    }
}
