using System;
using Dwellara.Engine.Devices.Store;

namespace Dwellara.Services.InApp;

/// <summary>What the store says of one subscription product.</summary>
public interface INativeSubscription
{
    DateTime GetPurchaseDate();
    bool IsSubscribed();
    bool IsExpired();
    bool IsCancelled();
    bool IsFreeTrial();
    bool IsAutoRenewing();
    TimeSpan GetRemainingTime();
    bool IsIntroductoryPricePeriod();
    TimeSpan GetIntroductoryPricePeriod();
    long GetIntroductoryPricePeriodCycles();
    string? GetIntroductoryPrice();
    DateTime GetExpireDate();
}

/// <summary>
/// A subscription view over the store's record, read when the view was made. Each question is true only when the
/// record exists and the store answers yes; with no record the dates and spans are their minimum values.
/// </summary>
public sealed class NativeSubscriptionStore : INativeSubscription
{
    private readonly StoreSubscriptionInfo? _info;

    public NativeSubscriptionStore(StoreSubscriptionInfo? info) => _info = info;

    public DateTime GetPurchaseDate() => _info?.PurchaseDate ?? DateTime.MinValue;
    public bool IsSubscribed() => _info?.IsSubscribed == StoreAnswer.True;
    public bool IsExpired() => _info?.IsExpired == StoreAnswer.True;
    public bool IsCancelled() => _info?.IsCancelled == StoreAnswer.True;
    public bool IsFreeTrial() => _info?.IsFreeTrial == StoreAnswer.True;
    public bool IsAutoRenewing() => _info?.IsAutoRenewing == StoreAnswer.True;
    public TimeSpan GetRemainingTime() => _info?.RemainingTime ?? TimeSpan.MinValue;
    public bool IsIntroductoryPricePeriod() => _info?.IsIntroductoryPricePeriod == StoreAnswer.True;
    public TimeSpan GetIntroductoryPricePeriod() => _info?.IntroductoryPricePeriod ?? TimeSpan.MinValue;
    public long GetIntroductoryPricePeriodCycles() => _info?.IntroductoryPricePeriodCycles ?? 0;
    public string? GetIntroductoryPrice() => _info?.IntroductoryPrice;
    public DateTime GetExpireDate() => _info?.ExpireDate ?? DateTime.MinValue;
}
