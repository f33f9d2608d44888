using System;

namespace Dwellara.Engine.Devices.Store;

/// <summary>A store's answer to a yes-or-no question about a subscription: some stores cannot tell.</summary>
public enum StoreAnswer
{
    False,
    True,
    Unsupported,
}

/// <summary>What the store knows of one subscription product the player bought, read at one moment.</summary>
public sealed record StoreSubscriptionInfo(
    DateTime PurchaseDate,
    StoreAnswer IsSubscribed,
    StoreAnswer IsExpired,
    StoreAnswer IsCancelled,
    StoreAnswer IsFreeTrial,
    StoreAnswer IsAutoRenewing,
    TimeSpan RemainingTime,
    StoreAnswer IsIntroductoryPricePeriod,
    TimeSpan IntroductoryPricePeriod,
    long IntroductoryPricePeriodCycles,
    string? IntroductoryPrice,
    DateTime ExpireDate);
