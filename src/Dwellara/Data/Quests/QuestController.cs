using System;
using System.Collections.Generic;
using System.IO;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;

namespace Dwellara.Data.Quests;

/// <summary>
/// One quest of a group: its state and definition, the progress of each goal, and the completion report, made once
/// per controller. Completion is never taken back.
/// </summary>
public abstract class QuestController
{
    public const string SCOPE_QUEST = "QUEST";
    public const string SCOPE_GLOBAL = "GLOBAL";

    protected QuestDynamicModel? _model;
    protected QuestStaticModel? _definiton;

    private IQuestDataService? _dataService;
    private IQuestPersistentService? _persistentService;
    private IContainer? _container;
    private ICultureProvider? _cultures;
    private ILog? _log;

    [Inject]
    private void InjectQuestController(IQuestDataService dataService, IQuestPersistentService persistentService, IContainer container,
        ICultureProvider cultures, ILog log, IQuestEventListener? eventListener = null)
    {
        _dataService = dataService ?? throw new ArgumentNullException(nameof(dataService));
        _persistentService = persistentService ?? throw new ArgumentNullException(nameof(persistentService));
        _container = container ?? throw new ArgumentNullException(nameof(container));
        _cultures = cultures ?? throw new ArgumentNullException(nameof(cultures));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        EventListener = eventListener;
    }

    /// <summary>Told when the quest completes; none when the game bound no listener.</summary>
    protected IQuestEventListener? EventListener { get; private set; }

    protected IQuestDataService DataService => _dataService ?? throw NotInjected();

    protected IQuestPersistentService PersistentService => _persistentService ?? throw NotInjected();

    protected IContainer Container => _container ?? throw NotInjected();

    protected ILog Log => _log ?? throw NotInjected();

    protected QuestDynamicModel Model => _model ?? throw NotInitialized();

    protected QuestStaticModel Definition => _definiton ?? throw NotInitialized();

    public bool IsCompleted => Model.is_completed;

    /// <summary>Sets the state and the definition, then runs <see cref="Init"/>.</summary>
    public void Initialize(QuestDynamicModel model, QuestStaticModel definition)
    {
        _model = model ?? throw new ArgumentNullException(nameof(model));
        _definiton = definition ?? throw new ArgumentNullException(nameof(definition));
        Init();
    }

    public QuestDynamicModel GetDynamicModel() => Model;

    public QuestStaticModel GetStaticModel() => Definition;

    public virtual void Save()
    {
    }

    public virtual void SyncWithServer()
    {
    }

    /// <summary>The amount goal <paramref name="index"/> measures now.</summary>
    public virtual float GetActualAmount(int index) => 0f;

    public virtual void Init()
    {
    }

    /// <summary>Refreshes every goal; when all are met (a quest without goals counts as met), completes the quest once.</summary>
    public void RefreshProgressAll()
    {
        var goals = Definition.goal_check?.Count ?? 0;
        var allMet = true;
        for (var i = 0; i < goals; i++)
            allMet &= RefreshProgress(i);

        // The server alone decides when its quests are complete.
        if (!allMet || Model.is_completed || Definition.resolved_at_server)
            return;
        Model.is_completed = true;
        EventListener?.OnQuestComplete(this);
    }

    /// <summary>
    /// Writes goal <paramref name="index"/>'s progress (done since its start amount, at most the target) and its
    /// text; whether the goal is met. A quest the server decides answers its completed flag.
    /// </summary>
    public bool RefreshProgress(int index)
    {
        if (Definition.resolved_at_server)
            return Model.is_completed;
        if (!CanMeasure(index))
            return false;

        var target = (float)Entry(Definition.goal_value, index, "goal_value");
        var done = GetActualAmount(index) - Entry(Model.goal_start_amount, index, "goal_start_amount");
        if (done > target)
            done = target;

        var culture = (_cultures ?? throw NotInjected()).CurrentCulture;
        var progress = done / target;
        SetEntry(Model.progress, index, progress, "progress");
        SetEntry(Model.visual_progress, index, done.ToString("G7", culture) + "/" + target.ToString("G7", culture), "visual_progress");
        return progress >= 1f;
    }

    /// <summary>Whether goal <paramref name="index"/> can be measured; a goal without a checker cannot.</summary>
    protected virtual bool CanMeasure(int index) => true;

    /// <summary>The quest's entry for one goal; a list without it is broken data.</summary>
    protected T Entry<T>(List<T>? list, int index, string name)
    {
        if (list is null || index < 0 || index >= list.Count)
            throw BrokenList(name, index);
        return list[index];
    }

    /// <summary>Writes the quest's entry for one goal; a list without it is broken data.</summary>
    protected void SetEntry<T>(List<T>? list, int index, T value, string name)
    {
        if (list is null || index < 0 || index >= list.Count)
            throw BrokenList(name, index);
        list[index] = value;
    }

    private InvalidDataException BrokenList(string name, int index) =>
        new($"Quest {_model?.id} ({_definiton?.id}) has no \"{name}\" entry for goal {index}.");

    private InvalidOperationException NotInjected() =>
        new($"{GetType().Name} was not made by the injection container.");

    private InvalidOperationException NotInitialized() =>
        new($"{GetType().Name} has no quest yet; call Initialize first.");
}
