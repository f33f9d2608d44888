using System;
using Dwellara.Game.Ads;
using Dwellara.Game.Careers;
using Dwellara.Game.Hub;
using Dwellara.Game.Purchases;
using Dwellara.Game.Video;

namespace Dwellara.Screens.Offers;

/// <summary>The three permanent boosts the store sells.</summary>
public enum OfferKind
{
    Mentor,
    NoAds,
    Robot,
}

/// <summary>What the offer screens ask of the game: who owns what, the store's prices, and the store purchase.</summary>
public interface IOfferShop
{
    /// <summary>The current character's career area; empty before the career is chosen.</summary>
    string CareerAreaId { get; }

    bool Owns(OfferKind offer);

    /// <summary>Grants a bought offer after its store purchase has been delivered.</summary>
    void OnPurchased(OfferKind offer);

    /// <summary>Grants the robot, the mentor and no ads together, bought as one product.</summary>
    void OnComboPurchased();

    string GetInAppPrice(string sku);

    /// <summary>
    /// Buys a store product: <paramref name="onBought"/> runs once the purchase is delivered, then
    /// <paramref name="onPopupClosed"/> when its waiting popup has closed. A failure or a cancel runs neither.
    /// </summary>
    void PurchaseInApp(string sku, string context, Action onBought, Action onPopupClosed);
}

/// <summary>What the video screens ask of the game's video ads.</summary>
public interface IOfferVideos
{
    /// <summary>Ads are switched off for good: rewards are given without a video.</summary>
    bool AdsDisabled { get; }

    bool IsVideoAvailable();

    void ShowVideo(string placement, Action<bool> onShown);
}

/// <summary>The video boost as its screen reads it: time left, the videos toward the gem prize, the prize's cooldown.</summary>
public interface IVideoCampaign
{
    int Multiplier { get; }
    int Duration { get; }
    int MaxDuration { get; }
    int VideosWatched { get; }
    bool IsActive();
    int GetVideoMultiplierTimeLeft();
    bool IsOnPrizeCooldown();
    int GetBonusCooldownLeft();
    int GetGemPrize(bool previousStep);
    void AddVideoPowerUp();

    /// <summary>Claims the gem prize from the server, which grants the gems.</summary>
    void ClaimGemsReward();
}

/// <summary>The hub, the purchases controller and the career behind the offer screens; a missing one sells nothing.</summary>
public sealed class OfferShop : IOfferShop
{
    private readonly GameplaySystem? _gameplaySystem;
    private readonly PurchasesController? _purchases;
    private readonly CareerSystem? _careers;

    public OfferShop(GameplaySystem? gameplaySystem = null, PurchasesController? purchases = null, CareerSystem? careers = null)
    {
        _gameplaySystem = gameplaySystem;
        _purchases = purchases;
        _careers = careers;
    }

    public string CareerAreaId => _gameplaySystem is { IsCareerInitialized: true } ? _careers?.AreaId ?? "" : "";

    public bool Owns(OfferKind offer) => offer switch
    {
        OfferKind.Mentor => _gameplaySystem?.IsMentorAvailable ?? false,
        OfferKind.Robot => _gameplaySystem?.IsRobotAvailable ?? false,
        _ => _gameplaySystem?.IsNoAdsAvailable ?? false,
    };

    public void OnPurchased(OfferKind offer)
    {
        switch (offer)
        {
            case OfferKind.Mentor:
                _gameplaySystem?.OnMentorPurchased();
                break;
            case OfferKind.Robot:
                _gameplaySystem?.OnRobotPurchased();
                break;
            default:
                _gameplaySystem?.OnNoAdsPurchased();
                break;
        }
    }

    public void OnComboPurchased() => _gameplaySystem?.OnComboAdvantagesPurchased();

    public string GetInAppPrice(string sku) => _purchases?.GetInAppPrice(sku) ?? "-";

    public void PurchaseInApp(string sku, string context, Action onBought, Action onPopupClosed)
    {
        _purchases?.PurchaseInApp(new InAppData { id = sku, context = context }, new PurchaseResponse(onBought, onPopupClosed),
            new PurchaseResponse(), new PurchaseResponse());
    }
}

/// <summary>The game's video ads behind the video screens; without them no video is ever ready.</summary>
public sealed class OfferVideos : IOfferVideos
{
    private readonly DwellaraVideoAdSystem? _videos;

    public OfferVideos(DwellaraVideoAdSystem? videos = null) => _videos = videos;

    public bool AdsDisabled => _videos?.AdsDisabled ?? false;

    public bool IsVideoAvailable() => _videos?.IsVideoAvailable() ?? false;

    public void ShowVideo(string placement, Action<bool> onShown)
    {
        ArgumentNullException.ThrowIfNull(onShown);
        if (_videos is null)
            onShown(false);
        else
            _videos.ShowVideo(placement, onShown, forceShow: false);
    }
}

/// <summary>The video boost system as the campaign reads it.</summary>
public sealed class VideoX2Campaign : IVideoCampaign
{
    private readonly VideoX2System _system;

    public VideoX2Campaign(VideoX2System system) => _system = system ?? throw new ArgumentNullException(nameof(system));

    public int Multiplier => _system.Multiplier;
    public int Duration => _system.Duration;
    public int MaxDuration => _system.MaxDuration;
    public int VideosWatched => _system.VideosWatched;
    public bool IsActive() => _system.IsActive();
    public int GetVideoMultiplierTimeLeft() => _system.GetVideoMultiplierTimeLeft();
    public bool IsOnPrizeCooldown() => _system.IsOnPrizeCooldown();
    public int GetBonusCooldownLeft() => _system.GetBonusCooldownLeft();
    public int GetGemPrize(bool previousStep) => _system.GetGemPrize(previousStep);
    public void AddVideoPowerUp() => _system.AddVideoPowerUp();
    public void ClaimGemsReward() => _system.ClaimGemsReward();
}
