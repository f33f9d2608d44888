using System;
using System.Diagnostics;
using System.Threading;

namespace Dwellara.Desktop.Tests.Support;

/// <summary>Runs a desktop game's frames in real time while its embedded server works.</summary>
internal static class RealTime
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>Steps until <paramref name="done"/> holds.</summary>
    /// <param name="what">What is waited for, named in the timeout.</param>
    /// <exception cref="TimeoutException">It still did not hold after the patience.</exception>
    public static void StepUntil(string what, Func<bool> done, Action step, TimeSpan? patience = null)
    {
        var limit = patience ?? Patience;
        var waited = Stopwatch.StartNew();
        while (!done())
        {
            if (waited.Elapsed > limit)
                throw new TimeoutException($"{what} did not happen within {limit.TotalSeconds:0} s.");
            step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps the given number of frames, a millisecond apart, so that answers in flight can land.</summary>
    public static void Frames(int frames, Action step)
    {
        for (var i = 0; i < frames; i++)
        {
            step();
            Thread.Sleep(1);
        }
    }
}
