using System;
using Dwellara.Engine.Injection;
using Dwellara.Game.Ports;
using Dwellara.UI.Look;

namespace Dwellara.UI.Frame;

/// <summary>
/// Binds the game UI system under its own type and as the game's popup and ad-screen ports, and its frame's companions:
/// header, effects (also the gem effects), fade and menu background; and the game's named colours, and the screens' career and party adapters.
/// </summary>
public sealed class DwellaraUIInstaller : IInstaller
{
    private readonly DwellaraUISystem _uiSystem;

    public DwellaraUIInstaller(DwellaraUISystem uiSystem) => _uiSystem = uiSystem ?? throw new ArgumentNullException(nameof(uiSystem));

    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Instance(_uiSystem).As<DwellaraUISystem>().As<IBinaryChoicePopupHost>().As<IServerResponsePopups>().As<IAdScreens>()
            .As<IWelcomeBackScreen>().As<IVipRewardScreen>();
        if (_uiSystem.HasReceiveGiftPopup)
            binder.Instance<Dwellara.Game.Careers.IReceiveGiftPopup>(_uiSystem);
        if (_uiSystem._backgroundController is { } background)
            binder.Instance(background);
        if (_uiSystem._fadeController is { } fade)
            binder.Instance(fade);
        if (_uiSystem._header is { } header)
            binder.Instance(header);
        if (_uiSystem._effects is { } effects)
            binder.Instance(effects).AsSelf().As<IGemEffects>();
        binder.Instance(GameColors.Library);
        binder.Single<CareerUIAdapter>();
        binder.Single<PartyUIAdapter>();
    }
}
