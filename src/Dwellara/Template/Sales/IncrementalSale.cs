namespace Dwellara.Template.Sales;

/// <summary>An incremental sale made from one state of the player's state.</summary>
public class IncrementalSale : IIncrementalSale
{
    public IncrementalSaleDynamicModel? Data { get; private set; }

    public void AssociateWith(IncrementalSaleDynamicModel dynamicModel) => Data = dynamicModel;
}
