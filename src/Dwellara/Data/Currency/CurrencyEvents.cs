using Dwellara.Kernel.Messaging;

namespace Dwellara.Data.Currency;

/// <summary>
/// A change of money. The publisher keeps one object per kind and rewrites it for every change, so a subscriber
/// reads the values during delivery and copies what it keeps.
/// </summary>
public abstract class CurrencyEvent : IMessageBusEvent
{
    protected CurrencyEvent(double delta, double total)
    {
        Set(delta, total);
    }

    public double DeltaAmount { get; private set; }

    public double TotalAmount { get; private set; }

    public void Set(double delta, double total)
    {
        DeltaAmount = delta;
        TotalAmount = total;
    }
}

/// <summary>Money was added: the amount and the new balance.</summary>
public sealed class CurrencyAddEvent : CurrencyEvent
{
    public CurrencyAddEvent(double delta, double total)
        : base(delta, total)
    {
    }
}

/// <summary>Money was spent: the amount and the new balance.</summary>
public sealed class CurrencySpendEvent : CurrencyEvent
{
    public CurrencySpendEvent(double delta, double total)
        : base(delta, total)
    {
    }
}
