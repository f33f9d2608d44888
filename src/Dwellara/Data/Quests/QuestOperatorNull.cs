using System;
using System.Collections.Generic;
using Dwellara.Engine.Logging;

namespace Dwellara.Data.Quests;

/// <summary>The operator of a quest system that is not running: saves and refreshes log an error and change nothing.</summary>
public sealed class QuestOperatorNull : IQuestOperator
{
    public const string Message = "#Quests# Not an error really, but...trying to {0} a disposed QuestSystem. Nothing happens.";

    private readonly ILog _log;

    public QuestOperatorNull(ILog log)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public void Initialize(IReadOnlyList<string>? questGroups)
    {
    }

    public void Save() => _log.Error(string.Format(Message, "save"));

    public void RefreshAllGroups() => _log.Error(string.Format(Message, "refresh all groups on"));

    public void RefreshById(string groupId) => _log.Error(string.Format(Message, "refresh one group on"));

    public QuestGroupController? GetQuestGroup(string groupId) => null;
}
