/*
 * Holds the game's own definition tables on top of those the template's base class brings.
 * Json.NET fills each table through the member name on its property, the Get methods hand the same
 * tables out under a read-only type, and a few lookups by id answer null for a missing row. The
 * tuning row works differently: its values are static, so KeepClassWideState supplies the action
 * that restores them. A new table needs both its property and its line in Clear to follow the same
 * cycle as the others.
 */
using System;
using System.Collections.Generic;
using Dwellara.Data.Entities;
using Dwellara.Data.Models;
using Dwellara.Data.Quests;
using Dwellara.Shared.Rules.Buildings;
using Dwellara.Shared.Rules.Resources;
using Dwellara.Template.Arenas;
using Newtonsoft.Json;

namespace Dwellara.Game.GameData;

/// <summary>
/// The game's definition tables beside the generic ones, each filled from the game-data member of its key, rows keyed
/// by id in document order. A table the document lacks stays empty; the accessors add no checks.
/// </summary>
public class DwellaraGameStaticModel : GameStaticModel<InAppStaticModel, InGameStaticModel, ResourceStaticModel,
    CharacterStaticModel, LevelingStaticModel, ItemStaticModel, BuildingStaticModel, InventoryStaticModel,
    DwellaraConfigurationModel, GachaSpinStaticModel, BundleModel, ArenaStaticModel, QuestStaticModel,
    QuestGroupStaticModel>
{
    /// <summary>
    /// These tables have no setter, so the JSON reader adds rows to the existing dictionary instead
    /// of replacing it. The instance stays the same for the life of the model, and a reference
    /// taken once also sees rows loaded later.
    /// </summary>
    [JsonProperty("tiers")] public OrderedDictionary<string, TierStaticModel> tiers { get; } = new();
    [JsonProperty("researches")] public OrderedDictionary<string, ResearchStaticModel> researches { get; } = new();
    [JsonProperty("jobs")] public OrderedDictionary<string, JobStaticModel> jobs { get; } = new();
    /// <summary>
    /// The document's name and the property's name differ here, as they do for several tables
    /// below. The attribute's text is what matches the document, so changing it cuts the table off
    /// from its rows, while renaming the property affects only the code that uses it.
    /// </summary>
    [JsonProperty("customizables")] public OrderedDictionary<string, CustomPartStaticModel> customParts { get; } = new();
    [JsonProperty("customColors")] public OrderedDictionary<string, CustomColorStaticModel> customColors { get; } = new();
    [JsonProperty("houses")] public OrderedDictionary<string, HouseStaticModel> houses { get; } = new();
    /// <summary>
    /// The row keys double as text keys: GameTextKeys lists each of them in sheet "DECORATIONS",
    /// and does the same with the keys of decorationSets.
    /// </summary>
    [JsonProperty("decorations")] public OrderedDictionary<string, DecorationStaticModel> decorations { get; } = new();
    [JsonProperty("decorationSets")] public OrderedDictionary<string, DecorationSetStaticModel> decorationSets { get; } = new();
    [JsonProperty("uniforms")] public OrderedDictionary<string, JobUniformStaticModel> uniforms { get; } = new();
    [JsonProperty("mentors")] public OrderedDictionary<string, MentorUniformStaticModel> mentors { get; } = new();
    [JsonProperty("shops")] public OrderedDictionary<string, ShopStaticModel> shops { get; } = new();
    [JsonProperty("status")] public OrderedDictionary<string, StatusStaticModel> statusDictionary { get; } = new();
    [JsonProperty("careerAreas")] public OrderedDictionary<string, CareerAreaStaticModel> carrerAreas { get; } = new();
    [JsonProperty("videoCurrency")] public OrderedDictionary<string, VideoCurrencyStaticModel> videoCurrencyStaticModels { get; } = new();
    [JsonProperty("boxGachas")] public OrderedDictionary<string, BoxGachaStaticModel> boxGachaStaticModels { get; } = new();
    [JsonProperty("gachaOffers")] public OrderedDictionary<string, GachaOfferStaticModel> gachaOfferStaticModels { get; } = new();
    [JsonProperty("stylishOffers")] public OrderedDictionary<string, StylishOfferStaticModel> stylishOfferStaticModels { get; } = new();
    [JsonProperty("outfits")] public OrderedDictionary<string, OutfitStaticModel> outfitStaticModels { get; } = new();
    [JsonProperty("partySystems")] public OrderedDictionary<string, PartySystemStaticModel> partySystemStaticModels { get; } = new();
    [JsonProperty("partyLists")] public OrderedDictionary<string, PartyListStaticModel> partyListStaticModels { get; } = new();
    [JsonProperty("parties")] public OrderedDictionary<string, PartyStaticModel> partyStaticModels { get; } = new();
    /// <summary>
    /// Keyed by career area id, while dailyPrizes below is keyed by the prize row's own id.
    /// GetDailyPrizesForJob reads this table and GetDailyPrize the other, so the two kinds of id
    /// are not interchangeable.
    /// </summary>
    [JsonProperty("dailyPrizesList")] public OrderedDictionary<string, DwellaraDailyPrizeStaticList> dailyPrizesLists { get; } = new();
    [JsonProperty("dailyPrizes")] public OrderedDictionary<string, DwellaraDailyStaticPrizeModel> dailyPrizes { get; } = new();

    /// <summary>
    /// These accessors return the live table, not a copy. A caller that keeps the result finds it
    /// empty after Clear, and one that is still looping over its rows when Clear runs gets an
    /// InvalidOperationException at its next step.
    /// </summary>
    public IReadOnlyDictionary<string, TierStaticModel> GetTiers() => tiers;
    public IReadOnlyDictionary<string, ResearchStaticModel> GetResearches() => researches;
    public IReadOnlyDictionary<string, JobStaticModel> GetJobs() => jobs;
    public IReadOnlyDictionary<string, CustomPartStaticModel> GetCustomParts() => customParts;
    public IReadOnlyDictionary<string, CustomColorStaticModel> GetCustomColors() => customColors;
    public IReadOnlyDictionary<string, HouseStaticModel> GetHouses() => houses;
    public IReadOnlyDictionary<string, DecorationStaticModel> GetDecorations() => decorations;
    public IReadOnlyDictionary<string, DecorationSetStaticModel> GetDecorationSets() => decorationSets;
    public IReadOnlyDictionary<string, JobUniformStaticModel> GetUniforms() => uniforms;
    public IReadOnlyDictionary<string, MentorUniformStaticModel> GetMentors() => mentors;
    public IReadOnlyDictionary<string, ShopStaticModel> GetShops() => shops;
    public IReadOnlyDictionary<string, StatusStaticModel> GetStatusDictionary() => statusDictionary;
    public IReadOnlyDictionary<string, CareerAreaStaticModel> GetCareerAreas() => carrerAreas;
    public IReadOnlyDictionary<string, BoxGachaStaticModel> GetBoxGachaStaticModels() => boxGachaStaticModels;
    public IReadOnlyDictionary<string, GachaOfferStaticModel> GetGachaOfferStaticModels() => gachaOfferStaticModels;
    public IReadOnlyDictionary<string, StylishOfferStaticModel> GetStylishOfferStaticModels() => stylishOfferStaticModels;
    public IReadOnlyDictionary<string, OutfitStaticModel> GetOutfitStaticModels() => outfitStaticModels;
    public IReadOnlyDictionary<string, PartySystemStaticModel> GetPartySystemStaticModels() => partySystemStaticModels;
    public IReadOnlyDictionary<string, PartyListStaticModel> GetPartyListStaticModels() => partyListStaticModels;
    public IReadOnlyDictionary<string, PartyStaticModel> GetPartyStaticModels() => partyStaticModels;
    /// <summary>
    /// The video currency and daily prize tables have no accessor of this kind; the methods below
    /// look up single rows in them by id.
    /// </summary>
    public IReadOnlyDictionary<string, DwellaraDailyPrizeStaticList> GetDailyPrizesLists() => dailyPrizesLists;

    /// <summary>The VIP visitor row of that id; null when absent.</summary>
    public VideoCurrencyStaticModel? GetVideoCurrencyStaticModel(string id) =>
        id is not null && videoCurrencyStaticModels.TryGetValue(id, out var row) ? row : null;

    /// <summary>The daily-prize list of that career area; null (not an empty list) when the area has none.</summary>
    public DwellaraDailyPrizeStaticList? GetDailyPrizesForJob(string areaId) =>
        areaId is not null && dailyPrizesLists.TryGetValue(areaId, out var list) ? list : null;

    /// <summary>The daily-prize row of that id; null when absent.</summary>
    public DwellaraDailyStaticPrizeModel? GetDailyPrize(string id) =>
        id is not null && dailyPrizes.TryGetValue(id, out var row) ? row : null;

    /// <summary>The configuration row as the game's own type; null when the document has none.</summary>
    public DwellaraConfigurationModel? GetDwellaraConfiguration() =>
        config.TryGetValue(ConfigurationId, out var row) ? row : null;

    // The tuning row fills class-wide values while the text is tried, so a refused text puts them back.
    protected override Action? KeepClassWideState() => DwellaraConfigurationModel.Capture();

    /// <summary>
    /// Empties the tables in place, so references handed out earlier still point at the tables in
    /// use. A table left out here would keep its old rows: after reading rows a and b, then
    /// clearing and reading a document with only b, it would still list a.
    /// </summary>
    public override void Clear()
    {
        // The template's tables belong to the base class, so its own Clear has to run as well; the
        // lines after it cover just the tables declared in this class.
        base.Clear();
        tiers.Clear();
        researches.Clear();
        jobs.Clear();
        customParts.Clear();
        customColors.Clear();
        houses.Clear();
        decorations.Clear();
        decorationSets.Clear();
        uniforms.Clear();
        mentors.Clear();
        shops.Clear();
        statusDictionary.Clear();
        carrerAreas.Clear();
        videoCurrencyStaticModels.Clear();
        boxGachaStaticModels.Clear();
        gachaOfferStaticModels.Clear();
        stylishOfferStaticModels.Clear();
        outfitStaticModels.Clear();
        partySystemStaticModels.Clear();
        partyListStaticModels.Clear();
        partyStaticModels.Clear();
        dailyPrizesLists.Clear();
        // The static tuning values of DwellaraConfigurationModel are not rows of these tables, and
        // none of the lines above that clear a table touches them; ResetToDefaults is what puts
        // them back.
        dailyPrizes.Clear();
    }
}
