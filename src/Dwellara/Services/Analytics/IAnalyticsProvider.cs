namespace Dwellara.Services.Analytics;

/// <summary>The analytics front every caller holds, and the shape of each service's provider.</summary>
public interface IAnalyticsProvider
{
    void Initialize();
    void SetUserId(string userId);
    void SetCurrencyCode(string currencyCode);
    void Resume();

    /// <summary>Never throws for a record; null records are ignored.</summary>
    bool SendEvent(IEvent? analyticsEvent);
}
