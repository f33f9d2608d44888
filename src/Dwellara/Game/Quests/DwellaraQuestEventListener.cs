using System;
using Dwellara.Data.Quests;

namespace Dwellara.Game.Quests;

/// <summary>Passes each quest completion on to the main screen's quest widget, when the screen has one.</summary>
public sealed class DwellaraQuestEventListener : IQuestEventListener
{
    private readonly IQuestWidget? _widget;

    public DwellaraQuestEventListener(IQuestWidget? widget = null) => _widget = widget;

    public void OnQuestComplete(QuestController quest)
    {
        ArgumentNullException.ThrowIfNull(quest);
        _widget?.OnQuestCompleted(quest);
    }
}
