using System.Collections.Generic;
using Dwellara.Data.Currency;
using Dwellara.Data.DailyPrizes;
using Dwellara.Data.Quests;
using Dwellara.Data.Statistics;
using Newtonsoft.Json;

namespace Dwellara.Game.Save;

/// <summary>
/// One character. Each saving system copies its state in here when the game saves; the records a career brings
/// (career, house, decorations, shop) stay none until the career is chosen.
/// </summary>
public sealed class SlotPersistentModel
{
    /// <summary>"slot_" followed by a number.</summary>
    public string? id = "";

    /// <summary>Server time of this slot's last save; offline earnings start here.</summary>
    public int timestamp;

    /// <summary>Game time of this character in seconds.</summary>
    public float elapsedTime;

    public CurrencySaveModel? currency;
    public HousePersistentModel? localHouse;
    public CustomizationPersistentModel? customization;
    public CustomizationInventoryPersistentModel? customizationInventory;
    public DecorationSystemPersistentModel? decoration;
    public StatisticsSaveModel? statistics;
    public ShopPersistentModel? shopPersistentModel;

    /// <summary>None until a career is chosen.</summary>
    public CareerPersistentModel? career;

    public PartySystemPersistentModel? partySystemPersistentModel = new();
    public Dictionary<string, QuestDynamicModel>? quests = new();
    public DailyPrizesPersistentModel? dailyPrizes = new();
    public bool robotAvailable;
    public bool mentorAvailable;

    /// <summary>The production summary offline earnings read.</summary>
    public SummaryPersistentModel? simulatorModel = new();

    public string? lastHouseCTA;
    public bool houseCTA;
    public bool decorationCTA;
    public bool customizationCTA;
    public bool characterCTA;
    public string? lastGachaOfferShown;

    /// <summary>A career record with a non-empty area: only then is the slot written.</summary>
    [JsonIgnore]
    public bool HasCareer => career is { areaId.Length: > 0 };
}
