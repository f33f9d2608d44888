using System;
using Dwellara.Data.Models;

namespace Dwellara.Template.Sales;

/// <summary>A sale made from one row of the player's state; its product is set when the registry resolves it.</summary>
public class Sale : ISale
{
    public SaleDynamicModel? Data { get; private set; }

    public InAppStaticModel? InApp { get; set; }

    public string? Id
    {
        get => Data?.id;
        set => RequireData().id = value;
    }

    public string? InAppId => Data?.in_app;

    public int StartTime => Data?.start_time ?? 0;

    public int EndTime => Data?.end_time ?? 0;

    public float Price => InApp?.pseudoprice ?? 0;

    public bool IsWarehouseFilled(string resource) =>
        InApp?.fill_warehouses is { } filled && filled.Contains(resource);

    public void AssociateWith(SaleDynamicModel data) => Data = data ?? throw new ArgumentNullException(nameof(data));

    private SaleDynamicModel RequireData() => Data ?? throw new InvalidOperationException("The sale has no data yet.");
}
