namespace Dwellara.Server;

/// <summary>The request engine as calls and tasks see it.</summary>
public interface IWebCallEngine
{
    /// <summary>Queues the call with fresh tries (or sends it at once when its priority is now).</summary>
    void AddNewCall(CallBase newCall);

    /// <summary>Restarts the send loop.</summary>
    void InitEngine();

    /// <summary>Drops every queued and in-flight call, without callbacks or events, and starts a new send loop.</summary>
    void Stop();
}
