using System;
using Dwellara.Engine.Injection;

namespace Dwellara.Game.Parties;

/// <summary>The catwalk's figure dressing over the character looks, and its music beside the game music; the stylist in the house.</summary>
public sealed class PartyCatwalkInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Single<PartyFigureDresser>().AsSelf().As<IPartyFigureDresser>();
        binder.Single<PartyMusic>().AsSelf().As<IPartyMusic>();
        // The stylist in the house, which the party system shows and marks.
        binder.Single<StylistVisualController>().AsSelf().As<IStylistVisuals>();
    }
}
