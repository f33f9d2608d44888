using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Security.Cryptography;
using System.Text;
using Dwellara.Shared.GameData;
using Dwellara.Shared.Rules.Resources;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Dwellara.GameServer.GameData;

/// <summary>
/// The game-data document as read from the bucket at start: its text, the crc the login announces (MD5 of the
/// text as 32 lower-case hex digits) and what the server itself reads of it.
/// </summary>
internal sealed class GameDataDocument
{
    private GameDataDocument(string name, string text, JObject root, IReadOnlyList<KeyValuePair<string, int>> initialResources,
        IReadOnlyList<ResourceStaticModel> resourceDefinitions, QuestDefinitions quests, ProductCatalogue products)
    {
        Name = name;
        Text = text;
        Bytes = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text);
        Crc = Convert.ToHexStringLower(MD5.HashData(Bytes));
        Root = root;
        InitialResources = initialResources;
        ResourceDefinitions = resourceDefinitions;
        Quests = quests;
        Products = products;
        PremiumId = CreateResourcesWarehouse().GetPremiumId();
    }

    /// <summary>The bundle name: the document's file name in the bucket.</summary>
    public string Name { get; }

    public string Text { get; }

    /// <summary>The text as served: UTF-8 without a byte-order mark.</summary>
    public byte[] Bytes { get; }

    public string Crc { get; }

    /// <summary>The document's top-level members ("gameData" among them), the shape of a reply.</summary>
    public JObject Root { get; }

    /// <summary>Each resource of "gameData"."resources" with its "initial" amount, in the document's order.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> InitialResources { get; }

    /// <summary>The rows of "gameData"."resources" as the rules library reads them, in the document's order.</summary>
    public IReadOnlyList<ResourceStaticModel> ResourceDefinitions { get; }

    /// <summary>The premium resource's id (empty when the document has none); the document never changes once loaded.</summary>
    public string PremiumId { get; }

    /// <summary>A new warehouse over the resource definitions, for the rules that price resources.</summary>
    public ResourcesWarehouse CreateResourcesWarehouse()
    {
        var warehouse = new ResourcesWarehouse();
        warehouse.InitWithArray(ResourceDefinitions.ToArray());
        return warehouse;
    }

    /// <summary>The quests and quest groups of "gameData".</summary>
    public QuestDefinitions Quests { get; }

    /// <summary>The in-apps and in-game packs of "gameData".</summary>
    public ProductCatalogue Products { get; }

    /// <exception cref="GameServerConfigurationException">
    /// The file is missing, not JSON, has no "gameData" object, holds quests the server cannot use, or its game tables
    /// name rows that do not exist.
    /// </exception>
    public static GameDataDocument Load(string path)
    {
        var name = Path.GetFileName(path);
        if (!File.Exists(path))
            throw new GameServerConfigurationException($"The bucket holds no game-data document '{name}' ({path}).");

        var text = File.ReadAllText(path, Encoding.UTF8);
        JObject root;
        try
        {
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
            root = JObject.Load(reader);
        }
        catch (JsonException e)
        {
            throw new GameServerConfigurationException($"The game-data document '{name}' is not a JSON object: {e.Message}", e);
        }

        if (root["gameData"] is not JObject gameData)
            throw new GameServerConfigurationException($"The game-data document '{name}' has no \"gameData\" object.");

        // The game reads these tables as they stand, so a copy that does not hold together is refused before serving.
        var faults = GameDataReferences.Check(gameData);
        if (faults.Count > 0)
            throw new GameServerConfigurationException($"The game-data document '{name}' does not hold together:\n" + string.Join("\n", faults));

        var resources = new List<KeyValuePair<string, int>>();
        var definitions = new List<ResourceStaticModel>();
        if (gameData["resources"] is JObject table)
        {
            foreach (var row in table.Properties())
            {
                var initial = row.Value is JObject definition && definition["initial"]?.Type == JTokenType.Integer ? (int)definition["initial"]! : 0;
                resources.Add(new KeyValuePair<string, int>(row.Name, initial));
                if (row.Value is JObject)
                    definitions.Add(ReadDefinition(name, row));
            }
        }

        QuestDefinitions quests;
        ProductCatalogue products;
        try
        {
            var known = new HashSet<string>(resources.Select(r => r.Key), StringComparer.Ordinal);
            quests = QuestDefinitions.Read(gameData, known);
            products = ProductCatalogue.Read(gameData, known);
        }
        catch (GameServerConfigurationException e)
        {
            throw new GameServerConfigurationException($"The game-data document '{name}': {e.Message}", e);
        }

        return new GameDataDocument(name, text, root, resources, definitions, quests, products);
    }

    private static ResourceStaticModel ReadDefinition(string documentName, JProperty row)
    {
        try
        {
            return row.Value.ToObject<ResourceStaticModel>(JsonSerializer.Create(new JsonSerializerSettings
            {
                DateParseHandling = DateParseHandling.None,
                MissingMemberHandling = MissingMemberHandling.Ignore,
            })) ?? new ResourceStaticModel();
        }
        catch (Exception e) when (e is JsonException or ArgumentException or FormatException or InvalidCastException or OverflowException)
        {
            throw new GameServerConfigurationException(
                $"The resource '{row.Name}' of the game-data document '{documentName}' cannot be read: {e.Message}", e);
        }
    }
}
