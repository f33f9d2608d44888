using Dwellara.Engine.Logging;
using Dwellara.Data.Entities;

namespace Dwellara.Data.Registries;

/// <summary>The player's items by id.</summary>
public class ItemWarehouse : DataWarehouse<Item>
{
    public ItemWarehouse(ILog log)
        : base(log)
    {
    }
}
