using Dwellara.Kernel.Messaging;

namespace Dwellara.Kernel.Tasks;

/// <summary>
/// Every boot task of a run has completed: when (real seconds since application start), how long after the run's
/// start, and the engine's active scene at that moment.
/// </summary>
public readonly record struct LoadingEndEvent(float endTime, float delta, string scene) : IMessageBusEvent;
