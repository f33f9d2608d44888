using System;
using Dwellara.Engine.Injection;

namespace Dwellara.Game.Parties;

/// <summary>The catwalk's figure dressing over the character looks, and its music beside the game music.</summary>
public sealed class PartyCatwalkInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Single<PartyFigureDresser>().AsSelf().As<IPartyFigureDresser>();
        binder.Single<PartyMusic>().AsSelf().As<IPartyMusic>();
    }
}
