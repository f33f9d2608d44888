/*
 * Collects log entries in memory and lets tests assert on them afterwards. Write and Clear change
 * one list under a lock, and Entries copies it under that same lock. Lines and both Expect methods
 * work on such a copy, so logging from other threads can go on while they search. A failed
 * expectation throws LogExpectationException, whose message ends with a numbered listing of the
 * copy that was searched.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Text;

namespace Dwellara.Engine.Logging;

/// <summary>Keeps every line (level, text, context) in order, for tests to check exact texts.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly object _gate = new();
    private readonly List<LogEntry> _entries = new();

    public bool Enabled => true;

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate)
            {
                // The copy is a snapshot: a later Write or Clear does not alter it, and each read
                // of Entries makes a new one.
                return _entries.ToArray();
            }
        }
    }

    public void Write(LogEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        lock (_gate)
        {
            _entries.Add(entry);
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _entries.Clear();
        }
    }

    /// <summary>The texts of the lines of one level, in order.</summary>
    public IReadOnlyList<string> Lines(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Text).ToArray();

    /// <summary>
    /// Each text is a line of <paramref name="level"/>, exactly, in this order; other lines may come between.
    /// </summary>
    /// <exception cref="LogExpectationException">A text is missing, out of order or at another level.</exception>
    public void ExpectLines(LogLevel level, params string[] texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        // One snapshot serves both the search and the message, so the entry numbers reported match
        // what was searched.
        IReadOnlyList<LogEntry> entries = Entries;
        int next = 0;
        for (int t = 0; t < texts.Length; t++)
        {
            int found = -1;
            for (int i = next; i < entries.Count; i++)
            {
                // Taking the earliest match leaves the most entries for the texts still to come,
                // so a valid order is found whenever there is one.
                if (entries[i].Level == level && entries[i].Text == texts[t])
                {
                    found = i;
                    break;
                }
            }
            if (found < 0)
            {
                throw new LogExpectationException(DescribeMissing(entries, level, texts, t, next));
            }
            // An entry satisfies one text only: with A, B, A captured, expecting A, A uses entries
            // 0 and 2, while B, B fails.
            next = found + 1;
        }
    }

    /// <summary>No line, of any level, starts with <paramref name="prefix"/>.</summary>
    /// <exception cref="LogExpectationException">One does.</exception>
    public void ExpectNoLine(string prefix)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        IReadOnlyList<LogEntry> entries = Entries;
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].Text.StartsWith(prefix, StringComparison.Ordinal))
            {
                throw new LogExpectationException(
                    $"Expected no line starting with \"{prefix}\", but entry {i} is {entries[i]}.\n{Listing(entries)}");
            }
        }
    }

    private static string DescribeMissing(IReadOnlyList<LogEntry> entries, LogLevel level, string[] texts, int t, int from)
    {
        var message = new StringBuilder();
        message.Append($"Expected {level} line {t + 1} of {texts.Length} \"{texts[t]}\"");
        message.Append(from == 0 ? "" : $" after entry {from - 1}");
        message.Append(", but it was not found");
        // ExpectLines has already ruled out a match at or after this bound, so only the entries
        // before it are searched. The one found may have served an earlier text: expecting A, A
        // with a single A captured reports entry 0 as out of order.
        int earlier = IndexOf(entries, e => e.Level == level && e.Text == texts[t], 0, from);
        // Covers the whole capture, but is reported only when no entry of the right level was
        // found.
        int otherLevel = IndexOf(entries, e => e.Level != level && e.Text == texts[t], 0, entries.Count);
        if (earlier >= 0)
        {
            message.Append($" (it is at entry {earlier}, out of order)");
        }
        else if (otherLevel >= 0)
        {
            message.Append($" (entry {otherLevel} has that text at {entries[otherLevel].Level} level)");
        }
        message.Append(".\n").Append(Listing(entries));
        return message.ToString();
    }

    /// <summary>
    /// The range is half-open: the entry at the upper bound is not examined.
    /// </summary>
    private static int IndexOf(IReadOnlyList<LogEntry> entries, Func<LogEntry, bool> match, int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            if (match(entries[i]))
            {
                return i;
            }
        }
        return -1;
    }

    private static string Listing(IReadOnlyList<LogEntry> entries)
    {
        if (entries.Count == 0)
        {
            return "The capture is empty.";
        }
        var listing = new StringBuilder("Captured:");
        for (int i = 0; i < entries.Count; i++)
        {
            listing.Append('\n').Append($"  {i} {entries[i]}");
        }
        return listing.ToString();
    }
}
