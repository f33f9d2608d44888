namespace Dwellara.Server.Seams;

/// <summary>The registry of incremental-sale entities.</summary>
public interface ICallIncrementalSales
{
    /// <summary>Empties the registry.</summary>
    void Clear();
}
