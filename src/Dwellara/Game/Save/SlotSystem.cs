using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Dwellara.Data.Currency;
using Dwellara.Data.Save;
using Dwellara.Data.User;
using Dwellara.Engine.Application;
using Dwellara.Game.GameData;
using Dwellara.Kernel.Tasks;
using Dwellara.Kernel.Utils;
using Dwellara.Kernel.Json;

namespace Dwellara.Game.Save;

/// <summary>
/// Owns the save document: loads the newest of the local file, the bucket copy and the server copy at boot, keeps the
/// working slot, makes new slots, gives a slot its career, and is the only writer of the file.
/// </summary>
public sealed class SlotSystem
{
    /// <summary>The data name of the server copy and of the bucket copy.</summary>
    public const string SAVE_FILE_NAME = "Save.bytes";

    /// <summary>Prefix of every slot id.</summary>
    public const string DEFAULT_SLOT = "slot_";

    /// <summary>The error passed on when a loaded copy does not parse.</summary>
    public const string JSON_ERROR = "JSON";

    public const string DeserializeErrorPrefix = "#Save# Deserialize error: ";

    /// <summary>The look of a new character, placement to part, in this order.</summary>
    public static readonly IReadOnlyList<KeyValuePair<string, string>> StartingLook = new KeyValuePair<string, string>[]
    {
        new("HEAD", "HEAD_DEFAULT"),
        new("EARS", "EARS_DEFAULT"),
        new("MOUTH", "MOUTH_DEFAULT"),
        new("EYES", "EYES_DEFAULT"),
        new("FACE_MARK", "FACE_MARK_DEFAULT"),
        new("TORSO", "TORSO_1"),
        new("HANDS", "HANDS_DEFAULT"),
        new("LEGS", "LEGS_1"),
        new("FEET", "FEET_1"),
        new("HAIR", "HAIR_DEFAULT"),
        new("FACE", "PROP_DEFAULT"),
    };

    private readonly DwellaraGameStaticModel _gameData;
    private readonly ISaveTimeReader _serverTime;
    private readonly DwellaraSaveAdapter _saveAdapter;
    private readonly UserModel _user;
    private readonly GameSettings _gameSettings;
    private readonly IJsonSystem _json;
    private readonly System.IO.MemoryStream _document = new();
    private readonly string _filePath;

    private ISaveController? _saveController;
    private ISlotSaveLoadEventsListener? _listener;
    private ICharactersUnlockedSource? _bonusSystem;

    private bool _loading;
    private bool _localFileExists;
    private bool _localUnreadable;
    private SlotSystemPersistentModel? _localCopy;
    private SlotSystemPersistentModel? _remoteCopy;

    public SlotSystem(DwellaraGameStaticModel gameData, ISaveTimeReader serverTime, DwellaraSaveAdapter saveAdapter,
        UserModel user, GameSettings gameSettings, IJsonSystem json, IApplication application)
    {
        _gameData = gameData ?? throw new ArgumentNullException(nameof(gameData));
        _serverTime = serverTime ?? throw new ArgumentNullException(nameof(serverTime));
        _saveAdapter = saveAdapter ?? throw new ArgumentNullException(nameof(saveAdapter));
        _user = user ?? throw new ArgumentNullException(nameof(user));
        _gameSettings = gameSettings ?? throw new ArgumentNullException(nameof(gameSettings));
        _json = json ?? throw new ArgumentNullException(nameof(json));
        ArgumentNullException.ThrowIfNull(application);
        _filePath = new SaveFileLocation(application.persistentDataPath).FilePath;
    }

    /// <summary>The save document; none until a load has succeeded.</summary>
    public SlotSystemPersistentModel? GeneralPersistentModel { get; private set; }

    /// <summary>The working slot; none until <see cref="LoadCurrentSlot"/>.</summary>
    public SlotPersistentModel? SlotPersistentModel { get; private set; }

    /// <summary>The working slot's id and last save time.</summary>
    public SlotDynamicModel SlotModel { get; } = new();

    /// <summary>The local save file.</summary>
    public string FilePath => _filePath;

