using Dwellara.Engine.Logging;
using Dwellara.Data.Entities;

namespace Dwellara.Data.Registries;

/// <summary>The player's chests by id.</summary>
public class ChestWarehouse : DataWarehouse<ChestModel>
{
    public ChestWarehouse(ILog log)
        : base(log)
    {
    }
}
