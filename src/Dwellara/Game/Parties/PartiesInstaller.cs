using System;
using Dwellara.Engine.Injection;
using Dwellara.Game.Careers;

namespace Dwellara.Game.Parties;

/// <summary>The party system, single, with the relay the career reads popularity through.</summary>
public sealed class PartiesInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Single<PopularityRelay>().AsSelf().As<IPopularitySource>();
        binder.Single<PartySystem>().AsSelf().As<IPartyReminderSource>();
    }
}
