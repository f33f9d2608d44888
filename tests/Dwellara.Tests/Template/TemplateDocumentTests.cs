/*
 * Checks the shipped template document against the client's own model and against itself. Two
 * tests populate a fresh static model from the gameData section and assert on what the model
 * returns; the third works on the raw JSON to follow references between quests. Each test parses
 * the file anew, so none depends on another.
 */
using System.IO;
using System.Linq;
using Dwellara.Template.Systems;
using Dwellara.Tests.Data;
using Dwellara.Tests.Server;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Dwellara.Tests.Template;

public sealed class TemplateDocumentTests
{
    /// <summary>
    /// The template folder is looked up as a sibling of the settings directory.
    /// </summary>
    private static JObject Document() =>
        JObject.Parse(File.ReadAllText(Path.Combine(Path.GetDirectoryName(RepositoryFiles.SettingsDirectory())!, "template", "template.json")));

    [Fact]
    public void TheTemplateDocument_ReadsIntoTheStaticModel_AndItsQuestsCoverEveryCheckType()
    {
        var services = new ModelServices();
        var model = services.Static();

        services.Json.PopulateObject(Document()["gameData"]!.ToString(), model);

        Assert.NotNull(model.GetPremiumResourceId());
        Assert.Equal(new[] { "arena_bronze", "arena_silver", "arena_gold" }, model.Arenas);
        // Neighbouring arenas must share a boundary: the silver arena's min_elo equals the bronze
        // one's max_elo, so no rating falls into a gap between them.
        for (var i = 1; i < model.Arenas.Count; i++)
            Assert.Equal(model.GetArena(model.Arenas[i - 1])!.max_elo, model.GetArena(model.Arenas[i])!.min_elo);
        // Checks are collected over all quests, so it is enough for each type to be used by one of
        // them.
        var checks = model.Quests.SelectMany(id => model.GetQuest(id)!.goal_check!).ToHashSet();
        foreach (var type in new[]
                 {
                     QuestsSystem.CheckResourceAmount, QuestsSystem.CheckResourceCollectionAmount, QuestsSystem.CheckProgressAmount,
                     QuestsSystem.CheckBuildingLevel, QuestsSystem.CheckCharacterLevel, QuestsSystem.CheckItemQuantity, QuestsSystem.CheckStatistic,
                     QuestsSystem.CheckArenaLevel, QuestsSystem.CheckQuestCompleted, "none",
                 })
            Assert.Contains(type, checks);
        foreach (var groupId in model.QuestGroups)
            Assert.All(model.GetQuestGroup(groupId)!.quests!, quest => Assert.NotNull(model.GetQuest(quest)));
        // Reading the document must not have sent anything to analytics.
        Assert.Empty(services.Analytics.Sent);
    }

    [Fact]
    public void AQuestCompletedGoal_NamesAQuestInstanceOfItsOwnDocument()
    {
        var gameData = (JObject)Document()["gameData"]!;
        // An instance id is the group name, a dot and the quest name, as in
        // "tg_basics.tq_first_reward"; a bare quest name would not match.
        var instances = ((JObject)gameData["questGroups"]!).Properties()
            .SelectMany(g => g.Value["quests"]!.Values<string>().Select(q => g.Name + "." + q)).ToHashSet<string>();

        // Takes all goal parameters of a quest that has this check, not just the one paired with
        // it, so every parameter of such a quest must name an instance.
        var named = ((JObject)gameData["quests"]!).Properties()
            .Where(q => q.Value["goal_check"]!.Values<string>().Contains(QuestsSystem.CheckQuestCompleted))
            .SelectMany(q => q.Value["goal_parameter"]!.Values<string>()).ToList();

        // Assert.All passes on an empty list, so at least one reference has to exist.
        Assert.NotEmpty(named);
        Assert.All(named, id => Assert.Contains(id!, instances));
    }

    [Fact]
    public void TheSaleProducts_AndTheClanRules_ReadIntoTheStaticModel()
    {
        var services = new ModelServices();
        var model = services.Static();

        services.Json.PopulateObject(Document()["gameData"]!.ToString(), model);

        // Sale products are listed in the template section but defined in gameData, so each id is
        // carried across from one to the other.
        var sold = ((JArray)Document()["template"]!["sales"]!).Select(s => (string)s["in_app"]!).ToList();
        Assert.NotEmpty(sold);
        Assert.All(sold, id => Assert.Contains("gold", model.GetInApp(id)!.fill_warehouses!));
        var config = model.GetConfiguration()!;
        // The tuple compares the five clan settings at once, in the order creation resource, its
        // amount, join hours, expel hours and member limit.
        Assert.Equal(("gold", 50, 24, 48, 3), (config.clan_creation_resource, config.clan_creation_resource_amount, config.clan_join_min_hours,
            config.clan_expel_min_hours, config.clan_max_members));
        Assert.Empty(services.Analytics.Sent);
    }
}
