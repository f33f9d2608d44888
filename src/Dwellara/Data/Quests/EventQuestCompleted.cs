using Dwellara.Kernel.Messaging;

namespace Dwellara.Data.Quests;

/// <summary>Posted when a quest state's completed flag turns true.</summary>
public sealed class EventQuestCompleted : IMessageBusEvent
{
    public EventQuestCompleted(string? idQuestCompleted)
    {
        IdQuestCompleted = idQuestCompleted;
    }

    /// <summary>The id of the quest instance that completed.</summary>
    public string? IdQuestCompleted { get; }
}
