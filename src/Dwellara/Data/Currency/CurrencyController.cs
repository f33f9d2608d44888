/*
 * Holds the money of one character in memory and passes its changes on to the ports. Load has to
 * supply a model first: until then the money methods throw, while Save quietly does nothing. Gems
 * are not part of the model; those methods go straight to the premium provider and work without
 * Load. Changes stay in memory until Save converts the model and hands it to persistence.
 */
using System;
using Dwellara.Engine.Injection;

namespace Dwellara.Data.Currency;

/// <summary>Money over its runtime model and the five ports; what an absent port would do is skipped.</summary>
public class CurrencyController<MODEL, SAVE_MODEL> : ICurrencyController
    where MODEL : CurrencyModel
    where SAVE_MODEL : class
{
    private MODEL? _model;
    private ICurrencyEventListener? _currencyEventListener;
    private ICurrencyStatistic? _currencyStatistic;
    private ICurrencyPremiumResourceProvider? _premiumResourceProvider;
    private ICurrencyPersistenceService<SAVE_MODEL>? _persistentService;
    private ICurrencyModelConversor<MODEL, SAVE_MODEL>? _modelConversor;

    /// <summary>
    /// Replaces all five ports at each call, so an argument left out clears that port. The model is
    /// untouched.
    /// </summary>
    [Inject]
    public void OnInject(
        ICurrencyEventListener? currencyEventListener = null,
        ICurrencyStatistic? currencyStatistic = null,
        ICurrencyPremiumResourceProvider? premiumResourceProvider = null,
        ICurrencyPersistenceService<SAVE_MODEL>? persistentService = null,
        ICurrencyModelConversor<MODEL, SAVE_MODEL>? modelConversor = null)
    {
        _currencyEventListener = currencyEventListener;
        _currencyStatistic = currencyStatistic;
        _premiumResourceProvider = premiumResourceProvider;
        _persistentService = persistentService;
        _modelConversor = modelConversor;
    }

    /// <summary>The runtime model; none until <see cref="Load"/>.</summary>
    public MODEL? Model => _model;

    /// <summary>
    /// The model changes first, so listeners see the new total: adding 5 to a balance of 10 reports
    /// (5, 15). Pending money is not involved.
    /// </summary>
    public void AddMoney(double amount)
    {
        var model = RequireModel();
        model.money += amount;
        model.accumulatedMoney += amount;
        model.lifetimeMoney += amount;

        _currencyEventListener?.OnMoneyAdded(amount, model.money);

        if (_currencyStatistic != null)
        {
            _currencyStatistic.AddToAccumulatedMoney(amount);
            _currencyStatistic.SetCurrentMoney(model.money);
            _currencyStatistic.SetMaxReachedMoney(model.money);
        }
    }

    public void AddPremiumResource(int amount) => _premiumResourceProvider?.Add(amount);

    /// <summary>
    /// A price equal to the balance is affordable.
    /// </summary>
    public bool CanAffordMoneyPrice(double amount) => amount <= RequireModel().money;

    /// <summary>
    /// Without a provider even a price of 0 is refused.
    /// </summary>
    public bool CanAffordPremiumPrice(int amount) =>
        _premiumResourceProvider != null && _premiumResourceProvider.GetActualAmount() >= amount;

    public double GetAccumulatedMoney() => RequireModel().accumulatedMoney;

    public double GetLifeTimeMoney() => RequireModel().lifetimeMoney;

    public double GetMoney() => RequireModel().money;

    public double GetMoneyPending() => RequireModel().moneyPending;

    public int GetPremiumAmount() => _premiumResourceProvider?.GetActualAmount() ?? 0;

    /// <summary>The model becomes the converted saved model; without persistence or converter it stays as it is.</summary>
    public void Load()
    {
        if (_persistentService == null || _modelConversor == null)
            return;
        // A null result keeps the current model. Otherwise the model object is replaced, so a
        // reference taken from Model earlier may be out of date.
        var saved = _persistentService.Load();
        if (saved != null)
            _model = _modelConversor.FromSaveToModel(saved);
    }

    /// <summary>
    /// Silent: neither the listener nor the statistics are told, and lifetimeMoney stays.
    /// </summary>
    public void ResetCurrency()
    {
        var model = RequireModel();
        model.money = 0;
        model.moneyPending = 0;
        model.accumulatedMoney = 0;
    }

    /// <summary>Nothing to save before <see cref="Load"/>.</summary>
    public void Save()
    {
        if (_model == null || _persistentService == null || _modelConversor == null)
            return;
        _persistentService.Save(_modelConversor.FromModelToSave(_model));
    }

    /// <summary>
    /// Counts the whole amount as added: going from 100 to 30 reports an addition of 30 and raises
    /// the accumulated and lifetime totals by 30.
    /// </summary>
    public void SetMoney(double amount)
    {
        RequireModel().money = 0;
        AddMoney(amount);
    }

    public void SetMoneyPending(double amount) => RequireModel().moneyPending = amount;

    public bool SpendMoney(double amount)
    {
        var model = RequireModel();
        // A negative (or NaN) amount would raise the balance: refused like an unaffordable one.
        if (!(amount >= 0) || amount > model.money)
            return false;

        // Only the balance falls; the accumulated and lifetime totals record additions and stay.
        // The maximum needs no update, since spending cannot raise it.
        model.money -= amount;
        _currencyEventListener?.OnMoneySpent(amount, model.money);
        _currencyStatistic?.SetCurrentMoney(model.money);
        return true;
    }

    public bool SpendPremiumResource(int amount)
    {
        // A negative amount would add gems through Spend. Passing the second test also proves the
        // provider is not null, which the call below relies on.
        if (amount < 0 || !CanAffordPremiumPrice(amount))
            return false;
        _premiumResourceProvider!.Spend(amount);
        return true;
    }

    private MODEL RequireModel() =>
        _model ?? throw new InvalidOperationException("The currency has no model yet; call Load first.");
}
