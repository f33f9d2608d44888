using System;
using Dwellara.Data.Quests;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Game.Careers;
using Dwellara.Game.Statistics;

namespace Dwellara.Game.Quests;

/// <summary>
/// The quest chain of the character's career area: one quest group keyed by the area id, whose first quest in the
/// group's order is the current quest. The server decides what a claim pays.
/// </summary>
public sealed class DwellaraQuestsSystem : IGameQuestsRefresher
{
    private readonly QuestSystem _questSystem;
    private readonly IContainer _container;
    private ICareerAreaSource? _careerSystem;
    private readonly ILog _log;
    private bool _isInitialized;
    private string _areaId = "";

    /// <remarks>
    /// The career is looked up when the quests start: the career reports to the statistics, whose every change
    /// refreshes these quests, so asking for it here would go round in a circle.
    /// </remarks>
    public DwellaraQuestsSystem(QuestSystem questSystem, IContainer container, ILog log)
    {
        _questSystem = questSystem ?? throw new ArgumentNullException(nameof(questSystem));
        _container = container ?? throw new ArgumentNullException(nameof(container));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public bool IsInitialized => _isInitialized;

    /// <summary>Starts the quests of the current area's group once; the career must be running.</summary>
    public void Initialize()
    {
        if (_isInitialized)
            return;
        var career = _careerSystem ??= _container.Resolve<ICareerAreaSource>();
        if (!career.IsInitialized)
            throw new InvalidOperationException("The quests start with the career; the career is not initialised.");
        _areaId = career.AreaId;
        _questSystem.Initialize(new[] { _areaId });
        _isInitialized = true;
        Refresh();
    }

    public void Refresh()
    {
        if (_isInitialized)
            _questSystem.RefreshById(_areaId);
    }

    public bool GetCurrentQuestData(out QuestDynamicModel? dynamicModel, out QuestStaticModel? staticModel)
    {
        var quest = CurrentQuest();
        dynamicModel = quest?.GetDynamicModel();
        staticModel = quest?.GetStaticModel();
        return quest is not null;
    }

    public QuestDynamicModel? GetCurrentQuestDynamicModel() => CurrentQuest()?.GetDynamicModel();

    /// <summary>
    /// Claims the current quest through the server; <paramref name="onCompleted"/> gets whether the server agreed.
    /// With no current quest nothing is sent and the callback is not called.
    /// </summary>
    public void ClaimCurrentQuest(Action<bool> onCompleted)
    {
        ArgumentNullException.ThrowIfNull(onCompleted);
        if (CurrentGroup() is not { } group || Current(group) is not { } questId)
            return;
        group.Claim(questId, claimed =>
        {
            if (claimed is null)
            {
                onCompleted(false);
                return;
            }
            Refresh();
            onCompleted(true);
        });
    }

    public void Save()
    {
        if (_isInitialized)
            _questSystem.Save();
    }

    public void Dispose()
    {
        if (!_isInitialized)
            return;
        _questSystem.Dispose();
        _isInitialized = false;
    }

    private QuestController? CurrentQuest()
    {
        if (CurrentGroup() is not { } group || Current(group) is not { } questId)
            return null;
        return group.Quests.TryGetValue(questId, out var quest) ? quest : null;
    }

    private QuestGroupController? CurrentGroup()
    {
        if (!_isInitialized)
            return null;
        var group = _questSystem.GetQuestGroup(_areaId);
        if (group is null)
            _log.Error("#Quests# ERROR, Quest group " + _areaId + " not found!");
        return group;
    }

    /// <summary>The first quest of the group's order that the group has a controller for.</summary>
    private static string? Current(QuestGroupController group)
    {
        // Indexed: read every frame by the main screen, and a foreach over the interface boxes its enumerator.
        var order = group.QuestsOrder;
        for (var i = 0; i < order.Count; i++)
        {
            if (group.Quests.ContainsKey(order[i]))
                return order[i];
        }
        return null;
    }
}
