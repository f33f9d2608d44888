/*
 * Provides in-memory fakes of the shop, the video player, the VIP visitor and the video campaign
 * for the offer screen tests. A test sets the public properties, the screen under test calls the
 * interface methods, and string lists record those calls so that their order and number can be
 * compared. FakeShop and FakeVideos can keep a callback for later, which lets the test decide when
 * a purchase popup closes or a video ends.
 */
using System;
using System.Collections.Generic;
using Dwellara.Game.VideoCurrency;
using Dwellara.Screens.Offers;

namespace Dwellara.Tests.Screens.Offers;

/// <summary>A store and an owner in memory: what is owned, what was bought, and whether a purchase goes through.</summary>
internal sealed class FakeShop : IOfferShop
{
    public HashSet<OfferKind> Owned { get; } = new();
    public List<string> Trace { get; } = new();
    public bool Delivers { get; set; } = true;
    public string CareerAreaId { get; set; } = "KITCHEN";

    /// <summary>The waiting popup's close of the last purchase, run by the test.</summary>
    public Action? PendingPopupClose { get; private set; }

    public bool Owns(OfferKind offer) => Owned.Contains(offer);

    public void OnPurchased(OfferKind offer)
    {
        // The set swallows a repeated grant, but Trace still gains a second line, so a double
        // grant is visible there.
        Owned.Add(offer);
        Trace.Add("granted " + offer);
    }

    public void OnComboPurchased()
    {
        Owned.UnionWith(new[] { OfferKind.Robot, OfferKind.Mentor, OfferKind.NoAds });
        Trace.Add("granted combo");
    }

    /// <summary>
    /// Builds the price from the sku, for example "dwellara_rob $", so a price label also reveals
    /// which product was asked for.
    /// </summary>
    public string GetInAppPrice(string sku) => sku + " $";

    public void PurchaseInApp(string sku, string context, Action onBought, Action onPopupClosed)
    {
        // Recorded before Delivers is checked: a failed purchase leaves its "buy" line but runs
        // neither callback.
        Trace.Add($"buy {sku} {context}");
        if (!Delivers)
            return;
        // The grant runs inside the call, while the popup's close is only stored until the test
        // invokes it.
        onBought();
        PendingPopupClose = onPopupClosed;
    }
}

internal sealed class FakeVideos : IOfferVideos
{
    public bool AdsDisabled { get; set; }
    public bool Ready { get; set; } = true;
    public bool Watched { get; set; } = true;

    /// <summary>When set, the video's end waits for the test.</summary>
    public bool Holds { get; set; }

    public Action? PendingEnd { get; private set; }
    public List<string> Shown { get; } = new();

    public bool IsVideoAvailable() => Ready;

    public void ShowVideo(string placement, Action<bool> onShown)
    {
        Shown.Add(placement);
        // The stored action reads Watched when it is invoked, so a test can still change the
        // outcome while the video is pending.
        if (Holds)
            PendingEnd = () => onShown(Watched);
        else
            onShown(Watched);
    }
}

internal sealed class FakeVip : IVipVisitor
{
    public bool IsRewardVisible { get; set; }
    public double Reward { get; set; } = 1500;
    public List<string> Calls { get; } = new();

    public double CalculateMoneyReward() => Reward;

    public void StopControllerWalk() => Calls.Add("stop");

    public void ClaimReward()
    {
        Calls.Add("claim");
        // Claiming and leaving both clear the flag; only Calls tells them apart.
        IsRewardVisible = false;
    }

    public void HideVideoReward()
    {
        Calls.Add("leave");
        IsRewardVisible = false;
    }
}

internal sealed class FakeCampaign : IVideoCampaign
{
    public int Multiplier { get; set; } = 2;
    public int Duration { get; set; } = 900;
    public int MaxDuration { get; set; } = 14400;
    public int VideosWatched { get; set; }
    public int TimeLeft { get; set; }
    public int CooldownLeft { get; set; }
    public int GemPrize { get; set; } = 5;
    public List<string> Calls { get; } = new();

    /// <summary>
    /// Nothing counts down here. Zero or a negative TimeLeft reads as inactive, and CooldownLeft
    /// follows the same rule.
    /// </summary>
    public bool IsActive() => TimeLeft > 0;
    public int GetVideoMultiplierTimeLeft() => TimeLeft;
    public bool IsOnPrizeCooldown() => CooldownLeft > 0;
    public int GetBonusCooldownLeft() => CooldownLeft;
    public int GetGemPrize(bool previousStep) => GemPrize;

    public void AddVideoPowerUp()
    {
        Calls.Add("add");
        // Adds 900 seconds with the default Duration. VideosWatched is not raised, so a test that
        // needs the next video counted sets it itself.
        TimeLeft += Duration;
    }

    public void ClaimGemsReward() => Calls.Add("claim");
}
