/*
 * Keeps money and gems as plain settable numbers so tests can choose a balance and see what was
 * asked of it. Checks and money spending are written to the trace passed in, which may be shared
 * with other doubles to show the order of events.
 */
using System.Collections.Generic;
using Dwellara.Data.Currency;

namespace Dwellara.Tests.Characters.Customization;

/// <summary>Money and gems held here; every check and spending goes to the trace.</summary>
internal sealed class RecordingMoney : ICurrencyController
{
    public RecordingMoney(List<string> trace) => Trace = trace;

    public List<string> Trace { get; }
    public double Money { get; set; }
    public int Gems { get; set; }

    public void AddMoney(double amount) => Money += amount;
    public void AddPremiumResource(int amount) => Gems += amount;

    /// <summary>
    /// A price equal to the balance is affordable.
    /// </summary>
    public bool CanAffordMoneyPrice(double amount)
    {
        Trace.Add("can afford money " + amount);
        return amount <= Money;
    }

    public bool CanAffordPremiumPrice(int amount)
    {
        Trace.Add("can afford gems " + amount);
        return amount <= Gems;
    }

    public double GetAccumulatedMoney() => Money;
    public double GetLifeTimeMoney() => Money;
    public double GetMoney() => Money;
    public double GetMoneyPending() => 0;
    public int GetPremiumAmount() => Gems;
    public void Load() { }
    public void ResetCurrency() => Money = 0;
    public void Save() { }
    public void SetMoney(double amount) => Money = amount;
    public void SetMoneyPending(double amount) { }

    /// <summary>
    /// Traced before the check, so a refused attempt shows as well. A negative or uncovered amount
    /// returns false and leaves the balance alone.
    /// </summary>
    public bool SpendMoney(double amount)
    {
        Trace.Add("spend money " + amount);
        if (amount < 0 || amount > Money)
            return false;
        Money -= amount;
        return true;
    }

    /// <summary>
    /// Refuses as SpendMoney does, but adds no trace entry.
    /// </summary>
    public bool SpendPremiumResource(int amount)
    {
        if (amount < 0 || amount > Gems)
            return false;
        Gems -= amount;
        return true;
    }
}
