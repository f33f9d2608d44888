namespace Dwellara.Template.Sales;

/// <summary>An incremental sale of the player's state.</summary>
public class IncrementalSaleDynamicModel
{
    public string? id;
}
