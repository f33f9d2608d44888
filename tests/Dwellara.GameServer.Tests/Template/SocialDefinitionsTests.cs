/*
 * Tests how SocialDefinitions.Read turns the template document into sale, friend and clan rules.
 * One test breaks a single value of the real document at a time and expects the load to stop with
 * an error that gives the reason; the other reads the document unchanged and pins a few of its
 * values. Editing template.json can therefore fail either test, as the broken cases reach entries
 * by position and name.
 */
using System;
using System.IO;
using Dwellara.GameServer.GameData;
using Dwellara.GameServer.Template;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Dwellara.GameServer.Tests.Template;

public sealed class SocialDefinitionsTests
{
    /// <summary>
    /// Parsed anew on each call, so one case's edit cannot leak into the next.
    /// </summary>
    private static JObject Document() => JObject.Parse(File.ReadAllText(Path.Combine(Repository.Content, "template", "template.json")));

    /// <summary>
    /// Each row pairs a fragment of the expected message with the edit that provokes it. Sales are
    /// reached by index, so sales[0] has to stay starter and sales[1] gold_rush. Giving the second
    /// the id starter makes a duplicate, and clan_join_min_hours is removed rather than zeroed
    /// since 0 is allowed.
    /// </summary>
    public static TheoryData<string, Action<JObject>> BrokenDocuments => new()
    {
        { "sale starter sells the unknown in-app 'sale_gone'", d => d["template"]!["sales"]![0]!["in_app"] = "sale_gone" },
        { "sale gold_rush needs a positive duration", d => d["template"]!["sales"]![1]!["duration"] = 0 },
        { "the sale 'starter' has no id of its own", d => d["template"]!["sales"]![1]!["id"] = "starter" },
        { "incremental sale gold_crate grants something other than a known resource", d => d["template"]!["incrementalSales"]![0]!["prize"] = "diamonds" },
        { "incremental sale gold_crate grants something other than a known resource", d => d["template"]!["incrementalSales"]![0]!["type"] = "SKINS" },
        { "incremental sale gold_crate is paid with the unknown resource 'diamonds'", d => d["template"]!["incrementalSales"]![0]!["resource"] = "diamonds" },
        { "incremental sale gold_crate needs a positive limit", d => d["template"]!["incrementalSales"]![0]!["limit"] = 0 },
        { "incremental sale gold_crate needs a positive by_purchase_multiplier", d => d["template"]!["incrementalSales"]![0]!["by_purchase_multiplier"] = -2 },
        { "it has no \"friends\" rules", d => ((JObject)d["template"]!).Remove("friends") },
        { "the friends' gift holds the unknown resource diamonds", d => d["template"]!["friends"]!["gift"] = new JObject { ["diamonds"] = 1 } },
        { "friends needs a positive maxFriends", d => d["template"]!["friends"]!["maxFriends"] = 0 },
        { "clans cost the unknown resource diamonds", d => d["gameData"]!["config"]!["config"]!["clan_creation_resource"] = "diamonds" },
        { "config needs a positive clan_max_members", d => d["gameData"]!["config"]!["config"]!["clan_max_members"] = 0 },
        { "config needs clan_join_min_hours of 0 or more", d => ((JObject)d["gameData"]!["config"]!["config"]!).Remove("clan_join_min_hours") },
    };

    [Theory]
    [MemberData(nameof(BrokenDocuments))]
    public void ADocumentWhoseSalesFriendsOrClanRulesTheServerCannotApply_StopsTheLoad(string reason, Action<JObject> breakIt)
    {
        var document = Document();
        breakIt(document);
        var path = Path.Combine(Path.GetTempPath(), "dwellara-social-" + Guid.NewGuid().ToString("N") + ".json");
        // The loader takes a path, so the edited copy goes to disk; the Guid keeps parallel runs
        // from sharing a file.
        File.WriteAllText(path, document.ToString());
        try
        {
            var error = Assert.Throws<GameServerConfigurationException>(() => SocialDefinitions.Read(GameDataDocument.Load(path)));
            Assert.Contains(reason, error.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void TheTemplateDocument_OffersTwoSales_WithTheirProductsGoods()
    {
        var path = Path.Combine(Repository.Content, "template", "template.json");
        var definitions = SocialDefinitions.Read(GameDataDocument.Load(path));

        Assert.Equal(new[] { "starter", "gold_rush" }, System.Linq.Enumerable.Select(definitions.Sales, s => s.Id));
        Assert.Equal("dwellara.gems.medium", definitions.Sales[0].InApp.Sku);
        // In order: two friends, five invites a day, three members in a clan.
        Assert.Equal((2, 5, 3), (definitions.Friends.MaxFriends, definitions.Friends.MaxDailyInvites, definitions.Clans.MaxMembers));
    }
}
