using System.Collections.Generic;
using Dwellara.Services.Analytics;

namespace Dwellara.Tests.Kernel.TestDoubles;

/// <summary>An analytics front that keeps every record it is sent.</summary>
internal sealed class RecordingAnalytics : IAnalyticsProvider
{
    public List<IEvent?> Events { get; } = new();

    /// <summary>How often the front was started.</summary>
    public int Initializations { get; private set; }

    public void Initialize() => Initializations++;

    public void SetUserId(string userId)
    {
    }

    public void SetCurrencyCode(string currencyCode)
    {
    }

    public void Resume()
    {
    }

    public bool SendEvent(IEvent? analyticsEvent)
    {
        Events.Add(analyticsEvent);
        return true;
    }
}
