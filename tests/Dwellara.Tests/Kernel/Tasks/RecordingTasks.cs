using System.Collections.Generic;
using Dwellara.Engine.Time;
using Dwellara.Kernel.Tasks;

namespace Dwellara.Tests.Kernel.Tasks;

/// <summary>What the test tasks did, as "name verb" entries with the frame they did it in.</summary>
public sealed class Journal
{
    public List<string> Entries { get; } = new();
    public List<(string Entry, int Frame)> Timed { get; } = new();

    public void Add(string entry)
    {
        Entries.Add(entry);
        Timed.Add((entry, Time.frameCount));
    }

    public void Clear()
    {
        Entries.Clear();
        Timed.Clear();
    }
}

/// <summary>A task that records its starts and stops and completes at once unless told to wait for the test.</summary>
public class RecordingTask : Task
{
    public Journal? journal;
    public bool completeAtOnce = true;

    public int Starts { get; private set; }
    public int Stops { get; private set; }

    public override void DoStart()
    {
        Starts++;
        journal?.Add(name + " start");
        if (completeAtOnce)
            Complete();
    }

    public override void DoStop()
    {
        Stops++;
    }
}

/// <summary>A cacheable task that records its first-run work and completes at once.</summary>
public class RecordingCacheableTask : TaskCacheable
{
    public Journal? journal;

    public int CacheStarts { get; private set; }

    public override void DoStartCache()
    {
        CacheStarts++;
        journal?.Add(name + " start");
        Complete();
    }
}
