namespace Dwellara.Server;

/// <summary>The request engine's queues.</summary>
public interface IWebCallScheduler
{
    void AddRequest(CallBase callToEnqueue);

    /// <summary>The first call of the first non-empty queue in serving order; null when all are empty.</summary>
    CallBase? GetNextCallToProcess();

    /// <summary>Drops every queued call; none of their callbacks or events ever runs.</summary>
    void Clear();
}
