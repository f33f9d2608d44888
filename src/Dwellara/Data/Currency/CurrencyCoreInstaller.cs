/*
 * Registers the implementations behind the currency ports, then the controller that receives them
 * through its OnInject method.
 */
using Dwellara.Engine.Injection;

namespace Dwellara.Data.Currency;

/// <summary>Binds the framework's currency ports and the controller, each as one shared instance.</summary>
public sealed class CurrencyCoreInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        binder.Single<CurrencyEventToMessageBus>().As<ICurrencyEventListener>();
        binder.Single<CurrencyStatistic>().As<ICurrencyStatistic>();
        binder.Single<CurrencyPremiumResourceUser>().As<ICurrencyPremiumResourceProvider>();
        binder.Single<CurrencyModelConversor>().As<ICurrencyModelConversor<CurrencyModel, CurrencySaveModel>>();
        binder.Single<CurrencyPersistenServiceToPreferences>().As<ICurrencyPersistenceService<CurrencySaveModel>>();
        // The type arguments must match those of the converter and persistence bindings above; if
        // either port stays null, Load returns without creating a model.
        binder.Single<CurrencyController<CurrencyModel, CurrencySaveModel>>().As<ICurrencyController>();
    }
}
