/*
 * Keeps one controller per quest group, keyed by ordinal id, and fans saves and refreshes out to
 * them. Initialize stores the filter, empties the map and syncs; each later sync creates
 * controllers for newly listed groups and passes existing ones on to their own sync. Until
 * Initialize has run, the map is empty and lookups return null.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Engine.Injection;

namespace Dwellara.Data.Quests;

/// <summary>The live quest groups: one controller per group of the player that is in use.</summary>
public sealed class QuestOperator : IQuestOperator
{
    private readonly IQuestPersistentService _persistentService;
    private readonly IQuestDataService _dataService;
    private readonly IContainer _container;

    private OrderedDictionary<string, QuestGroupController> _questGroups = new(StringComparer.Ordinal);
    /// <summary>
    /// Null lets every group through; an empty list lets none through.
    /// </summary>
    private List<string>? _useQuestGroups;

    public QuestOperator(IQuestPersistentService persistentService, IQuestDataService dataService, IContainer container)
    {
        _persistentService = persistentService ?? throw new ArgumentNullException(nameof(persistentService));
        _dataService = dataService ?? throw new ArgumentNullException(nameof(dataService));
        _container = container ?? throw new ArgumentNullException(nameof(container));
    }

    public void Initialize(IReadOnlyList<string>? questGroups)
    {
        // Copied, so later changes to the caller's list do not alter the filter that each sync
        // applies.
        _useQuestGroups = questGroups?.ToList();
        _questGroups = new OrderedDictionary<string, QuestGroupController>(StringComparer.Ordinal);
        SyncWithServer();
    }

    /// <summary>Sets up the groups in use that have no controller yet and re-syncs the others.</summary>
    public void SyncWithServer()
    {
        foreach (var groupId in _dataService.GetQuestGroupList())
        {
            if (_useQuestGroups is not null && !_useQuestGroups.Contains(groupId, StringComparer.Ordinal))
                continue;
            InitializeQuestGroup(groupId);
        }
    }

    public void Save()
    {
        // The group saves run between StartSave and EndSave, so the persistent service sees them
        // as one batch, even when there are no groups.
        _persistentService.StartSave();
        foreach (var group in _questGroups.Values)
            group.Save();
        _persistentService.EndSave();
    }

    public void RefreshAllGroups()
    {
        foreach (var group in _questGroups.Values)
            group.Refresh();
    }

    public void RefreshById(string groupId)
    {
        ArgumentNullException.ThrowIfNull(groupId);
        if (_questGroups.TryGetValue(groupId, out var group))
            group.Refresh();
    }

    public QuestGroupController? GetQuestGroup(string groupId)
    {
        ArgumentNullException.ThrowIfNull(groupId);
        return _questGroups.GetValueOrDefault(groupId);
    }

    private void InitializeQuestGroup(string groupId)
    {
        if (_questGroups.TryGetValue(groupId, out var existing))
        {
            existing.SyncWithServer();
            return;
        }
        var group = _container.Resolve<QuestGroupController>();
        // Stored even if Initialize then finds no state: the group stays empty, and the next sync
        // takes the existing branch and reads its state again.
        _questGroups[groupId] = group;
        group.Initialize(groupId);
    }
}
