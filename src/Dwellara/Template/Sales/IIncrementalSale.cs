namespace Dwellara.Template.Sales;

/// <summary>An incremental sale entity.</summary>
public interface IIncrementalSale
{
    IncrementalSaleDynamicModel? Data { get; }

    /// <summary>Makes <paramref name="dynamicModel"/> the sale's data.</summary>
    void AssociateWith(IncrementalSaleDynamicModel dynamicModel);
}
