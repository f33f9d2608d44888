namespace Dwellara.Template.Sales;

/// <summary>A sale of the player's state, assigned by the server.</summary>
public class SaleDynamicModel
{
    public string? id;

    /// <summary>Id of the store purchase the sale offers; empty when none.</summary>
    public string? in_app;

    /// <summary>Server seconds.</summary>
    public int start_time;

    /// <summary>Server seconds.</summary>
    public int end_time;

    public string? sale_description;
}
