/*
 * Gives read access to a repeatable offer through a state row that AssociateWith supplies; only Id
 * can be written, and Data may be null before a row is set.
 */
namespace Dwellara.Template.Sales;

/// <summary>An incremental sale entity.</summary>
public interface IIncrementalSale
{
    IncrementalSaleDynamicModel? Data { get; }

    string? Id { get; set; }
    string? Prize { get; }
    string? Type { get; }
    int Amount { get; }
    int Limit { get; }
    string? Resource { get; }
    int BasePrice { get; }
    int Multiplier { get; }
    int TimesPurchased { get; }
    int EndTime { get; }

    /// <summary>Makes <paramref name="dynamicModel"/> the sale's data.</summary>
    void AssociateWith(IncrementalSaleDynamicModel dynamicModel);
}
