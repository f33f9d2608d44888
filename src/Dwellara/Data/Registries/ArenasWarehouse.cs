/*
 * Relies on DataWarehouse for everything; its unchanged hook resolves any arena at first try.
 */
using Dwellara.Engine.Logging;
using Dwellara.Template.Arenas;

namespace Dwellara.Data.Registries;

/// <summary>The arenas by id.</summary>
public class ArenasWarehouse : DataWarehouse<Arena>
{
    public ArenasWarehouse(ILog log)
        : base(log)
    {
    }
}
