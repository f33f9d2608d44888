using System;
using Dwellara.Data.Currency;
using Dwellara.Engine.Injection;

namespace Dwellara.Game.Currency;

/// <summary>The money module for the game: the framework's ports, with the money kept in the working save slot.</summary>
public sealed class DwellaraCurrencyInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Single<CurrencyEventToMessageBus>().As<ICurrencyEventListener>();
        binder.Single<CurrencyStatistic>().As<ICurrencyStatistic>();
        binder.Single<CurrencyPremiumResourceUser>().As<ICurrencyPremiumResourceProvider>();
        binder.Single<CurrencyModelConversor>().As<ICurrencyModelConversor<CurrencyModel, CurrencySaveModel>>();
        binder.Single<DwellaraCurrencyPersistentService>().As<ICurrencyPersistenceService<CurrencySaveModel>>();
        binder.Single<CurrencyController<CurrencyModel, CurrencySaveModel>>().As<ICurrencyController>();
    }
}
