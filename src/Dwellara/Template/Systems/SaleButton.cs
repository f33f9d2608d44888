using System;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.UI;
using Dwellara.Kernel.Messaging;
using Dwellara.UI.Framework;

namespace Dwellara.Template.Systems;

/// <summary>
/// The sample sale button: shows its sale's id, buys the sale when clicked, then stays pressed with the success
/// or error look and tells the local bus that a purchase finished.
/// </summary>
public sealed class SaleButton : Behaviour
{
    public Image? _background;
    public Text? _label;
    public Sprite? _normalSprite;
    public Sprite? _successSprite;
    public Sprite? _errorSprite;
    public ButtonBase? _button;

    private SalesSystem? _sales;
    private IMessageBus? _bus;

    /// <summary>Posted when a purchase started from a sale button ends, whatever its outcome.</summary>
    public readonly record struct SaleCompletedEvent : IMessageBusEvent;

    public string SaleId { get; private set; } = "";

    [Inject]
    public void Construct(SalesSystem sales, IMessageBus bus)
    {
        _sales = sales ?? throw new ArgumentNullException(nameof(sales));
        _bus = bus ?? throw new ArgumentNullException(nameof(bus));
    }

    /// <summary>Shows the sale and makes the button pressable.</summary>
    public void AssociateWith(string saleId)
    {
        SaleId = saleId ?? "";
        if (_label is not null)
            _label.text = SaleId;
        SetInteractable(true);
    }

    /// <summary>Back to the resting look, pressable.</summary>
    public void Clean()
    {
        SetInteractable(true);
        SetSprite(_normalSprite);
    }

    public void OnClick()
    {
        if (SaleId.Length == 0)
            return;
        var sales = _sales ?? throw new InvalidOperationException("The sale button has no sales system.");
        sales.Purchase(SaleId, _ => Finish(_successSprite), () => Finish(_errorSprite));
    }

    private void Finish(Sprite? look)
    {
        SetInteractable(false);
        SetSprite(look);
        _bus?.Notify(new SaleCompletedEvent());
    }

    private void SetInteractable(bool value)
    {
        if (_button is not null)
            _button.interactable = value;
    }

    private void SetSprite(Sprite? sprite)
    {
        if (_background is not null)
            _background.sprite = sprite;
    }
}
