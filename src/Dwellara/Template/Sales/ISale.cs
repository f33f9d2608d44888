using Dwellara.Data.Models;

namespace Dwellara.Template.Sales;

/// <summary>A sale entity: its state and the store purchase it offers.</summary>
public interface ISale
{
    SaleDynamicModel? Data { get; }

    string? Id { get; set; }

    /// <summary>The state's "in_app" text.</summary>
    string? InAppId { get; }

    /// <summary>Set by the sales registry when it resolves the store purchase.</summary>
    InAppStaticModel? InApp { get; set; }

    int StartTime { get; }

    int EndTime { get; }

    /// <summary>The product's display price (its pseudoprice), not a charge.</summary>
    float Price { get; }

    /// <summary>True when the product's fill_warehouses lists the resource.</summary>
    bool IsWarehouseFilled(string resource);

    void AssociateWith(SaleDynamicModel data);
}
