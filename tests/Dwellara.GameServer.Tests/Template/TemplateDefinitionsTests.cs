/*
 * Checks that unusable template data stops the load or the server's start. Broken copies of
 * template.json go straight to TemplateDefinitions.Read, while a bad Server:TemplateDataName is
 * tried by starting a whole test server; both must end in a GameServerConfigurationException whose
 * message holds the reason.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Threading.Tasks;
using Dwellara.GameServer.GameData;
using Dwellara.GameServer.Template;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Dwellara.GameServer.Tests.Template;

public sealed class TemplateDefinitionsTests
{
    private static JObject Document() => JObject.Parse(File.ReadAllText(Path.Combine(Repository.Content, "template", "template.json")));

    /// <summary>
    /// Each row edits one spot of a fresh copy. Setting max_elo to 1200 leaves arena_silver without
    /// a range, and a ranking that points at GHOST has no statistic to score it.
    /// </summary>
    public static TheoryData<string, Action<JObject>> BrokenDocuments => new()
    {
        { "no \"template\" object", d => d.Remove("template") },
        { "arena arena_silver has an empty Elo band", d => d["gameData"]!["arenas"]!["arena_silver"]!["max_elo"] = 1200 },
        { "the statistic ELO is not defined", d => ((JObject)d["template"]!["statistics"]!).Remove("ELO") },
        { "ranking RANKING_ELO is not scored by a defined statistic", d => d["template"]!["rankings"]!["RANKING_ELO"] = "GHOST" },
        { "welcome message welcome gives diamonds", d => d["template"]!["welcomeMessages"]![0]!["loot"] = new JObject { ["diamonds"] = 1 } },
        { "welcome message rules has no lifetime", d => d["template"]!["welcomeMessages"]![1]!["lifetime"] = 0 },
    };

    [Theory]
    [MemberData(nameof(BrokenDocuments))]
    public void ATemplateDocumentTheCommandsCannotUse_StopsTheLoad(string reason, Action<JObject> breakIt)
    {
        var document = Document();
        breakIt(document);
        var path = Path.Combine(Path.GetTempPath(), "dwellara-template-" + Guid.NewGuid().ToString("N") + ".json");
        // The loader works from a file, so each broken copy is written under a name of its own and
        // deleted even when an assertion fails.
        File.WriteAllText(path, document.ToString());
        try
        {
            var error = Assert.Throws<GameServerConfigurationException>(() => TemplateDefinitions.Read(GameDataDocument.Load(path)));
            Assert.Contains(reason, error.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData("../gamedata/gamedata.json", "must be a plain file name")]
    [InlineData("missing.json", "no game-data document 'missing.json'")]
    public async Task ABadTemplateSetting_KeepsTheServerFromStarting(string name, string reason)
    {
        // StartAsync itself throws, so there is no server to dispose. The first name climbs out of
        // its folder and is refused for its form; the second is well formed but matches no
        // document.
        var error = await Assert.ThrowsAsync<GameServerConfigurationException>(() =>
            TestServer.StartAsync(new Dictionary<string, string?> { ["Server:TemplateDataName"] = name }));

        Assert.Contains(reason, error.Message);
    }
}
