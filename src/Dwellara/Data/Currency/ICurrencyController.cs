namespace Dwellara.Data.Currency;

/// <summary>
/// Money (a double: balance, pending, accumulated and lifetime) and the premium currency, gems (an integer held
/// as a user resource). Money operations need <see cref="Load"/> first.
/// </summary>
public interface ICurrencyController
{
    /// <summary>Adds to the balance, accumulated and lifetime money; announces it and updates the statistics.</summary>
    void AddMoney(double amount);

    void AddPremiumResource(int amount);

    bool CanAffordMoneyPrice(double amount);

    /// <summary>False without a premium provider.</summary>
    bool CanAffordPremiumPrice(int amount);

    double GetAccumulatedMoney();

    double GetLifeTimeMoney();

    double GetMoney();

    double GetMoneyPending();

    /// <summary>0 without a premium provider.</summary>
    int GetPremiumAmount();

    void Load();

    /// <summary>Zeroes balance, pending and accumulated money; lifetime money stays. Nothing is announced.</summary>
    void ResetCurrency();

    void Save();

    /// <summary>Balance to 0, then <see cref="AddMoney"/> of the amount.</summary>
    void SetMoney(double amount);

    void SetMoneyPending(double amount);

    /// <summary>Takes a non-negative amount not above the balance; false and no change otherwise.</summary>
    bool SpendMoney(double amount);

    /// <summary>Takes a non-negative amount of gems not above the held amount; false and no change otherwise.</summary>
    bool SpendPremiumResource(int amount);
}
