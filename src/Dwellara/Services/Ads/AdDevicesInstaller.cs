using System;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Devices.Ads;
using Dwellara.Engine.Devices.Consent;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Injection;

namespace Dwellara.Services.Ads;

/// <summary>
/// Binds the desktop's ad-mediation and consent stand-ins with their standins.json options. They need the host's
/// <see cref="DeviceJournal"/>, <see cref="IDeviceCallbackQueue"/>, <see cref="IStandInPresenter"/> and the
/// preferences; with an application state given, a shown ad sends the application to the background and back.
/// </summary>
public sealed class AdDevicesInstaller : IInstaller
{
    private readonly AdMediationOptions _mediation;
    private readonly ConsentOptions _consent;
    private readonly ApplicationState? _backgroundPair;

    public AdDevicesInstaller(AdMediationOptions mediation, ConsentOptions consent, ApplicationState? backgroundPair = null)
    {
        _mediation = mediation ?? throw new ArgumentNullException(nameof(mediation));
        _consent = consent ?? throw new ArgumentNullException(nameof(consent));
        _backgroundPair = backgroundPair;
    }

    /// <summary>The options of the "admediation" and "consent" objects of standins.json.</summary>
    public static AdDevicesInstaller FromStandIns(StandInOptions standIns, ApplicationState? backgroundPair = null)
    {
        ArgumentNullException.ThrowIfNull(standIns);
        return new AdDevicesInstaller(
            standIns.Get(AdMediationOptions.ServiceName, new AdMediationOptions()),
            standIns.Get(ConsentOptions.ServiceName, new ConsentOptions()),
            backgroundPair);
    }

    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Instance(_mediation);
        binder.Instance(_consent);
        if (_backgroundPair is not null)
        {
            binder.Instance(_backgroundPair);
        }
        binder.Single<SimulatedAdMediation>().As<IAdMediation>().AsSelf();
        binder.Single<SimulatedConsent>().As<IConsentService>().AsSelf();
    }
}
