/*
 * Checks the quest tables in two directions: the content document has to satisfy the rules, and a
 * document that breaks one has to be refused. Each refusal test takes a document from
 * QuestContent.Document(), damages one thing and passes it on, either to GameDataDocument.Load
 * through a temporary file or to a full server start through a seeded folder. Both ways must end
 * in a GameServerConfigurationException whose message tells what is wrong and where.
 */
using System;
using System.IO;
using System.Linq;
using System.Threading.Tasks;
using Dwellara.GameServer.GameData;
using Dwellara.GameServer.Tests.Quests;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Dwellara.GameServer.Tests.GameData;

public sealed class QuestDefinitionsTests
{
    [Fact]
    public void TheContentsQuests_HaveParallelGoalLists_AndEveryGoalValueAboveZero()
    {
        var gameData = (JObject)QuestContent.Document()["gameData"]!;
        var quests = ((JObject)gameData["quests"]!).Properties().ToList();

        Assert.NotEmpty(quests);
        foreach (var quest in quests)
        {
            // The goal lists are parallel: the entries at one index together describe one goal.
            // The length of "goal_check" is the measure for the other three.
            var goals = quest.Value["goal_check"]!.Count();
            Assert.True(goals > 0, quest.Name + " has no goal");
            foreach (var list in new[] { "goal_context", "goal_parameter", "goal_value" })
                Assert.True(quest.Value[list]!.Count() == goals, quest.Name + " " + list);
            Assert.All(quest.Value["goal_value"]!.Values<long>(), v => Assert.True(v > 0, quest.Name + " goal value " + v));
            // Rewards pair up by index in the same way, but unlike goals both lists may be empty.
            Assert.Equal(quest.Value["reward_resource"]!.Count(), quest.Value["reward_amount"]!.Count());
        }
        // Groups refer to quests by name only, so each name must be a key of the quest table.
        foreach (var group in ((JObject)gameData["questGroups"]!).Properties())
            Assert.All(group.Value["quests"]!.Values<string>(), q => Assert.Contains(quests, p => p.Name == q));
    }

    [Fact]
    public void TheContentDocument_LoadsWithItsQuestGroups()
    {
        var document = GameDataDocument.Load(Path.Combine(Repository.Content, "gamedata", "gamedata.json"));

        // One group per career area, keyed by the area id.
        Assert.Equal(new[] { "KITCHEN", "OFFICE", "STUDIO" }, document.Quests.Groups.Select(g => g.Id));
        foreach (var group in document.Quests.Groups)
        {
            Assert.True(group.ActiveOnRegister);
            Assert.All(group.Quests, q => Assert.True(document.Quests.Quests.ContainsKey(q)));
        }
    }

    /// <summary>
    /// Each row holds a piece of the expected error message and the change that should cause it.
    /// The same message may appear twice with different values, as for 0 and -5, which cover the
    /// limit itself and a value below it. The changes work directly on the document they are given,
    /// so each case needs its own.
    /// </summary>
    public static TheoryData<string, Action<JObject>> BrokenQuests => new()
    {
        { "goal value that is not above 0", d => Quest(d)["goal_value"] = new JArray(0) },
        { "goal value that is not above 0", d => Quest(d)["goal_value"] = new JArray(-5) },
        { "goal lists of different lengths", d => Quest(d)["goal_parameter"] = new JArray("a", "b") },
        { "no list of 32-bit integers \"goal_value\"", d => Quest(d)["goal_value"] = new JArray(1.5) },
        { "no list of texts \"goal_check\"", d => Quest(d).Remove("goal_check") },
        { "reward lists of different lengths", d => Quest(d)["reward_amount"] = new JArray() },
        { "rewards the resource money", d => Quest(d)["reward_resource"] = new JArray("money") },
        { "negative reward amount", d => Quest(d)["reward_amount"] = new JArray(-1) },
        { "reward_gacha reward", d => Quest(d)["reward_gacha"] = "gacha_gold" },
        { "reward_chest reward", d => Quest(d)["reward_chest"] = "wooden" },
        { "names the quest ghost", d => ((JArray)d["gameData"]!["questGroups"]!["OFFICE"]!["quests"]!).Add("ghost") },
        { "names a quest twice", d => ((JArray)d["gameData"]!["questGroups"]!["OFFICE"]!["quests"]!).Add("office_savings") },
        { "has another id", d => Quest(d)["id"] = "other" },
    };

    [Theory]
    [MemberData(nameof(BrokenQuests))]
    public void AQuestTheGameOrTheServerCannotUse_StopsTheLoad(string reason, Action<JObject> breakIt)
    {
        var document = QuestContent.Document();
        breakIt(document);
        // The Guid gives each case its own file, so cases cannot overwrite one another's document
        // in the shared temp folder.
        var path = Path.Combine(Path.GetTempPath(), "dwellara-quests-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, document.ToString());
        // The file is deleted even when an assertion fails.
        try
        {
            var error = Assert.Throws<GameServerConfigurationException>(() => GameDataDocument.Load(path));
            Assert.Contains(reason, error.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public async Task AServerWithABrokenQuest_DoesNotStart()
    {
        using var data = new TempFolder();
        var document = QuestContent.Document();
        Quest(document)["goal_value"] = new JArray(0);
        QuestContent.Seed(data, document);

        // The loader's refusal must reach the caller of StartAsync and not be swallowed on the
        // way. The message has to name the quest, so that the row can be found in the document.
        var error = await Assert.ThrowsAsync<GameServerConfigurationException>(() => TestServer.StartAsync(dataPath: data));

        Assert.Contains("office_first_pay", error.Message);
    }

    [Fact]
    public async Task AServerWhoseGameTablesNameAMissingRow_DoesNotStart()
    {
        // Removing the uniform leaves the "jobs" row OFFICE_CEO pointing at nothing. References
        // between tables other than quests are therefore checked at start too, and the message
        // gives table, row, field and missing name.
        using var data = new TempFolder();
        var document = QuestContent.Document();
        ((JObject)document["gameData"]!["uniforms"]!).Remove("OFFICE_CEO_UNIFORM");
        QuestContent.Seed(data, document);

        var error = await Assert.ThrowsAsync<GameServerConfigurationException>(() => TestServer.StartAsync(dataPath: data));

        Assert.Contains("\"jobs\" row \"OFFICE_CEO\" field \"uniform\": names \"OFFICE_CEO_UNIFORM\", which is not a row of \"uniforms\"",
            error.Message);
    }

    /// <summary>
    /// Returns the node inside the given document and not a copy, so assigning to its members
    /// changes that document.
    /// </summary>
    private static JObject Quest(JObject document) => (JObject)document["gameData"]!["quests"]!["office_first_pay"]!;
}
