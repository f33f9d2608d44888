using System;

namespace Dwellara.Home.Shop;

/// <summary>The shop's payments that end later: gems spent through the server, and a rewarded video.</summary>
public interface IShopPayments
{
    /// <summary>Whether the player bought the removal of ads (then no video is offered).</summary>
    bool AdsDisabled { get; }

    /// <summary>Spends gems; exactly one of the two actions runs once the server answered.</summary>
    void SpendGems(int amount, string context, string[] elementsBought, Action onSuccess, Action onFail);

    /// <summary>Shows a rewarded video; the action learns whether it was watched to the end.</summary>
    void ShowVideo(string placement, Action<bool> onVideoEnded);
}