    /// <summary>Builds the save controller with the server-save delay and the save password of the game data.</summary>
    /// <exception cref="InvalidOperationException">The save password is not set.</exception>
    public void Initialize()
    {
        var password = DwellaraConfigurationModel.EncodeKey;
        if (string.IsNullOrEmpty(password))
            throw new InvalidOperationException("The save password is not set; the save file cannot be encoded.");
        _saveController = _saveAdapter.GetSaveController(DwellaraConfigurationModel.minSaveDelay, password);
        _saveAdapter.Listener.Attach(this);
    }

    public void SetSaveLoadEventsListener(ISlotSaveLoadEventsListener? listener) => _listener = listener;

    public void SetBonusSystem(ICharactersUnlockedSource? bonusSystem) => _bonusSystem = bonusSystem;

    /// <summary>
    /// The boot load: the local file at once, then, when the server holds a save, the bucket copy (or the server copy)
    /// in later frames. Ends with the listener's load success or load error; it may run again after an error.
    /// </summary>
    public void Load()
    {
        var controller = RequireController();
        _loading = true;
        _localCopy = null;
        _remoteCopy = null;
        _localUnreadable = false;
        _localFileExists = _saveAdapter.FileSystem.FileExists(_filePath);

        if (_localFileExists)
            controller.LoadLocal(_filePath);
        else
            _localCopy = CreateFirstLoad();

        if (_user.data_save_time > 0)
        {
            controller.LoadS3(SAVE_FILE_NAME);
            return;
        }

        FinishLoad(_localCopy!);
    }

    /// <summary>Writes the document when the working slot has a career: the file at once, the server when due.</summary>
    public void Save(bool forceRemoteSave)
    {
        var document = GeneralPersistentModel;
        var slot = SlotPersistentModel;
        // Before a real load, or before the career choice, nothing is written.
        if (document is null || slot is null || !slot.HasCareer)
            return;

        var now = _serverTime.GetCurrentTimestamp();
        document.timestamp = now;
        slot.timestamp = now;

        // Serialized as UTF-8 into a buffer kept for the next save, and saved from there.
        _document.SetLength(0);
        try
        {
            _json.SerializeObject(document, _document);
        }
        catch (System.Text.EncoderFallbackException)
        {
            // Text that cannot be UTF-8 is the save's own failure, as when the encoder met it.
            throw;
        }
        catch (Exception e)
        {
            Debug.LogError(e.ToString());
            return;
        }

        RequireController().Save(new ReadOnlySpan<byte>(_document.GetBuffer(), 0, (int)_document.Length), _filePath, SAVE_FILE_NAME, forceRemoteSave);
    }

    /// <summary>The slot named by the document's current slot becomes the working slot.</summary>
    /// <exception cref="InvalidOperationException">No document is loaded.</exception>
    public void LoadCurrentSlot()
    {
        var document = RequireDocument();
        var slots = Slots(document);
        var id = document.currentSlot ?? "";
        if (!slots.TryGetValue(id, out var slot) || slot is null)
        {
            // A document naming a slot it lacks would leave every system without a character.
            var fallback = slots.FirstOrDefault(s => s.Value is not null);
            if (fallback.Value is null)
            {
                fallback = new KeyValuePair<string, SlotPersistentModel>(DEFAULT_SLOT + "0", CreateNewSlot(DEFAULT_SLOT + "0"));
                slots[fallback.Key] = fallback.Value;
            }
            Debug.LogError("#Save# The current slot '" + id + "' is not in the save; playing '" + fallback.Key + "'");
            document.currentSlot = fallback.Key;
            id = fallback.Key;
            slot = fallback.Value;
        }

        slot.id ??= id;
        SlotPersistentModel = slot;
        SlotModel.id = slot.id;
        SlotModel.timestamp = slot.timestamp;
    }

