/*
 * Stores sales by interface, so different implementations share one id space and a duplicate id is
 * refused.
 */
using Dwellara.Engine.Logging;
using Dwellara.Template.Sales;

namespace Dwellara.Data.Registries;

/// <summary>The incremental sales by id.</summary>
public class IncrementalSalesWarehouse : DataWarehouse<IIncrementalSale>
{
    public IncrementalSalesWarehouse(ILog log)
        : base(log)
    {
    }
}
