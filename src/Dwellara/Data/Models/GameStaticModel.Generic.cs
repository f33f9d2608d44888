/*
 * Holds the game's definitions as id-keyed tables and loads them from a JSON text, preferring a
 * local copy whose checksum fits. A caller tries UseBundleInCache with a bundle name and checksum
 * first; on false it has to obtain the text and pass it to SetAndSave. Both end in Set, which
 * tries the gameData object on a scratch model before filling the caller's target. The typed
 * getters share Lookup, which reports a missing id to the error reporter and the log. Construct
 * must have run before these calls.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using Dwellara.Data.Entities;
using Dwellara.Data.Quests;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Preferences;
using Dwellara.Kernel.Json;
using Dwellara.Kernel.Utils;
using Dwellara.Server;
using Dwellara.Shared.Protocol;
using Dwellara.Shared.Rules.Buildings;
using Dwellara.Shared.Rules.Resources;
using Dwellara.Template.Arenas;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Dwellara.Data.Models;

/// <summary>
/// The game data, generic over its row types so a game can put its own row classes in place of the framework's.
/// Tables keep their ids in the order of first addition; population adds rows or replaces them whole.
/// </summary>
/// <remarks>
/// Made with its parameterless constructor and given its services through <see cref="Construct"/>, so that a
/// game-data text can first be read into a fresh model of the same type before the live one is touched.
/// </remarks>
public class GameStaticModel<TInApps, TInGames, TResources, TCharacters, TLeveling, TItems, TBuildings, TInventory,
    TConfig, TGachaSpin, TBundle, TArena, TQuest, TQuestGroup> : IGameStaticModel
    where TInApps : InAppStaticModel
    where TInGames : InGameStaticModel
    where TResources : ResourceStaticModel
    where TCharacters : CharacterStaticModel
    where TLeveling : LevelingStaticModel
    where TItems : ItemStaticModel
    where TBuildings : BuildingStaticModel
    where TInventory : InventoryStaticModel
    where TConfig : ConfigurationStaticModel
    where TGachaSpin : GachaSpinStaticModel
    where TBundle : BundleModel
    where TArena : ArenaStaticModel
    where TQuest : QuestStaticModel
    where TQuestGroup : QuestGroupStaticModel
{
    /// <summary>
    /// Key of the row GetConfiguration reads; the game data has to carry its configuration under
    /// this id.
    /// </summary>
    public const string ConfigurationId = "config";
    /// <summary>
    /// Must equal ContentBundleResources.BundleFolder, since that class builds its keys from its
    /// own constant. If the two differ, no shipped copy is found and loading falls back to the
    /// preference cache.
    /// </summary>
    public const string BuiltInBundleFolder = "data_bundles/";
    public const string MissingStaticEvent = "MISSING_STATIC";
    public const ErrorSeverity CriticalSeverity = ErrorSeverity.Critical;

    /// <summary>
    /// Preference keys as stored on the device. Changing one makes the values already saved under
    /// it unreachable.
    /// </summary>
    private const string LocalUserIdKey = "lpid";
    private const string CacheBundleNameKey = "gdbn";
    private const string CacheBundleCrcKey = "gdc";
    private const string CacheBundleContentKey = "gdf";
    /// <summary>
    /// Member of the loaded text, and of the target given to Set, that holds the model's tables.
    /// </summary>
    private const string GameDataMember = "gameData";

    /// <summary>
    /// Null until Construct runs. The scratch model from CreateScratch never gets these services,
    /// so nothing that runs while JSON is read into the model may depend on them.
    /// </summary>
    private IJsonSystem? _jsonSystem;
    private ISecuritySigner? _securitySigner;
    private IErrorReporter? _analytics;
    private IPreferences? _preferences;
    private IBuiltInTextResources? _builtInResources;
    private ILog? _log;

    /// <summary>
    /// The tables have no setter, so reading JSON adds to these same instances, and the property
    /// names are the JSON keys. Rows missing from a newer text stay until Clear is called.
    /// </summary>
    public OrderedDictionary<string, string?> crcList { get; } = new();
    public OrderedDictionary<string, TInApps?> inApps { get; } = new();
    public OrderedDictionary<string, TInGames?> inGames { get; } = new();
    public OrderedDictionary<string, TResources?> resources { get; } = new();
    public OrderedDictionary<string, TCharacters?> characters { get; } = new();
    /// <summary>
    /// Declared with the base row type because GetLeveling hands it out as an IReadOnlyDictionary
    /// of LevelingStaticModel, and that interface is not covariant in its value type. SetLeveling
    /// still narrows its row to TLeveling.
    /// </summary>
    public OrderedDictionary<string, LevelingStaticModel?> leveling { get; } = new();
    public OrderedDictionary<string, TItems?> items { get; } = new();
    public OrderedDictionary<string, TBuildings?> buildings { get; } = new();
    public OrderedDictionary<string, TInventory?> inventories { get; } = new();
    public OrderedDictionary<string, TConfig?> config { get; } = new();
    public OrderedDictionary<string, TGachaSpin?> spins { get; } = new();
    public OrderedDictionary<string, TBundle?> bundles { get; } = new();
    public OrderedDictionary<string, TArena?> arenas { get; } = new();
    public OrderedDictionary<string, TQuestGroup?> questGroups { get; } = new();
    public OrderedDictionary<string, TQuest?> quests { get; } = new();
    public OrderedDictionary<string, ChestStaticModel?> chests { get; } = new();

    /// <summary>
    /// Checks each service for null, so a missing binding shows when the model is made and not
    /// during a later load.
    /// </summary>
    [Inject]
    public void Construct(
        IJsonSystem jsonSystem,
        ISecuritySigner securitySigner,
        IErrorReporter analytics,
        IPreferences preferences,
        IBuiltInTextResources builtInResources,
        ILog log)
    {
        _jsonSystem = jsonSystem ?? throw new ArgumentNullException(nameof(jsonSystem));
        _securitySigner = securitySigner ?? throw new ArgumentNullException(nameof(securitySigner));
        _analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        _preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
        _builtInResources = builtInResources ?? throw new ArgumentNullException(nameof(builtInResources));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    // The four preference-backed texts are never read from or written to the game-data text.
    [JsonIgnore]
    public string LocalUserId
    {
        // Goes to the preferences at each read and write; the model keeps no copy. An absent key
        // reads as empty text, and null is written as empty text.
        get => Preferences.GetString(LocalUserIdKey, "");
        set => Preferences.SetString(LocalUserIdKey, value ?? "");
    }

    /// <summary>
    /// Without JsonIgnore, a game-data text could overwrite the device's cache record, and a
    /// scratch model, which has no preferences, would throw when such a member was set.
    /// </summary>
    [JsonIgnore]
    public string cacheBundleName
    {
        get => Preferences.GetString(CacheBundleNameKey, "");
        set => Preferences.SetString(CacheBundleNameKey, value ?? "");
    }

    [JsonIgnore]
    public string cacheBundleCrc
    {
        get => Preferences.GetString(CacheBundleCrcKey, "");
        set => Preferences.SetString(CacheBundleCrcKey, value ?? "");
    }

    [JsonIgnore]
    public string cacheBundleContent
    {
        get => Preferences.GetString(CacheBundleContentKey, "");
        set => Preferences.SetString(CacheBundleContentKey, value ?? "");
    }

    [JsonIgnore] public IReadOnlyList<string> Crcs => crcList.Keys;
    [JsonIgnore] public IReadOnlyList<string> InApps => inApps.Keys;
    [JsonIgnore] public IReadOnlyList<string> InGames => inGames.Keys;
    [JsonIgnore] public IReadOnlyList<string> Resources => resources.Keys;
    [JsonIgnore] public IReadOnlyList<string> Characters => characters.Keys;
    [JsonIgnore] public IReadOnlyList<string> Levelings => leveling.Keys;
    [JsonIgnore] public IReadOnlyList<string> Items => items.Keys;
    [JsonIgnore] public IReadOnlyList<string> Buildings => buildings.Keys;
    [JsonIgnore] public IReadOnlyList<string> Inventories => inventories.Keys;
    [JsonIgnore] public IReadOnlyList<string> Configurations => config.Keys;
    [JsonIgnore] public IReadOnlyList<string> GachaSpins => spins.Keys;
    [JsonIgnore] public IReadOnlyList<string> Bundles => bundles.Keys;
    [JsonIgnore] public IReadOnlyList<string> Arenas => arenas.Keys;
    [JsonIgnore] public IReadOnlyList<string> QuestGroups => questGroups.Keys;
    [JsonIgnore] public IReadOnlyList<string> Quests => quests.Keys;
    [JsonIgnore] public IReadOnlyList<string> Chests => chests.Keys;

    /// <summary>
    /// An id stored with null text gives empty text without a report; only an id absent from the
    /// table is reported, and it gives empty text as well.
    /// </summary>
    public string GetCrc(string id)
    {
        if (crcList.TryGetValue(id, out var crc))
            return crc ?? "";
        SendMissingDefinitionError("Crc", id);
        return "";
    }

    /// <summary>
    /// The typed getters return the live row and differ only in the table and in the type word used
    /// for the report. As a miss sends an error, test for an id through the key lists above
    /// instead.
    /// </summary>
    public InAppStaticModel? GetInApp(string id) => Lookup(inApps, "InApp", id);
    public InGameStaticModel? GetInGame(string id) => Lookup(inGames, "InGame", id);
    public ResourceStaticModel? GetResource(string id) => Lookup(resources, "Resource", id);
    public CharacterStaticModel? GetCharacter(string id) => Lookup(characters, "Character", id);
    /// <summary>
    /// Hands out the live table, with no lookup and so no report when it is empty.
    /// </summary>
    public IReadOnlyDictionary<string, LevelingStaticModel?> GetLeveling() => leveling;
    public ItemStaticModel? GetItem(string id) => Lookup(items, "Item", id);
    public BuildingStaticModel? GetBuilding(string id) => Lookup(buildings, "Building", id);
    public InventoryStaticModel? GetInventory(string id) => Lookup(inventories, "Inventory", id);
    public ConfigurationStaticModel? GetConfiguration() => Lookup(config, "Configuration", ConfigurationId);
    public GachaSpinStaticModel? GetGachaSpin(string id) => Lookup(spins, "Spin", id);
    public BundleModel? GetBundleModel(string id) => Lookup(bundles, "Bundle", id);
    public ArenaStaticModel? GetArena(string id) => Lookup(arenas, "Arena", id);
    public QuestGroupStaticModel? GetQuestGroup(string id) => Lookup(questGroups, "QuestGroup", id);
    public QuestStaticModel? GetQuest(string id) => Lookup(quests, "Quest", id);
    public ChestStaticModel? GetChest(string id) => Lookup(chests, "Chest", id);

    /// <summary>
    /// A new array over the live rows in table order; a null row keeps its slot.
    /// </summary>
    public ResourceStaticModel?[] GetResourcesArray()
    {
        var array = new ResourceStaticModel?[resources.Count];
        var i = 0;
        foreach (var row in resources.Values)
            array[i++] = row;
        return array;
    }

    /// <summary>
    /// Takes the first premium resource in table order, so with two of them the one added first
    /// wins. The pattern skips null rows. The result is the row's own id field, not its table key,
    /// and null when none is premium.
    /// </summary>
    public string? GetPremiumResourceId()
    {
        foreach (var row in resources.Values)
        {
            if (row is { premium: true })
                return row.id;
        }

        return null;
    }

    public void SetCrc(string id, string? text) => crcList[id] = text;
    /// <summary>
    /// A row that is not of the model's own row class is stored as null: the id is then listed, and
    /// Lookup returns null for it without a report. An existing id keeps its place.
    /// </summary>
    public void SetInApp(string id, InAppStaticModel? row) => inApps[id] = row as TInApps;
    public void SetInGame(string id, InGameStaticModel? row) => inGames[id] = row as TInGames;
    public void SetResource(string id, ResourceStaticModel? row) => resources[id] = row as TResources;
    public void SetCharacter(string id, CharacterStaticModel? row) => characters[id] = row as TCharacters;
    public void SetLeveling(string id, LevelingStaticModel? row) => leveling[id] = row as TLeveling;
    public void SetItem(string id, ItemStaticModel? row) => items[id] = row as TItems;
    public void SetBuilding(string id, BuildingStaticModel? row) => buildings[id] = row as TBuildings;
    public void SetInventory(string id, InventoryStaticModel? row) => inventories[id] = row as TInventory;
    public void SetGachaSpin(string id, GachaSpinStaticModel? row) => spins[id] = row as TGachaSpin;
    public void SetArena(string id, ArenaStaticModel? row) => arenas[id] = row as TArena;
    public void SetQuestGroup(string id, QuestGroupStaticModel? row) => questGroups[id] = row as TQuestGroup;
    public void SetQuest(string id, QuestStaticModel? row) => quests[id] = row as TQuest;
    public void SetChest(string id, ChestStaticModel? row) => chests[id] = row;

    public string GetSerializedInAppData() => Json.SerializeObject(inApps);
    public string GetSerializedInGameData() => Json.SerializeObject(inGames);
    public string GetSerializedResourceData() => Json.SerializeObject(resources);
    public string GetSerializedCharacterData() => Json.SerializeObject(characters);
    public string GetSerializedLevelingData() => Json.SerializeObject(leveling);
    public string GetSerializedItemData() => Json.SerializeObject(items);
    public string GetSerializedBuildingData() => Json.SerializeObject(buildings);
    public string GetSerializedInventoryData() => Json.SerializeObject(inventories);
    public string GetSerializedConfigurationData() => Json.SerializeObject(config);
    public string GetSerializedGachaSpinData() => Json.SerializeObject(spins);
    public string GetSerializedArenaData() => Json.SerializeObject(arenas);
    public string GetSerializedQuestGroupData() => Json.SerializeObject(questGroups);
    public string GetSerializedQuestData() => Json.SerializeObject(quests);
    public string GetSerializedChestData() => Json.SerializeObject(chests);

    /// <summary>
    /// Empties the tables in place and leaves the preference-backed texts alone, so
    /// UseBundleInCache can still fill the model afterwards. A subclass with further tables must
    /// clear them too.
    /// </summary>
    public virtual void Clear()
    {
        crcList.Clear();
        inApps.Clear();
        inGames.Clear();
        resources.Clear();
        characters.Clear();
        leveling.Clear();
        items.Clear();
        buildings.Clear();
        inventories.Clear();
        config.Clear();
        spins.Clear();
        bundles.Clear();
        arenas.Clear();
        questGroups.Clear();
        quests.Clear();
        chests.Clear();
    }

    /// <summary>
    /// Tries the shipped copy, then the one in the preferences, and accepts a text only if its MD5
    /// equals crc, compared case-sensitively. False means the caller has to obtain the text itself.
    /// A matching text that Set refuses also gives false.
    /// </summary>
    public bool UseBundleInCache(object target, string bundleName, string crc)
    {
        var builtIn = LoadBuiltInCopy(bundleName, crc);
        // The path already contains the checksum, yet the text is hashed again, so a resource
        // whose content does not fit its name is passed over and the preference cache gets its
        // turn.
        if (builtIn is not null && Signer.Md5(builtIn) == crc)
        {
            Log.Info("Using GameData from file cache! " + bundleName);
            return Set(target, builtIn);
        }

        // Name and checksum must both match. This comparison comes first because it spares reading
        // and hashing the whole content for a bundle that is out of date.
        if (cacheBundleName != bundleName || cacheBundleCrc != crc)
            return false;

        var content = cacheBundleContent;
        var localCrc = Signer.Md5(content);
        if (localCrc == crc)
        {
            Log.Info("Using GameData from cache! " + bundleName);
            return Set(target, content);
        }

        // Reached when the stored name and checksum fit but the text does not, for example after a
        // save that stopped before the content was written.
        Log.Info("GameData cache file wrong CRC. Local=" + localCrc + " Remote=" + crc + " Requesting a new file.");
        return false;
    }

    /// <summary>
    /// Set comes first, so a text that was refused is never cached and offered again at the next
    /// start.
    /// </summary>
    public bool SetAndSave(object target, string bundleName, string crc, string content)
    {
        if (!Set(target, content))
            return false;

        try
        {
            // Content is written last. If that write fails, the new checksum stands beside the old
            // content, and UseBundleInCache notices because the content's MD5 no longer equals it.
            // The checksum is computed from the content itself, so the stored pair belongs
            // together.
            cacheBundleName = bundleName;
            cacheBundleCrc = Signer.Md5(content);
            cacheBundleContent = content;
        }
        catch (PreferenceWriteException e)
        {
            // The data is in place; a cache left half-written fails its own checks at the next start.
            Log.Error("Unable to cache game data " + bundleName + " for next boot ups. " + e.Message);
            // Still true: the result tells whether the target was filled, and a failed cache only
            // means the text must be obtained again next time.
            return true;
        }

        Log.Info("New game data used and saved for next boot ups " + bundleName);
        return true;
    }

    /// <summary>
    /// Fills <paramref name="target"/> from <paramref name="content"/>. The text is first read whole into a
    /// fresh model of this type, so a text that cannot be read leaves the live model untouched.
    /// </summary>
    public bool Set(object target, string content)
    {
        // Outside the try, so a null target throws. Null content is checked in ParseObject, inside
        // the try, and ends as a logged false.
        ArgumentNullException.ThrowIfNull(target);
        // Must come before the scratch read, since rows that set class-wide values do so for the
        // scratch model too. Null when the model has no such values.
        var restoreClassWide = KeepClassWideState();
        try
        {
            var root = ParseObject(content);
            var gameData = root[GameDataMember];
            // The scratch model receives the inside of gameData, because it is the model itself,
            // while target is the object around it. A gameData that is not an object, such as
            // null, skips this trial.
            if (gameData is JObject)
                Json.PopulateObject(gameData.ToString(Formatting.None), CreateScratch());

            // Works on a clone so that root keeps its gameData. For
            // {"ok":true,"gameData":{"items":{}}} the target first receives {"ok":true} and then
            // {"gameData":{"items":{}}}. With gameData as the only member, the first step is
            // skipped.
            var rest = (JObject)root.DeepClone();
            var hasGameData = rest.Remove(GameDataMember);
            if (rest.Count > 0)
                Json.PopulateObject(rest.ToString(Formatting.None), target);
            // The member is wrapped again because target reaches the model through its own
            // gameData property. Filling that property adds to the existing tables.
            if (hasGameData)
                Json.PopulateObject(new JObject { [GameDataMember] = gameData!.DeepClone() }.ToString(Formatting.None), target);
            return true;
        }
        catch (Exception e)
        {
            // Whatever stopped the reading, the live model has not been touched, nor have class-wide values.
            restoreClassWide?.Invoke();
            Log.Error("UNABLE TO DESERIALIZE GAME STATIC DATA CONTENT. FORCING RELOAD. " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Also open to other code that finds a definition missing. Reports go to both the error
    /// reporter and the log; type Item with id sword reads "Missing static of type Item with id
    /// sword", and a null id leaves the end blank.
    /// </summary>
    public void SendMissingDefinitionError(string elementType, string? templateId)
    {
        var message = string.Format(CultureInfo.InvariantCulture, "Missing static of type {0} with id {1}", elementType, templateId);
        Analytics.SendError(MissingStaticEvent, CriticalSeverity, message);
        Log.Error(message);
    }

    /// <summary>
    /// For rows that fill class-wide values as they are read: notes those values and returns what puts them back,
    /// run when a text is refused. None by default.
    /// </summary>
    protected virtual Action? KeepClassWideState() => null;

    /// <summary>A fresh, empty model of the same type, used only to try a text before the live model is filled.</summary>
    protected virtual object CreateScratch() =>
        Activator.CreateInstance(GetType())
        ?? throw new InvalidOperationException(GetType().Name + " needs a public parameterless constructor.");

    private TRow? Lookup<TRow>(OrderedDictionary<string, TRow?> table, string elementType, string? id) where TRow : class
    {
        // A null id counts as missing and is reported. An id that is present with a null row
        // returns null silently, as the definition exists but is empty.
        if (id is not null && table.TryGetValue(id, out var row))
            return row;
        SendMissingDefinitionError(elementType, id);
        return null;
    }

    /// <summary>The built-in copy; a name or crc that could leave the bundle folder counts as absent.</summary>
    private string? LoadBuiltInCopy(string bundleName, string crc)
    {
        // Both values become part of the path, so both are checked. Name core with checksum ab12
        // asks for data_bundles/core-ab12.
        if (!IsPlainName(bundleName) || !IsPlainName(crc))
            return null;
        return BuiltInResources.LoadText(BuiltInBundleFolder + bundleName + "-" + crc);
    }

    /// <summary>
    /// Slash, backslash and colon are tested by hand because path rules differ between platforms.
    /// "core-1.2" passes; "a/b", "c:x" and "a..b" do not, nor does null or empty text.
    /// </summary>
    private static bool IsPlainName(string? name) =>
        !string.IsNullOrEmpty(name)
        && name.IndexOfAny(new[] { '/', '\\', ':' }) < 0
        && !name.Contains("..", StringComparison.Ordinal)
        && !Path.IsPathRooted(name);

    private static JObject ParseObject(string content)
    {
        ArgumentNullException.ThrowIfNull(content);
        // Dates stay plain strings: Set writes the tokens back to text before populating, and a
        // parsed date could come out in a different format from the one received.
        using var reader = new JsonTextReader(new StringReader(content))
        {
            DateParseHandling = DateParseHandling.None,
            FloatParseHandling = FloatParseHandling.Double,
            Culture = CultureInfo.InvariantCulture,
        };
        var token = JToken.ReadFrom(reader);
        // ReadFrom stops after the first value, so the rest is read here. Trailing comments pass,
        // while a second value or stray text is refused, which keeps a damaged text from being
        // half accepted.
        while (reader.Read())
        {
            if (reader.TokenType != JsonToken.Comment)
                throw new JsonReaderException("Additional text found after the game data.");
        }

        // An array or a bare value is valid JSON but has no members to fill, so it is refused like
        // unreadable text and Set returns false.
        return token as JObject ?? throw new JsonReaderException("The game data is not a JSON object.");
    }

    /// <summary>
    /// The class reaches its services through these properties, so a call made before Construct
    /// names the cause instead of ending in a null reference.
    /// </summary>
    private IJsonSystem Json => _jsonSystem ?? throw NotConstructed();
    private ISecuritySigner Signer => _securitySigner ?? throw NotConstructed();
    private IErrorReporter Analytics => _analytics ?? throw NotConstructed();
    private IPreferences Preferences => _preferences ?? throw NotConstructed();
    private IBuiltInTextResources BuiltInResources => _builtInResources ?? throw NotConstructed();
    private ILog Log => _log ?? throw NotConstructed();

    private InvalidOperationException NotConstructed() =>
        new(GetType().Name + " has no services yet: the container calls Construct when it makes the model.");
}
