using System;
using Dwellara.Engine.Injection;
using Dwellara.Game.Ads;
using Dwellara.Game.Economy;
using Dwellara.Game.Ports;
using Dwellara.Game.Video;

namespace Dwellara.Game.Purchases;

/// <summary>
/// The video boost (also the salary's boost question), the game's ad rules with their banner listener, and the
/// purchases controller, each single for the game scene. The game frame, the hub and the platform services they use
/// come from the scene's other installers.
/// </summary>
public sealed class PaymentsAndAdsInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Single<VideoX2System>().AsSelf().As<IVideoBoostState>().As<IVideoReminderSource>();
        binder.Single<DwellaraVideoAdSystem>().AsSelf().As<IBannerAds>();
        binder.Single<DwellaraVideoAdEventListener>().As<IVideoAdEventListener>();
        binder.Single<PurchasesController>();
    }
}
