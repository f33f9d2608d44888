using Dwellara.Kernel.Messaging;

namespace Dwellara.Kernel.Tasks;

/// <summary>A task manager began a run; <paramref name="startTime"/> is real seconds since application start.</summary>
public readonly record struct LoadingStartEvent(float startTime) : IMessageBusEvent;
