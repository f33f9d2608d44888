using System;
using System.Collections.Generic;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Server;
using Dwellara.Server.Calls;

namespace Dwellara.Data.Quests;

/// <summary>One quest group of the player: a controller per quest of the group's state, refreshes, saves and claims.</summary>
public sealed class QuestGroupController
{
    private readonly IQuestDataService _dataService;
    private readonly IContainer _container;
    private readonly CallFactory _callFactory;
    private readonly ILog _log;

    private string _groupId = "";
    private QuestGroupDynamicModel? _model;
    private OrderedDictionary<string, QuestController> _quests = new(StringComparer.Ordinal);

    public QuestGroupController(IQuestDataService dataService, IContainer container, CallFactory callFactory, ILog log)
    {
        _dataService = dataService ?? throw new ArgumentNullException(nameof(dataService));
        _container = container ?? throw new ArgumentNullException(nameof(container));
        _callFactory = callFactory ?? throw new ArgumentNullException(nameof(callFactory));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public int TotalQuests => _quests.Count;

    /// <summary>Quest id to controller, in the order they were built.</summary>
    public IReadOnlyDictionary<string, QuestController> Quests => _quests;

    /// <summary>The quest ids of the group's state, in order; the first is the current quest.</summary>
    public IReadOnlyList<string> QuestsOrder => _model?.quests ?? (IReadOnlyList<string>)Array.Empty<string>();

    /// <summary>Builds the controllers of the group's quests; a group without a state is logged and stays empty.</summary>
    public void Initialize(string groupId)
    {
        _groupId = groupId ?? throw new ArgumentNullException(nameof(groupId));
        _quests = new OrderedDictionary<string, QuestController>(StringComparer.Ordinal);
        _model = _dataService.GetQuestGroupServerModel(groupId);
        if (_model is null)
        {
            _log.Error("Unable to find " + groupId + " in server data. Ignoring.");
            return;
        }
        InitializeQuests();
    }

    /// <summary>Reads the group's state again, re-syncs its quests and builds controllers for new ones.</summary>
    public void SyncWithServer()
    {
        var model = _dataService.GetQuestGroupServerModel(_groupId);
        if (model is null)
        {
            // The quests keep their last state rather than losing their controllers.
            _log.Error("Unable to find " + _groupId + " in server data. Ignoring.");
            return;
        }
        _model = model;
        InitializeQuests();
    }

    public void Refresh()
    {
        foreach (var quest in _quests.Values)
            quest.RefreshProgressAll();
    }

    public void Save()
    {
        foreach (var quest in _quests.Values)
            quest.Save();
    }

    /// <summary>
    /// Claims one quest through "/Quests/Claim". The callback gets the claimed quest's controller once the server
    /// agreed (the quest is then gone from the group), or null when the quest is not in the group or the claim failed.
    /// </summary>
    public void Claim(string questId, Action<QuestController?> callback)
    {
        ArgumentNullException.ThrowIfNull(questId);
        ArgumentNullException.ThrowIfNull(callback);
        if (_model is null || !_quests.TryGetValue(questId, out var quest))
        {
            callback(null);
            return;
        }

        var call = _callFactory.Create<CallQuestsClaim>();
        if (call is null)
        {
            callback(null);
            return;
        }
        call.QuestGroup = _model.id ?? _groupId;
        call.QuestId = quest.GetDynamicModel().id ?? questId;
        call.Send(_ =>
        {
            _quests.Remove(questId);
            SyncWithServer();
            callback(quest);
        }, _ => callback(null));
    }

    private void InitializeQuests()
    {
        foreach (var questId in _model!.quests ?? new List<string>())
        {
            if (_quests.TryGetValue(questId, out var existing))
            {
                existing.SyncWithServer();
                continue;
            }

            var state = _dataService.GetQuestServerModel(questId);
            if (state is null)
            {
                _log.Error("Unable to find quest " + questId + " defined in quest group " + _groupId + ". Ignoring");
                continue;
            }

            // A missing definition is reported by the game data itself.
            var definition = _dataService.GetQuestDefinition(state.template_id ?? "");
            if (definition is null)
                continue;
            _quests[questId] = Build(definition, state);
        }
    }

    private QuestController Build(QuestStaticModel definition, QuestDynamicModel state)
    {
        var kind = definition.resolved_at_server ? QuestControllerServer.Id : QuestControllerLocal.Id;
        var controller = _container.ResolveId<QuestController>(kind);
        controller.Initialize(state, definition);
        controller.RefreshProgressAll();
        return controller;
    }
}
