using System;
using Dwellara.Engine.Hosting;

namespace Dwellara.Engine.Devices.Ads;

/// <summary>
/// The desktop's ad mediation: loads as scripted in standins.json, and every shown ad is a modal of the presenter: a
/// rewarded countdown the player may close at any time (the reward only when it ran out), an interstitial that can be
/// closed after a few seconds, and banners as a strip. With an application state given, an ad on screen sends the
/// application to the background and back, as a full-screen ad does on a phone.
/// </summary>
public sealed class SimulatedAdMediation : AdMediationDevice
{
    public const string RewardedModalId = "admediation.rewarded";
    public const string InterstitialModalId = "admediation.interstitial";
    public const string CloseButton = "close";

    private readonly IStandInPresenter _presenter;
    private readonly ApplicationState? _backgroundPair;

    /// <param name="backgroundPair">Receives the background pair on open and the return pair on close; null sends none.</param>
    public SimulatedAdMediation(DeviceJournal journal, IDeviceCallbackQueue callbacks, IStandInPresenter presenter,
        AdMediationOptions? options = null, ApplicationState? backgroundPair = null)
        : base(journal, callbacks, options)
    {
        _presenter = presenter ?? throw new ArgumentNullException(nameof(presenter));
        _backgroundPair = backgroundPair;
    }

    protected override void Present(FullScreenAd ad)
    {
        _backgroundPair?.NotifyEnterBackground();
        RaiseDisplayed(ad);
        bool rewarded = ad.Kind == FullScreenKind.Rewarded;
        _presenter.ShowModal(rewarded ? RewardedModal() : InterstitialModal(), answer =>
        {
            if (rewarded && answer.SecondsOpen >= Options.RewardedSeconds)
            {
                RaiseRewardReceived(ad, 1);
            }
            RaiseHidden(ad, 1);
            _backgroundPair?.NotifyReturnFromBackground();
        });
    }

    protected override void BannerChanged(string adUnitId, AdMediationBannerPosition position, bool visible)
    {
        if (!visible)
        {
            _presenter.HideStrip(adUnitId);
            return;
        }
        StandInEdge edge = position == AdMediationBannerPosition.TopCenter ? StandInEdge.Top : StandInEdge.Bottom;
        _presenter.ShowStrip(new StandInStrip(adUnitId, Service.Name, "Ad banner", Options.BannerHeight, edge));
    }

    private StandInModal RewardedModal() => new(
        RewardedModalId,
        Service.Name,
        "Rewarded ad",
        "Watch until the countdown ends to get the reward. Closing earlier gives nothing.",
        new[] { new StandInButton(CloseButton, "Close") },
        new StandInAnswer(CloseButton, Options.RewardedSeconds),
        Options.RewardedSeconds) { FullScreen = true };

    private StandInModal InterstitialModal() => new(
        InterstitialModalId,
        Service.Name,
        "Ad",
        "An interstitial ad.",
        new[] { new StandInButton(CloseButton, "Close", Options.InterstitialClosableAfterSeconds) },
        new StandInAnswer(CloseButton, Options.InterstitialClosableAfterSeconds)) { FullScreen = true };
}
