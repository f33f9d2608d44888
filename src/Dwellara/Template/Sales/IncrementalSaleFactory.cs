namespace Dwellara.Template.Sales;

/// <summary>Makes empty incremental sales.</summary>
public class IncrementalSaleFactory
{
    public virtual IIncrementalSale Create() => new IncrementalSale();
}
