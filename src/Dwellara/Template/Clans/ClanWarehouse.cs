using Dwellara.Data.Registries;
using Dwellara.Engine.Logging;

namespace Dwellara.Template.Clans;

/// <summary>The clans by id; a clan refers to nothing else, so it always resolves.</summary>
public class ClanWarehouse : DataWarehouse<IClan>
{
    public ClanWarehouse(ILog log)
        : base(log)
    {
    }
}
