using Dwellara.Kernel.Messaging;

namespace Dwellara.Data.Currency;

/// <summary>Posts each change of money on the local bus, always through the same two event objects.</summary>
public sealed class CurrencyEventToMessageBus : ICurrencyEventListener
{
    private readonly IMessageBus? _messageBus;
    private readonly CurrencyAddEvent _addEvent = new(0, 0);
    private readonly CurrencySpendEvent _spendEvent = new(0, 0);

    public CurrencyEventToMessageBus(IMessageBus? messageBus = null)
    {
        _messageBus = messageBus;
    }

    public void OnMoneyAdded(double delta, double total)
    {
        _addEvent.Set(delta, total);
        _messageBus?.Notify(_addEvent);
    }

    public void OnMoneySpent(double delta, double total)
    {
        _spendEvent.Set(delta, total);
        _messageBus?.Notify(_spendEvent);
    }
}
