namespace Dwellara.Template.Sales;

/// <summary>Makes empty sales for the sales system.</summary>
public class SaleFactory
{
    public virtual Sale Create() => new();
}
