using Dwellara.Kernel.Messaging;

namespace Dwellara.Game.Status;

/// <summary>The status level or its progress changed. One instance carries every change: read it during delivery only.</summary>
public sealed class StatusChangedEvent : IMessageBusEvent
{
    public StatusChangedEvent(float progress, int statusLevel)
    {
        Progress = progress;
        StatusLevel = statusLevel;
    }

    public float Progress { get; set; }

    public int StatusLevel { get; set; }

    public void Set(float progress, int statusLevel)
    {
        Progress = progress;
        StatusLevel = statusLevel;
    }
}
