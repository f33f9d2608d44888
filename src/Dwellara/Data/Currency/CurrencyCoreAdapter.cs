/*
 * Keeps the five ports it was constructed with and hands the same ones to each controller it
 * creates. A port that is null here stays null in the controller, which then skips that work.
 */
namespace Dwellara.Data.Currency;

/// <summary>Makes currency controllers over the bound ports; an unbound port is left out.</summary>
public sealed class CurrencyCoreAdapter
{
    private readonly ICurrencyEventListener? _currencyEventListener;
    private readonly ICurrencyStatistic? _currencyStatistic;
    private readonly ICurrencyPremiumResourceProvider? _premiumResourceProvider;
    private readonly ICurrencyPersistenceService<CurrencySaveModel>? _persistentService;
    private readonly ICurrencyModelConversor<CurrencyModel, CurrencySaveModel>? _modelConversor;

    public CurrencyCoreAdapter(
        ICurrencyEventListener? currencyEventListener = null,
        ICurrencyStatistic? currencyStatistic = null,
        ICurrencyPremiumResourceProvider? premiumResourceProvider = null,
        ICurrencyPersistenceService<CurrencySaveModel>? persistentService = null,
        ICurrencyModelConversor<CurrencyModel, CurrencySaveModel>? modelConversor = null)
    {
        _currencyEventListener = currencyEventListener;
        _currencyStatistic = currencyStatistic;
        _premiumResourceProvider = premiumResourceProvider;
        _persistentService = persistentService;
        _modelConversor = modelConversor;
    }

    /// <summary>
    /// Each call gives a separate controller with its own model, still empty: the caller must run
    /// Load before using money. Balances are not shared between controllers, although their ports
    /// are.
    /// </summary>
    public CurrencyController<CurrencyModel, CurrencySaveModel> CreateCurrencyController()
    {
        var controller = new CurrencyController<CurrencyModel, CurrencySaveModel>();
        // Arguments go by position, so their order must follow OnInject.
        controller.OnInject(_currencyEventListener, _currencyStatistic, _premiumResourceProvider, _persistentService, _modelConversor);
        return controller;
    }
}
