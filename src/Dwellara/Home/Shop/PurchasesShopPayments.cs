/*
 * Passes the shop's gem spending to the purchases controller and its videos to the ad system,
 * holding no state of its own.
 */
using System;
using Dwellara.Game.Ads;
using Dwellara.Game.Purchases;

namespace Dwellara.Home.Shop;

/// <summary>The shop's payments over the purchases controller (gems, decided by the server) and the video-ad rules.</summary>
public sealed class PurchasesShopPayments : IShopPayments
{
    private readonly PurchasesController _purchases;
    private readonly DwellaraVideoAdSystem _videoAds;

    public PurchasesShopPayments(PurchasesController purchases, DwellaraVideoAdSystem videoAds)
    {
        _purchases = purchases ?? throw new ArgumentNullException(nameof(purchases));
        _videoAds = videoAds ?? throw new ArgumentNullException(nameof(videoAds));
    }

    public bool AdsDisabled => _videoAds.AdsDisabled;

    /// <summary>
    /// Each callback gets its own PurchaseResponse, success first and failure second; swapping them
    /// would make ShopSystem hand over decorations on refused payments. The elementsBought array is
    /// passed on as given, and is empty for a paid restock.
    /// </summary>
    public void SpendGems(int amount, string context, string[] elementsBought, Action onSuccess, Action onFail) =>
        _purchases.SpendGems(new PurchaseData { amount = amount, context = context, elementsBought = elementsBought },
            new PurchaseResponse(onSuccess), new PurchaseResponse(onFail));

    public void ShowVideo(string placement, Action<bool> onVideoEnded) => _videoAds.ShowVideo(placement, onVideoEnded);
}
