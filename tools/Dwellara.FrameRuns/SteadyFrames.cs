using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Text;

namespace Dwellara.FrameRuns;

/// <summary>
/// The bytes each frame of the played house allocates on the game's thread, headless, in 1/60 s frames; the frames that
/// run an autosave are told apart, since the save writes the whole document.
/// </summary>
public sealed class SteadyFrames
{
    public const float Frame = 1f / 60f;

    private SteadyFrames(long[] bytes, bool[] autosave, bool[] events, int[] walks)
    {
        Bytes = bytes;
        Autosave = autosave;
        Events = events;
        Walks = walks;
    }

    /// <summary>Walks (path requests) the extra walkers were sent on in each measured frame.</summary>
    public IReadOnlyList<int> Walks { get; }

    /// <summary>Bytes allocated by each measured frame.</summary>
    public IReadOnlyList<long> Bytes { get; }

    /// <summary>Whether each measured frame ran an autosave.</summary>
    public IReadOnlyList<bool> Autosave { get; }

    /// <summary>Whether the game started something new in each measured frame (a tween, a character's next state or event).</summary>
    public IReadOnlyList<bool> Events { get; }

    public long Total => Bytes.Sum();

    public int ZeroFrames => Bytes.Count(b => b == 0);

    public IEnumerable<int> AutosaveFrames => Enumerable.Range(0, Bytes.Count).Where(i => Autosave[i]);

    /// <summary>Frames that allocate and are not autosave frames.</summary>
    public IEnumerable<int> OtherAllocatingFrames => Enumerable.Range(0, Bytes.Count).Where(i => Bytes[i] != 0 && !Autosave[i]);

    /// <summary>Event frames (not autosave ones) that allocate.</summary>
    public IEnumerable<int> AllocatingEventFrames => OtherAllocatingFrames.Where(i => Events[i]);

    /// <summary>Frames that allocate with neither an autosave nor anything new started: the steady frame's garbage.</summary>
    public IEnumerable<int> AllocatingSteadyFrames => OtherAllocatingFrames.Where(i => !Events[i]);

    public long AutosaveBytes => AutosaveFrames.Sum(i => Bytes[i]);

    public long OtherBytes => OtherAllocatingFrames.Sum(i => Bytes[i]);

    /// <summary>Steps the opened house <paramref name="warmUp"/> frames, then measures <paramref name="frames"/> frames.</summary>
    public static SteadyFrames Measure(PlayedHouse house, int frames, int warmUp)
    {
        ArgumentNullException.ThrowIfNull(house);
        for (var i = 0; i < warmUp; i++)
            house.Step(Frame);
        var bytes = new long[frames];
        var autosave = new bool[frames];
        var events = new bool[frames];
        var walks = new int[frames];
        var hub = PlayedHouse.Hub() ?? throw new InvalidOperationException("The game scene is not up.");
        for (var i = 0; i < frames; i++)
        {
            var toSave = hub.TimeToSave;
            var happenings = house.Happenings();
            var sent = house.WalksSent;
            var before = GC.GetAllocatedBytesForCurrentThread();
            house.Step(Frame);
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            // The countdown starts again after each save.
            autosave[i] = hub.TimeToSave > toSave;
            events[i] = house.Happenings() != happenings;
            walks[i] = house.WalksSent - sent;
        }
        return new SteadyFrames(bytes, autosave, events, walks);
    }

    /// <summary>The figures, and each allocating frame that is not an autosave frame with its bytes (at most <paramref name="listed"/>).</summary>
    public string Describe(int listed = 40)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture,
            $"{Bytes.Count} frames: {Total} B in all, {ZeroFrames} frames at 0 B, {Walks.Sum()} walks asked for; ");
        var saves = AutosaveFrames.ToArray();
        text.Append(CultureInfo.InvariantCulture,
            $"{saves.Length} autosave frames, {AutosaveBytes} B ({string.Join(", ", saves.Select(i => $"#{i} {Bytes[i]} B"))}); ");
        var events = AllocatingEventFrames.ToArray();
        text.Append(CultureInfo.InvariantCulture,
            $"{events.Length} event frames allocating {events.Sum(i => Bytes[i])} B; ");
        var steady = AllocatingSteadyFrames.ToArray();
        text.Append(CultureInfo.InvariantCulture, $"{steady.Length} other allocating frames, {steady.Sum(i => Bytes[i])} B");
        if (steady.Length > 0)
            text.Append(": ").Append(List(steady, listed));
        text.Append(". Event frames: ").Append(List(events, listed));
        return text.ToString();
    }

    private string List(int[] frames, int listed) =>
        string.Join(", ", frames.Take(listed).Select(i => $"#{i} {Bytes[i]} B")) + (frames.Length > listed ? ", ..." : string.Empty);
}
