using System;
using System.Collections.Generic;
using Dwellara.Engine.Logging;

namespace Dwellara.Engine.Devices;

/// <summary>
/// The one ordered record of every device-service call and callback, shared by all services so tests can check
/// the order across them. Secrets are masked on the way in. Safe from any thread.
/// </summary>
public sealed class DeviceJournal
{
    /// <summary>How many entries memory keeps by default; the oldest go first. Sinks get every entry.</summary>
    public const int DefaultCapacity = 10_000;

    private readonly object _gate = new();
    private readonly LinkedList<DeviceJournalEntry> _entries = new();
    private readonly List<IDeviceJournalSink> _sinks = new();
    private readonly HashSet<IDeviceJournalSink> _failedSinks = new();
    private readonly ILog? _log;
    private long _sequence;

    /// <param name="log">Told once about each sink that fails; without it failures are dropped silently.</param>
    public DeviceJournal(ILog? log = null, int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        _log = log;
        Capacity = capacity;
    }

    public int Capacity { get; }

    /// <summary>Kept entries, oldest first.</summary>
    public IReadOnlyList<DeviceJournalEntry> Entries
    {
        get
        {
            lock (_gate)
            {
                return new List<DeviceJournalEntry>(_entries);
            }
        }
    }

    public void AddSink(IDeviceJournalSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (_gate)
        {
            _sinks.Add(sink);
        }
    }

    public DeviceJournalEntry RecordCall(DeviceService service, string operation, DeviceArgs? arguments = null)
        => Record(service, DeviceEntryKind.Call, operation, arguments);

    public DeviceJournalEntry RecordCallback(DeviceService service, string operation, DeviceArgs? arguments = null)
        => Record(service, DeviceEntryKind.Callback, operation, arguments);

    public DeviceJournalEntry Record(DeviceService service, DeviceEntryKind kind, string operation, DeviceArgs? arguments)
    {
        ArgumentNullException.ThrowIfNull(service);
        ArgumentException.ThrowIfNullOrEmpty(operation);
        DeviceArgs redacted = SecretRedactor.Redact(arguments ?? DeviceArgs.Empty);
        lock (_gate)
        {
            var entry = new DeviceJournalEntry(++_sequence, service, kind, operation, redacted);
            _entries.AddLast(entry);
            if (_entries.Count > Capacity)
            {
                _entries.RemoveFirst();
            }
            foreach (IDeviceJournalSink sink in _sinks)
            {
                WriteGuarded(sink, entry);
            }
            return entry;
        }
    }

    /// <summary>The kept entries of one service, oldest first.</summary>
    public IReadOnlyList<DeviceJournalEntry> For(DeviceService service) => For(service.Name);

    /// <inheritdoc cref="For(DeviceService)"/>
    public IReadOnlyList<DeviceJournalEntry> For(string serviceName)
    {
        var found = new List<DeviceJournalEntry>();
        lock (_gate)
        {
            foreach (DeviceJournalEntry entry in _entries)
            {
                if (entry.Service.Name == serviceName)
                {
                    found.Add(entry);
                }
            }
        }
        return found;
    }

    /// <summary>The last <paramref name="count"/> entries of one service, oldest first (the debug panel shows 20).</summary>
    public IReadOnlyList<DeviceJournalEntry> Last(string serviceName, int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        IReadOnlyList<DeviceJournalEntry> all = For(serviceName);
        int skip = Math.Max(0, all.Count - count);
        var last = new List<DeviceJournalEntry>(all.Count - skip);
        for (int i = skip; i < all.Count; i++)
        {
            last.Add(all[i]);
        }
        return last;
    }

    /// <summary>Forgets the kept entries; sinks and numbering go on.</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _entries.Clear();
        }
    }

    private void WriteGuarded(IDeviceJournalSink sink, DeviceJournalEntry entry)
    {
        try
        {
            sink.Write(entry);
        }
        catch (Exception ex)
        {
            // A full disk must not stop the game; say so once per sink.
            if (_failedSinks.Add(sink))
            {
                _log?.Warning($"#Devices# Journal sink {sink.GetType().Name} failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }
}
