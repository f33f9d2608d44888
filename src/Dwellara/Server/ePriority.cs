namespace Dwellara.Server;

/// <summary>How the request engine treats a call: queued normal or urgent calls, or sent at once beside the queue.</summary>
public enum ePriority
{
    PRIORITY_NORMAL = 0,
    PRIORITY_URGENT = 1,
    PRIORITY_NOW = 2,
}
