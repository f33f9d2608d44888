/*
 * Binds the shared registry to Progress and leaves all behaviour to the base class.
 */
using Dwellara.Engine.Logging;
using Dwellara.Template.Progress;

namespace Dwellara.Data.Registries;

/// <summary>The progress counters by id.</summary>
public class ProgressWarehouse : DataWarehouse<Progress>
{
    public ProgressWarehouse(ILog log)
        : base(log)
    {
    }
}
