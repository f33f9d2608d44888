/*
 * Builds the two product tables from the game data and checks each row as it goes. Read walks
 * "inApps", then "inGames", through Rows, and the first bad row throws, so a catalogue exists only
 * when every row passed. GameDataDocument.Load calls it with the known resource names and adds the
 * document's name to the error.
 */
using System;
using System.Collections.Generic;
using Newtonsoft.Json.Linq;

namespace Dwellara.GameServer.GameData;

/// <summary>A store product of the game data: its store id and the resources it grants ("-" pairs left out).</summary>
internal sealed record InAppDefinition(string Id, string Sku, IReadOnlyList<KeyValuePair<string, int>> Grants);

/// <summary>An in-game pack: what it costs and what it gives.</summary>
internal sealed record InGameDefinition(string Id, string Resource, int Amount, string ResultResource, int AmountResult);

/// <summary>The "inApps" and "inGames" of "gameData": the server grants and charges from these, never from the client.</summary>
internal sealed class ProductCatalogue
{
    /// <summary>
    /// Marks a grant slot as unused; as the result of an in-game pack it is refused.
    /// </summary>
    private const string EmptyResource = "-";

    private ProductCatalogue(IReadOnlyDictionary<string, InAppDefinition> inApps, IReadOnlyDictionary<string, InGameDefinition> inGames)
    {
        InApps = inApps;
        InGames = inGames;
    }

    public IReadOnlyDictionary<string, InAppDefinition> InApps { get; }

    public IReadOnlyDictionary<string, InGameDefinition> InGames { get; }

    /// <exception cref="GameServerConfigurationException">A product the server could not grant or charge.</exception>
    public static ProductCatalogue Read(JObject gameData, ISet<string> resources)
    {
        var inApps = new Dictionary<string, InAppDefinition>(StringComparer.Ordinal);
        // Keeps one sku from naming two in-apps; the comparison is ordinal, so "Gem" and "gem"
        // count as different.
        var skus = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (id, row) in Rows(gameData, "inApps"))
        {
            var sku = row["sku"]?.Type == JTokenType.String ? (string)row["sku"]! : "";
            if (sku.Length == 0)
                throw Bad($"in-app {id} has no sku");
            if (!skus.Add(sku))
                throw Bad($"in-app {id} repeats the sku {sku}");
            var grants = new List<KeyValuePair<string, int>>();
            // Slots are read independently, so gaps are allowed: resource1 "-" with resource2
            // "gold" and amount2 5 grants just 5 gold.
            for (var i = 1; i <= 3; i++)
            {
                // A missing or non-text resource counts as an unused slot, and its amount is then
                // not looked at.
                var resource = row["resource" + i]?.Type == JTokenType.String ? (string)row["resource" + i]! : EmptyResource;
                if (resource == EmptyResource)
                    continue;
                if (!resources.Contains(resource))
                    throw Bad($"in-app {id} grants the unknown resource {resource}");
                // An amount that is not a JSON integer, such as 2.5 or "5", becomes 0 and is
                // refused by the check below.
                var amount = row["amount" + i]?.Type == JTokenType.Integer ? (int)row["amount" + i]! : 0;
                if (amount <= 0)
                    throw Bad($"in-app {id} grants a non-positive amount{i}");
                grants.Add(new KeyValuePair<string, int>(resource, amount));
            }
            inApps[id] = new InAppDefinition(id, sku, grants);
        }

        var inGames = new Dictionary<string, InGameDefinition>(StringComparer.Ordinal);
        foreach (var (id, row) in Rows(gameData, "inGames"))
        {
            var resource = row["resource"]?.Type == JTokenType.String ? (string)row["resource"]! : "";
            var result = row["result_resource"]?.Type == JTokenType.String ? (string)row["result_resource"]! : "";
            // Absent or non-integer amounts become 0 here, so the one positive check further down
            // covers missing, zero and negative values alike.
            var amount = row["amount"]?.Type == JTokenType.Integer ? (int)row["amount"]! : 0;
            var amountResult = row["amount_result"]?.Type == JTokenType.Integer ? (int)row["amount_result"]! : 0;
            if (!resources.Contains(resource))
                throw Bad($"in-game pack {id} costs the unknown resource '{resource}'");
            if (result.Length == 0 || result == EmptyResource)
                throw Bad($"in-game pack {id} gives no result_resource");
            if (amount <= 0 || amountResult <= 0)
                throw Bad($"in-game pack {id} needs a positive amount and amount_result");
            inGames[id] = new InGameDefinition(id, resource, amount, result, amountResult);
        }

        return new ProductCatalogue(inApps, inGames);
    }

    /// <summary>
    /// Runs lazily as the caller loops, so a row that is not an object throws only when reached. A
    /// missing table, or one that is not an object, yields no rows and leaves that dictionary
    /// empty.
    /// </summary>
    private static IEnumerable<(string Id, JObject Row)> Rows(JObject gameData, string table)
    {
        if (gameData[table] is not JObject rows)
            yield break;
        foreach (var property in rows.Properties())
        {
            if (property.Value is not JObject row)
                throw Bad($"{table}.{property.Name} is not an object");
            yield return (property.Name, row);
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so the throw stays at the call and the
    /// compiler sees that the path ends there.
    /// </summary>
    private static GameServerConfigurationException Bad(string message) => new(message);
}
