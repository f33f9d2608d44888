using System;
using System.Collections.Generic;
using Dwellara.Engine.Injection;

namespace Dwellara.Data.Quests;

/// <summary>
/// The player's quests: forwards to a live operator from <see cref="Initialize"/> to <see cref="Dispose"/>. Before the
/// first <see cref="Initialize"/> and after <see cref="Dispose"/> it behaves as a disposed system.
/// </summary>
public sealed class QuestSystem
{
    private readonly IContainer _container;
    private IQuestOperator _operator;

    public QuestSystem(IContainer container)
    {
        _container = container ?? throw new ArgumentNullException(nameof(container));
        _operator = _container.Instantiate<QuestOperatorNull>();
    }

    /// <summary>Starts over with a new operator over the given groups (null: every group of the player).</summary>
    public void Initialize(IReadOnlyList<string>? questGroups)
    {
        var live = _container.Instantiate<QuestOperator>();
        _operator = live;
        live.Initialize(questGroups);
    }

    public void Dispose() => _operator = _container.Instantiate<QuestOperatorNull>();

    public void Save() => _operator.Save();

    public void RefreshAllGroups() => _operator.RefreshAllGroups();

    public void RefreshById(string groupId) => _operator.RefreshById(groupId);

    public QuestGroupController? GetQuestGroup(string groupId) => _operator.GetQuestGroup(groupId);
}
