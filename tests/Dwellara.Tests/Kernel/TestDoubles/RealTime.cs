using System;
using System.Diagnostics;
using System.Threading;

namespace Dwellara.Tests.Kernel.TestDoubles;

/// <summary>Waits in real time for work off the main thread (a loopback server, HTTP), a frame between looks.</summary>
internal static class RealTime
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>Steps until <paramref name="done"/> holds.</summary>
    /// <param name="what">What is waited for, named in the timeout, with <paramref name="state"/> when given.</param>
    /// <exception cref="TimeoutException">It still did not hold after the patience.</exception>
    public static void StepUntil(string what, Func<bool> done, Action step, Func<string>? state = null, TimeSpan? patience = null)
    {
        var limit = patience ?? Patience;
        var waited = Stopwatch.StartNew();
        while (!done())
        {
            if (waited.Elapsed > limit)
                throw new TimeoutException($"{what} did not happen within {limit.TotalSeconds:0} s{(state is null ? "" : ": " + state())}.");
            Thread.Sleep(2);
            step();
        }
    }
}
