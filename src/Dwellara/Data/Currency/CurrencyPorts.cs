namespace Dwellara.Data.Currency;

/// <summary>Told of every change of money, after the model has changed.</summary>
public interface ICurrencyEventListener
{
    void OnMoneyAdded(double delta, double total);

    void OnMoneySpent(double delta, double total);
}

/// <summary>Mirrors money into the statistics.</summary>
public interface ICurrencyStatistic
{
    void SetCurrentMoney(double amount);

    void SetMaxReachedMoney(double amount);

    void AddToAccumulatedMoney(double amount);
}

/// <summary>Where the premium currency (gems) is held.</summary>
public interface ICurrencyPremiumResourceProvider
{
    int GetActualAmount();

    void Add(int amount);

    void Spend(int amount);
}

/// <summary>Loads and stores the saved money state.</summary>
public interface ICurrencyPersistenceService<SAVE_MODEL>
{
    SAVE_MODEL Load();

    void Save(SAVE_MODEL model);
}

/// <summary>Converts between the runtime and the saved money state.</summary>
public interface ICurrencyModelConversor<MODEL, SAVE_MODEL>
{
    MODEL FromSaveToModel(SAVE_MODEL saved);

    SAVE_MODEL FromModelToSave(MODEL model);
}
