using System;

namespace Dwellara.Services.Analytics;

/// <summary>
/// What the analytics start-up task does: initialise the front once per process, and wake it on every return
/// from a pause.
/// </summary>
public sealed class AnalyticsStartup
{
    private readonly IAnalyticsProvider _front;

    public AnalyticsStartup(IAnalyticsProvider front) => _front = front ?? throw new ArgumentNullException(nameof(front));

    public bool HasRun { get; private set; }

    /// <summary>The task's start: initialises the front the first time; later runs of the graph do nothing.</summary>
    /// <returns>Whether this call initialised the front.</returns>
    public bool Run()
    {
        if (HasRun)
        {
            return false;
        }
        HasRun = true;
        _front.Initialize();
        return true;
    }

    /// <summary>The engine's pause message: on a return (false) the front resumes.</summary>
    public void OnApplicationPause(bool pause)
    {
        if (!pause)
        {
            _front.Resume();
        }
    }
}
