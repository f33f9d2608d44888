using System;
using Dwellara.Data.Registries;
using Dwellara.Engine.Injection;
using Dwellara.Template.Sales;

namespace Dwellara.Template.Systems;

/// <summary>
/// Binds the sales system, the sales registry and the sale factory, one each; the incremental-sale factory too.
/// The incremental-sale registry is the server link's (it is filled at start-up from the player's state).
/// </summary>
public sealed class DISalesInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Single<SalesWarehouse>().AsSelf().As<IWarehouse<ISale>>();
        binder.Single<SaleFactory>().AsSelf();
        binder.Single<IncrementalSaleFactory>().AsSelf();
        binder.Single<SalesSystem>().AsSelf().As<ISalesSystem>();
    }
}
