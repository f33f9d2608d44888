using System;
using Dwellara.Engine.Injection;
using Dwellara.Game.Tasks;
using Dwellara.Screens.WelcomeBack;

namespace Dwellara.Screens;

/// <summary>Binds the game's screens under the ports the start-up tasks and the hub ask for.</summary>
public sealed class ScreensInstaller : IInstaller
{
    private readonly WelcomeBackMenu _welcomeBack;

    public ScreensInstaller(WelcomeBackMenu welcomeBack) => _welcomeBack = welcomeBack ?? throw new ArgumentNullException(nameof(welcomeBack));

    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Instance(_welcomeBack).As<IWelcomeBackScreen>();
        binder.Single<WelcomeBackOffers>().As<IWelcomeBackOffers>();
    }
}
