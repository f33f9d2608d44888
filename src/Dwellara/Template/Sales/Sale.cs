using Dwellara.Data.Models;

namespace Dwellara.Template.Sales;

/// <summary>A sale made from one sale state of the player's state.</summary>
public class Sale : ISale
{
    public SaleDynamicModel? Data { get; private set; }

    public string? InAppId => Data?.in_app;

    public InAppStaticModel? InApp { get; set; }

    public void AssociateWith(SaleDynamicModel dynamicModel) => Data = dynamicModel;
}
