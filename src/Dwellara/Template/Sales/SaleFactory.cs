namespace Dwellara.Template.Sales;

/// <summary>Makes empty sales.</summary>
public class SaleFactory
{
    public virtual ISale Create() => new Sale();
}
