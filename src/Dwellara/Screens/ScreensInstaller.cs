/*
 * Registers ready-made screens and the offer services with the container so that other code can
 * resolve them by type. The constructor receives the screens and InstallBindings does the
 * registering.
 */
using System;
using Dwellara.Engine.Injection;
using Dwellara.Game.Tasks;
using Dwellara.Game.VideoCurrency;
using Dwellara.Screens.Dialog;
using Dwellara.Screens.Offers;
using Dwellara.Screens.WelcomeBack;

namespace Dwellara.Screens;

/// <summary>Binds the game's screens that other parts use by type, and the offers' helpers; the frame opens them.</summary>
public sealed class ScreensInstaller : IInstaller
{
    private readonly WelcomeBackMenu _welcomeBack;
    private readonly DialogController? _dialog;
    private readonly VideoCurrencyRewardPopup? _vipReward;

    public ScreensInstaller(WelcomeBackMenu welcomeBack, DialogController? dialog = null, VideoCurrencyRewardPopup? vipReward = null)
    {
        // The only required screen; the other two may be null.
        _welcomeBack = welcomeBack ?? throw new ArgumentNullException(nameof(welcomeBack));
        _dialog = dialog;
        _vipReward = vipReward;
    }

    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Instance(_welcomeBack);
        // Bound by type under its interface, so the container builds it, unlike the screens, which
        // are passed in already made.
        binder.Single<WelcomeBackOffers>().As<IWelcomeBackOffers>();
        binder.Single<OfferShop>().As<IOfferShop>();
        binder.Single<OfferVideos>().As<IOfferVideos>();
        // A screen that was not given is left unbound, so null is never registered as an instance.
        if (_dialog is not null)
            binder.Instance(_dialog);
        if (_vipReward is not null)
            binder.Instance(_vipReward);
    }
}
