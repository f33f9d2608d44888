using System;
using Dwellara.Engine.Injection;
using Dwellara.Services.Analytics;

namespace Dwellara.Services.Ads;

/// <summary>
/// The frame of the advertising-tracking confirmation. The menu is never shown: every request is answered at once
/// and tracking stays enabled.
/// </summary>
public class IdfaSystem
{
    private IAnalyticsProvider? _analytics;

    public bool AdvertisingTrackingEnabled = true;
    public bool AdvertisingTrackingPending;

    /// <summary>The analytics front, kept for the menu.</summary>
    public IAnalyticsProvider? Analytics => _analytics;

    [Inject]
    public void InjectDependencies(IAnalyticsProvider analytics) => _analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));

    public bool ShouldShowMenu() => false;

    /// <summary>Calls the continuation at once; nothing is shown and nothing else changes.</summary>
    public void ShowMenu(bool showPrevious, Action? callback)
    {
        callback?.Invoke();
    }
}
