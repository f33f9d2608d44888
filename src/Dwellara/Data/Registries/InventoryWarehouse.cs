using System;
using Dwellara.Data.Entities;
using Dwellara.Engine.Logging;

namespace Dwellara.Data.Registries;

/// <summary>The player's inventories by id; it holds the item registry but resolves nothing through it.</summary>
public class InventoryWarehouse : DataWarehouse<Inventory>
{
    public InventoryWarehouse(IWarehouse<Item> itemsWarehouse, ILog log)
        : base(log)
    {
        this.itemsWarehouse = itemsWarehouse ?? throw new ArgumentNullException(nameof(itemsWarehouse));
    }

    protected IWarehouse<Item> itemsWarehouse { get; }
}
