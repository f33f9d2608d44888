namespace Dwellara.Template.Sales;

/// <summary>An incremental sale of the player's state: a repeatable offer whose price grows with each purchase.</summary>
public class IncrementalSaleDynamicModel
{
    public string? id;
    public string? prize;
    public string? type;
    public int amount;
    public int limit;
    public string? resource;
    public int base_price;
    public int by_purchase_multiplier;
    public int times_purchased;

    /// <summary>Server seconds.</summary>
    public int end_time;
}
