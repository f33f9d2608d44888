/*
 * Adds only the entity type to DataWarehouse, whose unchanged hook counts any building as
 * resolved.
 */
using Dwellara.Engine.Logging;
using Dwellara.Data.Entities;

namespace Dwellara.Data.Registries;

/// <summary>The player's buildings by id.</summary>
public class BuildingWarehouse : DataWarehouse<Building>
{
    public BuildingWarehouse(ILog log)
        : base(log)
    {
    }
}
