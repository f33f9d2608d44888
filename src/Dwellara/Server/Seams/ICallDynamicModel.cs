using System.Collections.Generic;

namespace Dwellara.Server.Seams;

/// <summary>The player's live state; a reply's "dynamicData" object is merged into it in place.</summary>
public interface ICallDynamicModel
{
    /// <summary>The ids of the player's incremental sales.</summary>
    IReadOnlyList<string> IncrementalSales { get; }

    void RemoveIncrementalSale(string id);
}
