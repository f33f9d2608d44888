using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.GameServer.GameData;
using Newtonsoft.Json.Linq;

namespace Dwellara.GameServer.Template;

/// <summary>A sale every account is offered once: the store product it sells and how long the offer runs.</summary>
internal sealed record SaleDefinition(string Id, InAppDefinition InApp, int Duration, string Description);

/// <summary>
/// A repeatable offer every account is given once: each purchase pays <paramref name="BasePrice"/> times
/// <paramref name="Multiplier"/> to the power of the purchases made, in <paramref name="Resource"/>, for
/// <paramref name="Amount"/> of the resource <paramref name="Prize"/>, at most <paramref name="Limit"/> times.
/// </summary>
internal sealed record IncrementalSaleDefinition(string Id, string Prize, string Type, int Amount, int Limit, string Resource, int BasePrice, int Multiplier, int Duration);

/// <summary>The friends service's limits and the gift a friend may send once a day.</summary>
internal sealed record FriendRules(int MaxFriends, int MaxDailyInvites, int InviteLifetime, IReadOnlyList<KeyValuePair<string, int>> Gift);

/// <summary>What creating and joining a clan asks of an account, and how many members a clan holds.</summary>
internal sealed record ClanRules(string CreationResource, int CreationAmount, int CreationMinLevel, int JoinMinHours, int ExpelMinHours, int MaxMembers);

/// <summary>
/// The template document's sales ("template"."sales", over its "inApps"), incremental sales
/// ("template"."incrementalSales"), friends rules ("template"."friends")
/// and clan rules (the clan settings of "gameData"."config"."config").
/// </summary>
internal sealed class SocialDefinitions
{
    /// <summary>The only prize type the server grants: an amount of a resource.</summary>
    public const string ResourcePrize = "RESOURCE";

    private SocialDefinitions(IReadOnlyList<SaleDefinition> sales, IReadOnlyList<IncrementalSaleDefinition> incrementalSales, FriendRules friends, ClanRules clans)
    {
        Sales = sales;
        IncrementalSales = incrementalSales;
        Friends = friends;
        Clans = clans;
    }

    public IReadOnlyList<SaleDefinition> Sales { get; }

    public IReadOnlyList<IncrementalSaleDefinition> IncrementalSales { get; }

    public FriendRules Friends { get; }

    public ClanRules Clans { get; }

    /// <exception cref="GameServerConfigurationException">A sale of an unknown product, or rules the server could not apply.</exception>
    public static SocialDefinitions Read(GameDataDocument document)
    {
        var template = document.Root["template"] as JObject ?? throw Bad("it has no \"template\" object");
        var resources = new HashSet<string>(document.InitialResources.Select(r => r.Key), StringComparer.Ordinal);

        var sales = new List<SaleDefinition>();
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var token in template["sales"] as JArray ?? new JArray())
        {
            if (token is not JObject row)
                throw Bad("a sale is not an object");
            var id = Text(row, "id");
            if (id.Length == 0 || !ids.Add(id))
                throw Bad($"the sale '{id}' has no id of its own");
            var inAppId = Text(row, "in_app");
            if (!document.Products.InApps.TryGetValue(inAppId, out var inApp))
                throw Bad($"sale {id} sells the unknown in-app '{inAppId}'");
            if (inApp.Grants.Count == 0)
                throw Bad($"sale {id} sells an in-app that grants nothing");
            sales.Add(new SaleDefinition(id, inApp, Positive(row, "duration", "sale " + id), Text(row, "description")));
        }

        var incremental = new List<IncrementalSaleDefinition>();
        var incrementalIds = new HashSet<string>(StringComparer.Ordinal);
        foreach (var token in template["incrementalSales"] as JArray ?? new JArray())
        {
            if (token is not JObject row)
                throw Bad("an incremental sale is not an object");
            var id = Text(row, "id");
            if (id.Length == 0 || !incrementalIds.Add(id))
                throw Bad($"the incremental sale '{id}' has no id of its own");
            var what = "incremental sale " + id;
            var prize = Text(row, "prize");
            var paidWith = Text(row, "resource");
            if (Text(row, "type") != ResourcePrize || !resources.Contains(prize))
                throw Bad($"{what} grants something other than a known resource");
            if (!resources.Contains(paidWith))
                throw Bad($"{what} is paid with the unknown resource '{paidWith}'");
            incremental.Add(new IncrementalSaleDefinition(id, prize, ResourcePrize, Positive(row, "amount", what), Positive(row, "limit", what), paidWith,
                Positive(row, "base_price", what), Positive(row, "by_purchase_multiplier", what), Positive(row, "duration", what)));
        }

        var friendsRow = template["friends"] as JObject ?? throw Bad("it has no \"friends\" rules");
        var gift = new List<KeyValuePair<string, int>>();
        foreach (var property in (friendsRow["gift"] as JObject ?? new JObject()).Properties())
        {
            if (!resources.Contains(property.Name))
                throw Bad($"the friends' gift holds the unknown resource {property.Name}");
            var amount = property.Value.Type == JTokenType.Integer ? (int)property.Value : 0;
            if (amount <= 0)
                throw Bad($"the friends' gift of {property.Name} is not positive");
            gift.Add(new KeyValuePair<string, int>(property.Name, amount));
        }
        var friends = new FriendRules(Positive(friendsRow, "maxFriends", "friends"), Positive(friendsRow, "maxDailyInvites", "friends"),
            Positive(friendsRow, "inviteLifetime", "friends"), gift);

        var config = document.Root["gameData"]?["config"]?["config"] as JObject ?? throw Bad("it has no gameData.config.config record");
        var creationResource = Text(config, "clan_creation_resource");
        if (creationResource.Length > 0 && !resources.Contains(creationResource))
            throw Bad($"clans cost the unknown resource {creationResource}");
        var clans = new ClanRules(creationResource, NotNegative(config, "clan_creation_resource_amount"), NotNegative(config, "clan_creation_min_level"),
            NotNegative(config, "clan_join_min_hours"), NotNegative(config, "clan_expel_min_hours"), Positive(config, "clan_max_members", "config"));
        return new SocialDefinitions(sales, incremental, friends, clans);
    }

    private static string Text(JObject row, string name) => row[name]?.Type == JTokenType.String ? (string)row[name]! : "";

    private static int Positive(JObject row, string name, string what)
    {
        var value = row[name]?.Type == JTokenType.Integer ? (int)row[name]! : 0;
        return value > 0 ? value : throw Bad($"{what} needs a positive {name}");
    }

    private static int NotNegative(JObject row, string name)
    {
        var value = row[name]?.Type == JTokenType.Integer ? (int)row[name]! : -1;
        return value >= 0 ? value : throw Bad($"config needs {name} of 0 or more");
    }

    private static GameServerConfigurationException Bad(string reason) => new("The template document cannot be used: " + reason + ".");
}
