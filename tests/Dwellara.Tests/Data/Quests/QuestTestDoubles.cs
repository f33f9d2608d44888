/*
 * Runs the quest module in tests over in-memory ports, so that what it reads and writes can be
 * inspected. QuestFixture builds a server link whose container receives the fakes and
 * QuestsInstaller, then resolves QuestSystem from that container. Define, State and GroupState put
 * definitions and saved progress into the link's models, and Start then initializes the system for
 * the chosen groups. Afterwards a test looks at the counters, the stored states, the call list,
 * the completed ids or the logged errors.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Data.Quests;
using Dwellara.Data.Statistics;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Web;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.Tests.Server;

namespace Dwellara.Tests.Data.Quests;

/// <summary>Counters in three tables, as the statistics system keeps them.</summary>
internal sealed class TableStatistics : IStatisticsSystem
{
    /// <summary>
    /// The three tables are independent, so one id can hold a different number in each: SetInt("a",
    /// 1) leaves GetDouble("a") at 0.
    /// </summary>
    public Dictionary<string, int> Ints { get; } = new();
    public Dictionary<string, float> Floats { get; } = new();
    public Dictionary<string, double> Doubles { get; } = new();

    public void Initialize()
    {
    }

    public void Dispose()
    {
    }

    /// <summary>
    /// An id that was never written reads as 0, and reading it adds no entry to the table.
    /// </summary>
    public int GetInt(string id) => Ints.GetValueOrDefault(id);
    public double GetDouble(string id) => Doubles.GetValueOrDefault(id);
    public float GetFloat(string id) => Floats.GetValueOrDefault(id);
    public void SetInt(string id, int value) => Ints[id] = value;
    public void SetDouble(string id, double value) => Doubles[id] = value;
    public void SetFloat(string id, float value) => Floats[id] = value;
    /// <summary>
    /// Goes through the getter, so the first add starts from 0: AddInt("stat0", 3) called twice on
    /// an empty table leaves 3, then 6.
    /// </summary>
    public void AddInt(string id, int value) => Ints[id] = GetInt(id) + value;
    public void AddDouble(string id, double value) => Doubles[id] = GetDouble(id) + value;
    public void AddFloat(string id, float value) => Floats[id] = GetFloat(id) + value;

    public void Save()
    {
    }
}

/// <summary>Saved quest states by id; every port call is written to <see cref="Calls"/>.</summary>
internal sealed class MemoryQuestStore : IQuestPersistentService
{
    public Dictionary<string, QuestDynamicModel> Saved { get; } = new();
    /// <summary>
    /// Entries keep the order of the calls, so a test can check that saves fall between "start" and
    /// "end".
    /// </summary>
    public List<string> Calls { get; } = new();

    public void StartSave() => Calls.Add("start");
    public void EndSave() => Calls.Add("end");

    public QuestDynamicModel? LoadQuest(string id)
    {
        // Noted before the lookup, so a load that finds nothing, and returns null, is listed too.
        Calls.Add("load " + id);
        return Saved.GetValueOrDefault(id);
    }

    public void SaveQuest(string id, QuestDynamicModel model)
    {
        Calls.Add("save " + id);
        // Stores the model as passed, without cloning it; a second save under the same id replaces
        // the first.
        Saved[id] = model;
    }
}

internal sealed class RecordingQuestListener : IQuestEventListener
{
    public List<string?> Completed { get; } = new();

    /// <summary>
    /// The id is read at the moment of the call, and a quest reported twice is listed twice.
    /// </summary>
    public void OnQuestComplete(QuestController quest) => Completed.Add(quest.GetDynamicModel().id);
}

/// <summary>The server link fixture with the quest module installed over real game models and fake ports.</summary>
internal sealed class QuestFixture : IDisposable
{
    public const string Group = "area_office";

    /// <summary>
    /// With bindListener false the container has no IQuestEventListener at all, which lets a test
    /// run the module without one. A null culture falls back to en-US.
    /// </summary>
    public QuestFixture(bool bindListener = true, ICultureProvider? cultures = null)
    {
        Link = new ServerLinkFixture(new ServerLinkFixture.Options
        {
            SceneBindings = b =>
            {
                b.Instance<ICultureProvider>(cultures ?? FixedCultureProvider.EnUs);
                // Property initializers run before the constructor body, so the fakes already
                // exist when this callback reads them.
                b.Instance<IStatisticsSystem>(Statistics);
                b.Instance<IQuestPersistentService>(Store);
                if (bindListener)
                    b.Instance<IQuestEventListener>(Listener);
                b.Install(new QuestsInstaller());
            },
        });
        System = Link.Container.Resolve<QuestSystem>();
    }

    public ServerLinkFixture Link { get; }
    public TableStatistics Statistics { get; } = new();
    public MemoryQuestStore Store { get; } = new();
    public RecordingQuestListener Listener { get; } = new();
    public QuestSystem System { get; }

    /// <summary>
    /// The filter runs anew on each enumeration, so errors logged after the property was read still
    /// show up.
    /// </summary>
    public IEnumerable<string> Errors => Link.Log.Lines.Where(l => l.Level == Dwellara.Engine.Logging.LogLevel.Error).Select(l => l.Text);

    /// <summary>A definition measured on the device (unless <paramref name="server"/>), one goal per context given.</summary>
    public QuestStaticModel Define(string id, int[] values, string[]? contexts = null, string[]? stats = null, bool server = false,
        string check = "CHECK_STATISTIC")
    {
        // The goal lists run parallel to values: Define("t", new[] { 3, 5 }) gives two
        // CHECK_STATISTIC goals in context GLOBAL, on stat0 with 3 and stat1 with 5. Arrays passed
        // for contexts or stats are used as they are, so their length has to match values.
        var definition = new QuestStaticModel
        {
            id = id,
            resolved_at_server = server,
            reward_resource = new List<string> { "gems" },
            reward_amount = new List<int> { 5 },
            goal_check = values.Select(_ => check).ToList(),
            goal_context = (contexts ?? values.Select(_ => "GLOBAL").ToArray()).ToList(),
            goal_parameter = (stats ?? values.Select((_, i) => "stat" + i).ToArray()).ToList(),
            goal_value = values.ToList(),
        };
        Link.Static.SetQuest(id, definition);
        return definition;
    }

    /// <summary>A server state of a quest of <paramref name="template"/>, with one entry per goal.</summary>
    public QuestDynamicModel State(string id, string template, int goals, int start = 0, bool completed = false)
    {
        // The goals count sets the length of the per-goal lists and should equal the number of
        // values in the template. State("q", "t", 2, start: 4) gives start amounts 4 and 4, with
        // nothing completed.
        var state = new QuestDynamicModel
        {
            id = id,
            template_id = template,
            progress = Enumerable.Repeat(0f, goals).ToList(),
            visual_progress = Enumerable.Repeat("", goals).ToList(),
            goal_start_amount = Enumerable.Repeat(start, goals).ToList(),
            goal_completed = Enumerable.Repeat(false, goals).ToList(),
            is_completed = completed,
        };
        Link.Dynamic.SetQuest(id, state);
        return state;
    }

    public QuestGroupDynamicModel GroupState(string id, params string[] quests)
    {
        // The id doubles as the template id, so the group's definition is looked for under the
        // same name.
        var group = new QuestGroupDynamicModel { id = id, template_id = id, quests = quests.ToList() };
        Link.Dynamic.SetQuestsGroup(id, group);
        return group;
    }

    public QuestGroupController Start(params string[] groups)
    {
        // Without arguments the system starts with Group alone. With several, they are passed on
        // together but the first one is returned, so fetch the others through System.
        System.Initialize(groups.Length == 0 ? new[] { Group } : groups);
        return System.GetQuestGroup(groups.Length == 0 ? Group : groups[0])!;
    }

    public void AnswerClaim(string reply) =>
        Link.Scripted.Answer(ServerLinkFixture.Url("Quests/Claim"), ScriptedAnswer.Reply(reply));

    public void Dispose() => Link.Dispose();
}
