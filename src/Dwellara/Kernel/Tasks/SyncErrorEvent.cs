using Dwellara.Kernel.Messaging;

namespace Dwellara.Kernel.Tasks;

/// <summary>Posted on the global bus when the device and the server disagree; the restart manager restarts the game.</summary>
public readonly record struct SyncErrorEvent(int ErrorCode) : IMessageBusEvent;
