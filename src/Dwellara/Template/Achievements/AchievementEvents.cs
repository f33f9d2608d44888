using Dwellara.Kernel.Messaging;

namespace Dwellara.Template.Achievements;

/// <summary>An achievement the games service confirmed a change of.</summary>
public class AchievementEvent : IMessageBusEvent
{
    public AchievementEvent(string id, string nativeId)
    {
        Id = id;
        NativeId = nativeId;
    }

    /// <summary>The game's id.</summary>
    public string Id { get; }

    public string NativeId { get; }
}

/// <summary>The games service took an unlock.</summary>
public sealed class AchievementUnlockedEvent : AchievementEvent
{
    public AchievementUnlockedEvent(string id, string nativeId)
        : base(id, nativeId)
    {
    }
}

/// <summary>The games service took some progress.</summary>
public sealed class AchievementProgressUpdatedEvent : AchievementEvent
{
    public AchievementProgressUpdatedEvent(string id, string nativeId, int progressDelta)
        : base(id, nativeId)
    {
        ProgressDelta = progressDelta;
    }

    public int ProgressDelta { get; }
}
