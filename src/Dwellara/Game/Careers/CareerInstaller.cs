using System;
using Dwellara.Engine.Injection;
using Dwellara.Game.Economy;
using Dwellara.Game.Status;

namespace Dwellara.Game.Careers;

/// <summary>The career, the status and the career's stat port, over the bonus stats; placed decorations read from the working slot.</summary>
public sealed class CareerInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Single<CareerUpdateStatToBonusSystem>().As<ICareerUpdateStatService>();
        binder.Single<SlotPlacedDecorations>().As<IPlacedDecorations>();
        binder.Single<StatusSystem>();
        binder.Single<CareerSystem>().AsSelf().As<ICareerAreaSource>();
    }
}
