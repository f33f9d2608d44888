/*
 * Lets a test decide each random draw: When queues values per bound before the code under test
 * runs, Next takes them in order, and the counters show which bounds were asked for.
 */
using System;
using System.Collections.Generic;
using Dwellara.Shared.Rules;

namespace Dwellara.Shared.Tests.Rules;

/// <summary>Answers each bound from its own script (0 once a script runs out) and counts the calls per bound.</summary>
internal sealed class ScriptedRulesRandom : IRulesRandom
{
    private readonly Dictionary<long, Queue<long>> scripts = new();

    public Dictionary<long, int> Calls { get; } = new();

    public int TotalCalls { get; private set; }

    public ScriptedRulesRandom When(long bound, params long[] values)
    {
        if (!scripts.TryGetValue(bound, out var queue))
            scripts[bound] = queue = new Queue<long>();
        foreach (var value in values)
            queue.Enqueue(value);
        return this;
    }

    public int CallsWith(long bound) => Calls.TryGetValue(bound, out var n) ? n : 0;

    /// <summary>
    /// The cast loses nothing, because a returned value is 0 or lies below an int bound. Both
    /// overloads share scripts and counts.
    /// </summary>
    public int Next(int bound) => (int)Next((long)bound);

    public long Next(long bound)
    {
        // Counted before the checks, so draws with a non-positive bound or a rejected value count
        // too.
        TotalCalls++;
        Calls[bound] = CallsWith(bound) + 1;
        if (bound <= 0)
            return 0;
        var value = scripts.TryGetValue(bound, out var queue) && queue.Count > 0 ? queue.Dequeue() : 0;
        if (value < 0 || value >= bound)
            throw new InvalidOperationException($"Scripted value {value} is outside [0, {bound}).");
        return value;
    }
}