    /// <summary>Gives the working slot the career of that area: its first house with the area's rooms, the first shop and the area's decorations.</summary>
    /// <exception cref="InvalidOperationException">There is no working slot.</exception>
    /// <exception cref="ArgumentException">The game data has no such area, or the area has no house.</exception>
    /// <exception cref="FormatException">The area's rooms or decorations text is not valid.</exception>
    public void SelectCareer(string careerId)
    {
        ArgumentNullException.ThrowIfNull(careerId);
        var slot = SlotPersistentModel ?? throw new InvalidOperationException("No working slot: load the current slot first.");
        if (!_gameData.carrerAreas.TryGetValue(careerId, out var area) || area is null)
            throw new ArgumentException("The game data has no career area '" + careerId + "'.", nameof(careerId));
        var firstHouse = area.houses?.FirstOrDefault();
        if (string.IsNullOrEmpty(firstHouse))
            throw new ArgumentException("The career area '" + careerId + "' lists no house.", nameof(careerId));

        // Everything is read before the slot changes, so a broken area leaves it as it was.
        var rooms = ParseAreaText<Dictionary<string, RoomPersistentModel>>(area.rooms, careerId, "rooms") ?? new();
        var decoration = ParseAreaText<DecorationSystemPersistentModel>(area.decorations, careerId, "decorations") ?? new();

        slot.career = new CareerPersistentModel { areaId = careerId, currentTierIndex = 0 };
        slot.localHouse = new HousePersistentModel { id = firstHouse, rooms = rooms };
        slot.shopPersistentModel = new ShopPersistentModel { staticId = ShopPersistentModel.FirstShopId };
        slot.decoration = decoration;
    }

    /// <summary>
    /// Makes that slot current; a slot the document lacks is created first when another character may be made.
    /// False, and nothing changed, otherwise.
    /// </summary>
    public bool ChangeSlot(string slotId)
    {
        ArgumentNullException.ThrowIfNull(slotId);
        var document = RequireDocument();
        var slots = Slots(document);
        if (slots.ContainsKey(slotId))
        {
            document.currentSlot = slotId;
            return true;
        }

        if (!CanCreateNewSlot())
            return false;
        slots[slotId] = CreateNewSlot(slotId);
        document.currentSlot = slotId;
        return true;
    }

    public string CreateNewSlotId() => DEFAULT_SLOT + GetTotalSlotsUsed().ToString(CultureInfo.InvariantCulture);

    public int GetTotalSlotsUsed() => GeneralPersistentModel is { } document ? Slots(document).Count : 0;

    public int GetMaxSlotsAvailable() => (_bonusSystem?.GetCharacterUnlocked() ?? 0) + 1;

    public bool AreCareerAreasLeft() => GetTotalSlotsUsed() < _gameData.carrerAreas.Count;

    public bool CanCreateNewSlot() => GetTotalSlotsUsed() < GetMaxSlotsAvailable() && AreCareerAreasLeft();

    /// <summary>Position of the working slot among the document's slots, in document order; -1 when absent.</summary>
    public int GetCurrentSlotIndex()
    {
        if (GeneralPersistentModel is not { } document)
            return -1;
        var index = 0;
        foreach (var id in Slots(document).Keys)
        {
            if (id == SlotModel.id)
                return index;
            index++;
        }
        return -1;
    }

    public float GetTimeElapsedOfAllCharacters()
    {
        if (GeneralPersistentModel is not { } document)
            return 0f;
        var total = 0f;
        foreach (var slot in Slots(document).Values)
            total += slot?.elapsedTime ?? 0f;
        return total;
    }

    /// <summary>Nothing to release: the document lives as long as the scene.</summary>
    public void Dispose()
    {
    }

    /// <summary>A new document with one new slot "slot_0", current, for a player's first start.</summary>
    public SlotSystemPersistentModel CreateFirstLoad()
    {
        var id = DEFAULT_SLOT + "0";
        var document = new SlotSystemPersistentModel
        {
            currentSlot = id,
            gameTimeAnalyticsValid = true,
            registerVersion = _gameSettings.APP_VERSION,
        };
        document.slots[id] = CreateNewSlot(id);
        return document;
    }

    /// <summary>A new character: the starting money and look, the parts and colours given at start, no career.</summary>
    public SlotPersistentModel CreateNewSlot(string slotId)
    {
        ArgumentNullException.ThrowIfNull(slotId);
        var money = DwellaraConfigurationModel.initialMoney;
        var look = new CustomizationPersistentModel();
        foreach (var (placement, part) in StartingLook)
            look.equippedCustomizables.Add(placement, part);

        var inventory = new CustomizationInventoryPersistentModel();
        foreach (var part in _gameData.customParts.Values)
        {
            if (part is { givenAtStart: true, id: { } partId })
                inventory.customParts.Add(partId);
        }
        foreach (var colour in _gameData.customColors.Values)
        {
            if (colour is { givenAtStart: true, id: { } colourId })
                inventory.customColors.Add(colourId);
        }

        return new SlotPersistentModel
        {
            id = slotId,
            currency = new CurrencySaveModel { money = money, accumulatedMoney = money, lifetimeMoney = money },
            customization = look,
            customizationInventory = inventory,
        };
    }

