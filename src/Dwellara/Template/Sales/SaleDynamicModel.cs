namespace Dwellara.Template.Sales;

/// <summary>A sale of the player's state.</summary>
public class SaleDynamicModel
{
    public string? id;

    /// <summary>Id of the store purchase the sale offers; empty when none.</summary>
    public string? in_app;
}
