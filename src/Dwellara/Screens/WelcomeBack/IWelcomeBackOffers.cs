using System;
using Dwellara.Game.Ads;
using Dwellara.Game.Purchases;

namespace Dwellara.Screens.WelcomeBack;

/// <summary>What the welcome-back screen asks of the ads and of the gem spending.</summary>
public interface IWelcomeBackOffers
{
    bool AdsDisabled { get; }

    bool IsVideoAvailable();

    void ShowVideo(string placement, Action<bool> onShown);

    /// <summary>Spends gems through the server; exactly one of the two actions runs.</summary>
    void SpendGems(int amount, string context, string[] elementsBought, Action onSpent, Action onFailed);
}

/// <summary>The game's video ads and purchases controller behind the welcome-back screen.</summary>
public sealed class WelcomeBackOffers : IWelcomeBackOffers
{
    private readonly DwellaraVideoAdSystem _videos;
    private readonly PurchasesController _purchases;

    public WelcomeBackOffers(DwellaraVideoAdSystem videos, PurchasesController purchases)
    {
        _videos = videos ?? throw new ArgumentNullException(nameof(videos));
        _purchases = purchases ?? throw new ArgumentNullException(nameof(purchases));
    }

    public bool AdsDisabled => _videos.AdsDisabled;

    public bool IsVideoAvailable() => _videos.IsVideoAvailable();

    public void ShowVideo(string placement, Action<bool> onShown) => _videos.ShowVideo(placement, onShown, forceShow: false);

    public void SpendGems(int amount, string context, string[] elementsBought, Action onSpent, Action onFailed) =>
        _purchases.SpendGems(new PurchaseData { amount = amount, context = context, elementsBought = elementsBought },
            new PurchaseResponse(onSpent), new PurchaseResponse(onFailed));
}