    // The save library's outcomes, through DwellaraSaveEventListener.

    internal void OnLocalLoadSuccess(string text)
    {
        if (!_loading)
            return;
        var document = Parse(text);
        if (document is null)
        {
            // Read and decoded but of no use: kept aside before anything is written over it.
            _localUnreadable = true;
            RequireController().KeepUnreadableFileAside(_filePath);
            document = CreateFirstLoad();
        }
        _localCopy = document;
    }

    internal void OnLocalLoadError(string error)
    {
        if (!_loading)
            return;
        // The library has kept the file aside already.
        _localUnreadable = true;
        _localCopy = CreateFirstLoad();
    }

    internal void OnS3LoadSuccess(string text)
    {
        if (!_loading)
            return;
        var document = Parse(text);
        if (document is null)
        {
            OnS3LoadError(JSON_ERROR);
            return;
        }
        _remoteCopy = document;
        Choose();
    }

    internal void OnS3LoadError(string error)
    {
        if (!_loading)
            return;
        // Only a saved, readable local file may stand against the server's save without asking the server.
        if (!_localFileExists || _localUnreadable)
        {
            RequireController().LoadRemote(SAVE_FILE_NAME);
            return;
        }
        Choose();
    }

    internal void OnRemoteLoadSuccess(string text)
    {
        if (!_loading)
            return;
        var document = Parse(text);
        if (document is null)
        {
            FailLoad(JSON_ERROR);
            return;
        }
        _remoteCopy = document;
        Choose();
    }

    internal void OnRemoteLoadError(string error)
    {
        if (!_loading)
            return;
        FailLoad(error);
    }

    internal void OnSaveSuccess() => _listener?.OnSaveSuccess();

    internal void OnSaveError(string error) => _listener?.OnSaveError(error);

    /// <summary>The newer copy wins; a tie keeps the local one.</summary>
    private void Choose()
    {
        var local = _localCopy;
        var remote = _remoteCopy;
        var chosen = local is null ? remote : remote is not null && remote.timestamp > local.timestamp ? remote : local;
        FinishLoad(chosen ?? CreateFirstLoad());
    }

    private void FinishLoad(SlotSystemPersistentModel document)
    {
        _loading = false;
        _localCopy = null;
        _remoteCopy = null;
        document.slots ??= new Dictionary<string, SlotPersistentModel>();
        GeneralPersistentModel = document;
        _listener?.OnLoadSuccess();
    }

    private void FailLoad(string error)
    {
        _loading = false;
        _localCopy = null;
        _remoteCopy = null;
        _listener?.OnLoadError(error);
    }

    /// <summary>The document in the text; none when the text is empty, null or not a document.</summary>
    private SlotSystemPersistentModel? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return null;
        try
        {
            return _json.DeserializeObject<SlotSystemPersistentModel>(text);
        }
        catch (Exception e)
        {
            Debug.LogError(DeserializeErrorPrefix + e.StackTrace);
            return null;
        }
    }

    private T? ParseAreaText<T>(string? text, string areaId, string member) where T : class
    {
        if (string.IsNullOrWhiteSpace(text))
            return null;
        try
        {
            return _json.DeserializeObject<T>(text);
        }
        catch (Exception e)
        {
            throw new FormatException("The " + member + " of career area '" + areaId + "' are not valid: " + e.Message, e);
        }
    }

    private static Dictionary<string, SlotPersistentModel> Slots(SlotSystemPersistentModel document) =>
        document.slots ??= new Dictionary<string, SlotPersistentModel>();

    private SlotSystemPersistentModel RequireDocument() =>
        GeneralPersistentModel ?? throw new InvalidOperationException("The save document is not loaded.");

    private ISaveController RequireController() =>
        _saveController ?? throw new InvalidOperationException("The slot system is not initialised.");
}
