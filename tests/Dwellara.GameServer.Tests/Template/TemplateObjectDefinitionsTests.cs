/*
 * Checks that TemplateObjectDefinitions.Read accepts the shipped template.json and stops with a
 * GameServerConfigurationException when one definition in it is broken. Each broken case parses a
 * fresh copy of the shipped document, applies one edit, writes the result to a temporary file and
 * loads it back through GameDataDocument. As the shipped document is shown to load by the other
 * test, a failure can be put down to that one edit.
 */
using System;
using System.IO;
using Dwellara.GameServer.GameData;
using Dwellara.GameServer.Template;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Dwellara.GameServer.Tests.Template;

public sealed class TemplateObjectDefinitionsTests
{
    /// <summary>
    /// Pairs a fragment the error message must contain with the edit that provokes it. The edits
    /// index into the shipped document, so if a parent key such as "wooden_chest" is renamed there,
    /// the row fails with a null reference before anything is loaded.
    /// </summary>
    public static TheoryData<string, Action<JObject>> BrokenDocuments => new()
    {
        { "chest 'wooden_chest' draws from the undefined gacha 'chest_gold'", d => d["gameData"]!["chests"]!["wooden_chest"]!["gacha"] = "chest_gold" },
        { "spin 'daily_wheel' draws from the undefined gacha 'wheel_weekly'", d => d["gameData"]!["spins"]!["daily_wheel"]!["gacha"] = "wheel_weekly" },
        { "no \"time\" resource", d => ((JObject)d["gameData"]!["resources"]!).Remove("time") },
        { "is no gacha definition", d => d["template"]!["gachas"] = new JObject { ["gachas"] = "none" } },
        { "starting row of \"items\" names the undefined template 'gem'", d => d["template"]!["startingObjects"]!["items"]![0]!["templateId"] = "gem" },
        { "starting row of \"inventories\" names the undefined template 'VAULT'", d => d["template"]!["startingObjects"]!["inventories"]![1]!["templateId"] = "VAULT" },
        { "malformed object row", d => d["gameData"]!["items"]!["ore"]!["crafting_cost"] = "a lot" },
    };

    [Theory]
    [MemberData(nameof(BrokenDocuments))]
    public void AnObjectDefinitionTheCommandsCannotUse_StopsTheLoad(string reason, Action<JObject> breakIt)
    {
        var document = JObject.Parse(File.ReadAllText(Path.Combine(Repository.Content, "template", "template.json")));
        breakIt(document);
        var path = Path.Combine(Path.GetTempPath(), "dwellara-template-objects-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, document.ToString());
        try
        {
            // Load and Read both run inside the lambda, so an exception of this type from either
            // one passes here; the message fragment tells whether it was the expected one.
            var error = Assert.Throws<GameServerConfigurationException>(() => TemplateObjectDefinitions.Read(GameDataDocument.Load(path)));
            Assert.Contains(reason, error.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void TheShippedTemplateDocument_DefinesEveryObjectTheCommandsUse()
    {
        var definitions = TemplateObjectDefinitions.Read(GameDataDocument.Load(Path.Combine(Repository.Content, "template", "template.json")));

        // Sequences are compared in order, so rearranging the buildings in the template breaks
        // this as well.
        Assert.Equal(new[] { "MAIN_BUILDING", "sawmill" }, System.Linq.Enumerable.Select(definitions.Buildings, b => b.id));
        Assert.Equal(new[] { 6 }, definitions.InventorySizes["PLAYERBASE"]);
        Assert.Equal(new[] { 2 }, definitions.InventorySizes["EQUIPMENT"]);
        Assert.Equal(120, definitions.Chests["wooden_chest"].time_to_open);
    }
}
