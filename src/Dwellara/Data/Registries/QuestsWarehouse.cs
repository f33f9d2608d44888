/*
 * Binds the shared registry to Quest, with no reference resolution of its own.
 */
using Dwellara.Engine.Logging;
using Dwellara.Data.Quests;

namespace Dwellara.Data.Registries;

/// <summary>The quests by id.</summary>
public class QuestsWarehouse : DataWarehouse<Quest>
{
    public QuestsWarehouse(ILog log)
        : base(log)
    {
    }
}
