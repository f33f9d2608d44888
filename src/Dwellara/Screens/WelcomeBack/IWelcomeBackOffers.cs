using System;
using Dwellara.Game.Ads;
using Dwellara.Game.Purchases;

namespace Dwellara.Screens.WelcomeBack;

/// <summary>What the welcome-back screen asks of the ads and of the gem spending.</summary>
public interface IWelcomeBackOffers
{
    bool AdsDisabled { get; }

    /// <summary>False when this game has no gem spending: the ×3 offer is not made.</summary>
    bool CanSpendGems { get; }

    bool IsVideoAvailable();

    void ShowVideo(string placement, Action<bool> onShown);

    /// <summary>Spends gems through the server; exactly one of the two actions runs.</summary>
    void SpendGems(int amount, string context, string[] elementsBought, Action onSpent, Action onFailed);
}

/// <summary>
/// The game's video ads and purchases controller behind the welcome-back screen. A scene without them (the UI's own
/// checks) offers no video and no gems: the screen then only collects.
/// </summary>
public sealed class WelcomeBackOffers : IWelcomeBackOffers
{
    private readonly DwellaraVideoAdSystem? _videos;
    private readonly PurchasesController? _purchases;

    public WelcomeBackOffers(DwellaraVideoAdSystem? videos = null, PurchasesController? purchases = null)
    {
        _videos = videos;
        _purchases = purchases;
    }

    public bool AdsDisabled => _videos?.AdsDisabled ?? false;

    public bool CanSpendGems => _purchases is not null;

    public bool IsVideoAvailable() => _videos?.IsVideoAvailable() ?? false;

    public void ShowVideo(string placement, Action<bool> onShown)
    {
        if (_videos is null)
            onShown(false);
        else
            _videos.ShowVideo(placement, onShown, forceShow: false);
    }

    public void SpendGems(int amount, string context, string[] elementsBought, Action onSpent, Action onFailed)
    {
        if (_purchases is null)
        {
            onFailed();
            return;
        }
        _purchases.SpendGems(new PurchaseData { amount = amount, context = context, elementsBought = elementsBought },
            new PurchaseResponse(onSpent), new PurchaseResponse(onFailed));
    }
}
