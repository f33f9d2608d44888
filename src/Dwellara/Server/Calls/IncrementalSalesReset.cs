using System.Collections.Generic;
using Dwellara.Data.Models;
using Dwellara.Data.Registries;
using Dwellara.Template.Sales;

namespace Dwellara.Server.Calls;

/// <summary>What the incremental-sale calls do when the server says no incremental sale is left.</summary>
internal static class IncrementalSalesReset
{
    /// <summary>Removes each of the player's incremental sales, in order, then empties the registry.</summary>
    public static void Apply(IGameDynamicModel dynamicData, IWarehouse<IIncrementalSale> registry)
    {
        var ids = new List<string>(dynamicData.IncrementalSales);
        foreach (var id in ids)
            dynamicData.RemoveIncrementalSale(id);
        registry.Clear();
    }
}
