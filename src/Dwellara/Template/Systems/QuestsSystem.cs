/*
 * Measures quest goals against the player's resources, progress, buildings, characters, items,
 * statistics and arena. CheckQuestCompletion passes the goals of a quest to CheckGoal, which gets
 * the measured number from CurrentValue and compares it in CheckValue. Initialize must run once
 * for the registries to follow the server, because it subscribes OnCallBaseOk, which fills them
 * from the player's state and then resolves references. Claim changes the same registries and
 * state locally without waiting for the reply. Availability is judged by server time, not by the
 * device clock.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Data.Entities;
using Dwellara.Data.Models;
using Dwellara.Data.Quests;
using Dwellara.Data.Registries;
using Dwellara.Data.User;
using Dwellara.Engine.Logging;
using Dwellara.Kernel.Messaging;
using Dwellara.Kernel.Tasks;
using Dwellara.Server;
using Dwellara.Server.Calls;
using Dwellara.Services.Analytics;
using Dwellara.Template.Arenas;
using Dwellara.Template.Statistics;
using ProgressEntry = Dwellara.Template.Progress.Progress;

namespace Dwellara.Template.Systems;

/// <summary>
/// The template's quests: evaluates goals on the device, claims through the server, and rebuilds the quest and
/// quest-group registries from the player's state after every successful server call.
/// </summary>
public class QuestsSystem
{
    /// <summary>
    /// These names are matched exactly, including case, against a goal's check type; an unmatched
    /// type has no value and its goal never holds. CHECK_QUEST_COMPLETED is handled in CheckGoal,
    /// the others in CurrentValue.
    /// </summary>
    public const string CheckResourceAmount = "CHECK_RESOURCE_AMOUNT";
    public const string CheckResourceCollectionAmount = "CHECK_RESOURCE_COLLECTION_AMOUNT";
    public const string CheckProgressAmount = "CHECK_PROGRESS_AMOUNT";
    public const string CheckBuildingLevel = "CHECK_BUILDING_LEVEL";
    public const string CheckCharacterLevel = "CHECK_CHARACTER_LEVEL";
    public const string CheckItemQuantity = "CHECK_ITEM_QUANTITY";
    public const string CheckStatistic = "CHECK_STATISTIC";
    public const string CheckArenaLevel = "CHECK_ARENA_LEVEL";
    public const string CheckQuestCompleted = "CHECK_QUEST_COMPLETED";
    /// <summary>
    /// Joined to a resource id to find the progress entry that counts what was collected: "gold" is
    /// looked up as "gold_COLLECTED".
    /// </summary>
    public const string CollectedSuffix = "_COLLECTED";

    private readonly IWarehouse<Arena> _arenas;
    private readonly IWarehouse<Quest> _quests;
    private readonly IWarehouse<QuestGroup> _groups;
    private readonly IWarehouse<ProgressEntry> _progress;
    private readonly IWarehouse<Building> _buildings;
    private readonly IWarehouse<Character> _characters;
    private readonly IWarehouse<Item> _items;
    private readonly ServerTimeController _serverTime;
    private readonly UserController _user;
    private readonly StatisticsSystem _statistics;
    private readonly CallFactory _calls;
    private readonly Quest.Factory _questFactory;
    private readonly QuestGroup.Factory _groupFactory;
    private readonly IGameDynamicModel _dynamicModel;
    private readonly IGameStaticModel _staticModel;
    private readonly GameSettings _settings;
    private readonly IMessageBusGlobalSubscriber _bus;
    private readonly IAnalyticsProvider _analytics;
    private readonly ILog _log;

    public QuestsSystem(IWarehouse<Arena> arenas, IWarehouse<Quest> quests, IWarehouse<QuestGroup> groups, IWarehouse<ProgressEntry> progress,
        IWarehouse<Building> buildings, IWarehouse<Character> characters, IWarehouse<Item> items, ServerTimeController serverTime,
        UserController user, StatisticsSystem statistics, CallFactory calls, Quest.Factory questFactory, QuestGroup.Factory groupFactory,
        IGameDynamicModel dynamicModel, IGameStaticModel staticModel, GameSettings settings, IMessageBusGlobalSubscriber bus,
        IAnalyticsProvider analytics, ILog log)
    {
        _arenas = arenas ?? throw new ArgumentNullException(nameof(arenas));
        _quests = quests ?? throw new ArgumentNullException(nameof(quests));
        _groups = groups ?? throw new ArgumentNullException(nameof(groups));
        _progress = progress ?? throw new ArgumentNullException(nameof(progress));
        _buildings = buildings ?? throw new ArgumentNullException(nameof(buildings));
        _characters = characters ?? throw new ArgumentNullException(nameof(characters));
        _items = items ?? throw new ArgumentNullException(nameof(items));
        _serverTime = serverTime ?? throw new ArgumentNullException(nameof(serverTime));
        _user = user ?? throw new ArgumentNullException(nameof(user));
        _statistics = statistics ?? throw new ArgumentNullException(nameof(statistics));
        _calls = calls ?? throw new ArgumentNullException(nameof(calls));
        _questFactory = questFactory ?? throw new ArgumentNullException(nameof(questFactory));
        _groupFactory = groupFactory ?? throw new ArgumentNullException(nameof(groupFactory));
        _dynamicModel = dynamicModel ?? throw new ArgumentNullException(nameof(dynamicModel));
        _staticModel = staticModel ?? throw new ArgumentNullException(nameof(staticModel));
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _bus = bus ?? throw new ArgumentNullException(nameof(bus));
        _analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>Listens to every successful server call for the rest of the scene.</summary>
    public void Initialize() => _bus.SubscribeToGlobalBus<OnCallBaseOk>(_ => OnCallBaseOk());

    /// <summary>
    /// Marks the quest claimed, credits its rewards and drops it at once, then asks the server; a refusal undoes
    /// nothing here (the server's next reply sets the balances straight).
    /// </summary>
    public void Claim(QuestGroup group, Quest quest, Action<CallQuestsClaim>? onOk, Action<CallQuestsClaim>? onFail)
    {
        ArgumentNullException.ThrowIfNull(group);
        ArgumentNullException.ThrowIfNull(quest);
        // Set before the call goes out, so IsQuestAvailable refuses this quest from now on.
        quest.IsClaimed = true;
        for (var i = 0; i < quest.RewardsCount; i++)
            _user.AddResourceAmount(quest.GetResourceRewardId(i), quest.GetResourceRewardAmount(i));

        var call = _calls.Create<CallQuestsClaim>();
        if (call is not null)
        {
            call.QuestGroup = group.Id ?? "";
            call.QuestId = quest.Id ?? "";
            // The callback holds the quest object itself, so OnClaimed can still read its template
            // and rewards after the quest has been dropped below.
            call.Call(c => OnClaimed(quest, (CallQuestsClaim)c, onOk), c => onFail?.Invoke((CallQuestsClaim)c));
        }

        var questId = quest.Id ?? "";
        // The quest has to leave the group, the registry and the player's state. If it stayed in
        // the state, the next successful call would make OnCallBaseOk register it again.
        group.Quests?.Remove(questId);
        if (_quests.Find(questId) is not null)
            _quests.Unregister(questId);
        _dynamicModel.RemoveQuest(questId);
    }

    /// <summary>
    /// When the factory has no such call to give, nothing is sent and neither callback runs.
    /// </summary>
    public void Refresh(Action<CallQuestsRefresh>? onOk, Action<CallQuestsRefresh>? onFail) =>
        _calls.Create<CallQuestsRefresh>()?.Call(c => onOk?.Invoke((CallQuestsRefresh)c), c => onFail?.Invoke((CallQuestsRefresh)c));

    /// <summary>True when every available group is completed.</summary>
    public bool CheckQuestsCompletion()
    {
        foreach (var group in _groups)
        {
            // Groups outside their time window are skipped, so the answer is also true when no
            // group is available.
            if (IsGroupAvailable(group) && !CheckQuestsCompletion(group))
                return false;
        }
        return true;
    }

    /// <summary>
    /// True for a group with no quests or a null quest table. The stored flag is tried first, so
    /// goals are evaluated only for quests not yet marked completed.
    /// </summary>
    public bool CheckQuestsCompletion(QuestGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        foreach (var quest in group.Quests?.Values ?? Enumerable.Empty<Quest>())
        {
            if (!quest.IsCompleted && !CheckQuestCompletion(quest))
                return false;
        }
        return true;
    }

    /// <summary>A quest the server decides reports its flag; any other is completed when every goal holds.</summary>
    public bool CheckQuestCompletion(Quest quest)
    {
        ArgumentNullException.ThrowIfNull(quest);
        if (quest.IsCheckedInServer)
            return quest.IsCompleted;
        // Goals are joined by "and", stopping at the first that fails; a quest without goals
        // counts as completed. The result is returned only and not written to the quest's flag.
        for (var i = 0; i < quest.ChecksCount; i++)
        {
            // Only LOCAL goals start from a stored value. For the others the start is 0, which
            // turns the comparison into current value against target.
            var initial = quest.GetContext(i) == Quest.EContext.LOCAL ? quest.GetInitialValue(i) : 0;
            if (!CheckGoal(quest.GetCheckType(i), quest.GetParameter(i), initial, quest.GetTargetValue(i)))
                return false;
        }
        return true;
    }

    public bool IsQuestCompleted(Quest quest) => quest?.IsCompleted ?? false;

    /// <summary>Server time within the definition's window, both ends included.</summary>
    public bool IsGroupAvailable(QuestGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        var now = _serverTime.GetServerTimestamp();
        return now >= group.StartTime && now <= group.EndTime;
    }

    /// <summary>
    /// Adds the quest's own start time and claimed flag to the group's window. The quest has no end
    /// check of its own here; the group's end time closes it.
    /// </summary>
    public bool IsQuestAvailable(QuestGroup group, Quest quest)
    {
        ArgumentNullException.ThrowIfNull(quest);
        return IsGroupAvailable(group) && _serverTime.GetServerTimestamp() >= quest.StartTime && !quest.IsClaimed;
    }

    /// <summary>Whether the goal holds: the distance covered since the initial value reaches the target's distance.</summary>
    public bool CheckGoal(string checkType, string parameter, int initialValue, int targetValue)
    {
        // This type has no number to compare: it reads the other quest's stored flag, and an id
        // the registry does not hold gives false.
        if (checkType == CheckQuestCompleted)
            return _quests.Find(parameter)?.IsCompleted ?? false;
        var current = CurrentValue(checkType, parameter);
        // A null value, from a check type that measures nothing, makes the goal fail whatever its
        // target is.
        return current is { } value && CheckValue(initialValue, value, targetValue);
    }

    /// <summary>
    /// With an initial value of 10 and a target of 15, a current value of 14 covers 4 of 5 and
    /// fails, while 15 passes. Both subtractions wrap on overflow instead of throwing.
    /// </summary>
    public static bool CheckValue(int initialValue, int currentValue, int targetValue) =>
        unchecked(currentValue - initialValue) >= unchecked(targetValue - initialValue);

    /// <summary>The goal's current value; for a LOCAL goal, counted from the initial value.</summary>
    public int GetCurrentProgress(string checkType, Quest.EContext context, string parameter, int initialValue)
    {
        // Types without a value count as 0 here, where CheckGoal would answer false. A LOCAL goal
        // that began at 10 and stands at 12 shows 2; for other contexts the same reading shows 12.
        var current = CurrentValue(checkType, parameter) ?? 0;
        return context == Quest.EContext.LOCAL ? unchecked(current - initialValue) : current;
    }

    public void CheckRxSubscriptions()
    {
    }

    /// <summary>The value a check type measures; null for the types that only check ("none", unknown ones).</summary>
    private int? CurrentValue(string checkType, string parameter) => checkType switch
    {
        CheckResourceAmount => _user.GetResourceAmount(parameter),
        CheckResourceCollectionAmount => ProgressLevel(parameter + CollectedSuffix),
        CheckProgressAmount => ProgressLevel(parameter),
        CheckBuildingLevel => HighestLevel(_buildings.Where(b => b.TemplateId == parameter).Select(b => b.Level)),
        CheckCharacterLevel => HighestLevel(_characters.Where(c => c.TemplateId == parameter).Select(c => c.Level)),
        CheckItemQuantity => _items.Count(i => i.TemplateId == parameter),
        CheckStatistic => _statistics.GetProgressValue(parameter, 0),
        CheckArenaLevel => ArenaLevel(),
        _ => null,
    };

    // A progress entry the registry lacks has made no progress.
    private int ProgressLevel(string id) => _progress.Find(id)?.Data.currentLevel ?? 0;

    /// <summary>
    /// Adds one to the level so that owning something at level 0 differs from owning nothing: no
    /// entries give 0, a single level 0 gives 1, and levels 0 and 2 give 3.
    /// </summary>
    private static int HighestLevel(IEnumerable<int> levels)
    {
        var highest = 0;
        foreach (var level in levels)
            highest = Math.Max(highest, level + 1);
        return highest;
    }

    /// <summary>The index, in the game data's order, of the last arena whose band holds the user's Elo; 0 when none does.</summary>
    private int ArenaLevel()
    {
        // The lower bound belongs to the band and the upper one does not. With bands 0 to 100 and
        // 100 to 200, an Elo of 100 gives index 1.
        var elo = _user.GetElo();
        var level = 0;
        var counter = 0;
        foreach (var id in _staticModel.Arenas)
        {
            // An arena the registry lacks holds no Elo.
            if (_arenas.Find(id) is { } arena && arena.MinElo <= elo && elo < arena.MaxElo)
                level = counter;
            // Counts arenas missing from the registry too, so the index stays the position in the
            // game data.
            counter++;
        }
        return level;
    }

    /// <summary>
    /// Runs only after the server accepts the claim, so refused claims send no analytics. It
    /// reports one design event, then one resource event per reward, and calls the caller back
    /// last.
    /// </summary>
    private void OnClaimed(Quest quest, CallQuestsClaim call, Action<CallQuestsClaim>? onOk)
    {
        var templateId = quest.Template.id ?? "";
        _analytics.SendEvent(new DesignEvent(templateId, null, new List<string> { "Quests", "Claimed" }));
        for (var i = 0; i < quest.RewardsCount; i++)
        {
            _analytics.SendEvent(new ResourceEvent(ResourceEvent.EType.Addition, "Quest", templateId, quest.GetResourceRewardAmount(i),
                quest.GetResourceRewardId(i)));
        }
        onOk?.Invoke(call);
    }

    private void OnCallBaseOk()
    {
        // Comes before the settings test, so subscriptions are set up even when rebuilding is
        // turned off.
        foreach (var id in _dynamicModel.Quests)
            _dynamicModel.GetQuest(id)?.InitSubscriptions(_bus);
        if (_settings.DISABLE_REBUILD_WAREHOUSES_IN_QUESTS)
            return;

        // Loops over a copy of the ids, so changes to the state's collection during the loop
        // cannot break the enumeration.
        foreach (var id in _dynamicModel.Quests.ToList())
        {
            var data = _dynamicModel.GetQuest(id);
            if (data is null)
            {
                _log.Warning("No quest data found in game dynamic model with id " + id);
                continue;
            }
            // A missing template id and an unknown template are treated alike: the quest is logged
            // and skipped, and the rest are still processed.
            var template = data.template_id is null ? null : _staticModel.GetQuest(data.template_id);
            if (template is null)
            {
                _log.Warning("No template with id " + data.template_id + " found for quest " + id);
                continue;
            }
            // Only quests the registry lacks are created; a registered one keeps its object, so
            // references held elsewhere stay valid.
            if (_quests.Find(id) is null)
                _quests.Register(id, _questFactory.Create(template, data));
        }

        foreach (var id in _dynamicModel.QuestsGroups.ToList())
        {
            var data = _dynamicModel.GetQuestGroup(id);
            if (data is null)
            {
                _log.Warning("No quest group data found in game dynamic model with id " + id);
                continue;
            }
            var template = data.template_id is null ? null : _staticModel.GetQuestGroup(data.template_id);
            if (template is null)
            {
                _log.Warning("No template with id " + data.template_id + " found for quest group " + id);
                continue;
            }
            var group = _groups.Find(id);
            if (group is not null)
            {
                // A known group keeps its object but takes a new list of quest ids from the state.
                // Its quest table is emptied so that quests no longer listed do not linger.
                group.Data.quests = data.quests is null ? null : new List<string>(data.quests);
                group.Quests?.Clear();
                // Taken out first because the shared Register below runs for known and new groups
                // alike, and the id must not be registered twice.
                _groups.Unregister(id);
            }
            else
            {
                group = _groupFactory.Create(template, data);
            }
            _groups.Register(id, group);
        }

        // Must follow both loops: references are looked up by id, so the quests and groups they
        // point to have to be registered by then.
        _quests.ResolveAllReferences();
        _groups.ResolveAllReferences();
    }
}
