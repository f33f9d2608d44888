/*
 * Reads the shipped document twice, as raw JSON and through the real model, then checks that the
 * two agree and that the content keeps the rules the game relies on. The constructor runs for each
 * test, so every test starts with a freshly filled model and the shipped tuning values in the
 * static fields, which Dispose resets. The first tests compare tables, references and fixed ids,
 * the middle ones check areas, shop, looks, tuning and texts, and the last ones estimate playing
 * time from pay and prices. A change of content alone can therefore fail here.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Dwellara.Engine.Localisation;
using Dwellara.Game.GameData;
using Dwellara.Shared.GameData;
using Dwellara.Tests.Data;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Dwellara.Tests.Game.GameData;

/// <summary>The shipped game-data document, read through the real model, holds together and plays as tuned.</summary>
[Collection(ConfigurationCollection.Name)]
public sealed class ShippedGameDataTests : IDisposable
{
    private readonly ModelServices _s = new();
    /// <summary>
    /// The untyped side of the comparison: it supplies the expected row names and goes to the
    /// reference check without passing through the model.
    /// </summary>
    private readonly JObject _gameData;
    private readonly DwellaraGameStaticModel _model;

    public ShippedGameDataTests()
    {
        // Must come before Set, so that a key missing from the shipped row shows its default and
        // not a value left by another test.
        DwellaraConfigurationModel.ResetToDefaults();
        var text = File.ReadAllText(ShippedContent.GameDataPath);
        _gameData = (JObject)JObject.Parse(text)["gameData"]!;
        _model = new DwellaraGameStaticModel();
        _model.Construct(_s.Json, _s.Signer, _s.Analytics, _s.Preferences, _s.BuiltIn, _s.Log);
        // Arguments are evaluated from left to right, so the joined log already holds what Set
        // wrote about a refusal.
        Assert.True(_model.Set(new LoginCallTarget(_model, _s.Dynamic()), text), string.Join("\n", _s.Log.Lines));
    }

    public void Dispose() => DwellaraConfigurationModel.ResetToDefaults();

    [Fact]
    public void EveryTable_IsReadWholeIntoTheModel()
    {
        // Ties each document key to the ids the model exposes. The loop below walks this map and
        // not the document, so a new table is checked only once it has an entry here.
        var tables = new Dictionary<string, IEnumerable<string>>
        {
            ["careerAreas"] = _model.GetCareerAreas().Keys, ["tiers"] = _model.GetTiers().Keys, ["jobs"] = _model.GetJobs().Keys,
            ["researches"] = _model.GetResearches().Keys, ["uniforms"] = _model.GetUniforms().Keys, ["mentors"] = _model.GetMentors().Keys,
            ["houses"] = _model.GetHouses().Keys, ["decorationSets"] = _model.GetDecorationSets().Keys,
            ["decorations"] = _model.GetDecorations().Keys, ["shops"] = _model.GetShops().Keys,
            ["customizables"] = _model.GetCustomParts().Keys, ["customColors"] = _model.GetCustomColors().Keys,
            ["status"] = _model.GetStatusDictionary().Keys, ["videoCurrency"] = _model.videoCurrencyStaticModels.Keys,
            ["boxGachas"] = _model.GetBoxGachaStaticModels().Keys, ["gachaOffers"] = _model.GetGachaOfferStaticModels().Keys,
            ["stylishOffers"] = _model.GetStylishOfferStaticModels().Keys, ["outfits"] = _model.GetOutfitStaticModels().Keys,
            ["partySystems"] = _model.GetPartySystemStaticModels().Keys, ["partyLists"] = _model.GetPartyListStaticModels().Keys,
            ["parties"] = _model.GetPartyStaticModels().Keys, ["dailyPrizesList"] = _model.GetDailyPrizesLists().Keys,
            ["dailyPrizes"] = _model.dailyPrizes.Keys, ["questGroups"] = _model.QuestGroups, ["quests"] = _model.Quests,
            ["inApps"] = _model.InApps, ["inGames"] = _model.InGames, ["resources"] = _model.Resources,
        };

        foreach (var (table, ids) in tables)
        {
            var expected = ((JObject)_gameData[table]!).Properties().Select(p => p.Name).ToList();
            // Two empty lists would compare equal below, so an empty table has to be caught first.
            Assert.True(expected.Count > 0, table + " is empty");
            // Compares order as well as content: the model must keep the rows as the document
            // lists them.
            Assert.Equal(expected, ids.ToList());
        }
        Assert.Empty(_s.Analytics.Sent);
    }

    [Fact]
    public void EveryReference_NamesAnExistingRow()
    {
        var faults = GameDataReferences.Check(_gameData);

        // Joins all the faults into the message, so one run shows everything there is to mend in
        // the content.
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void TheFixedIds_Exist()
    {
        Assert.NotNull(_model.GetDwellaraConfiguration());
        Assert.True(_model.GetStatusDictionary().ContainsKey(StatusStaticModel.DefaultId));
        Assert.True(_model.GetPartySystemStaticModels().ContainsKey(PartySystemStaticModel.DefaultId));
        Assert.True(_model.GetPartyStaticModels().ContainsKey(PartyStaticModel.FirstPartyId));
        Assert.True(_model.GetShops().ContainsKey(ShopStaticModel.DefaultId));
        Assert.NotNull(_model.GetVideoCurrencyStaticModel(VideoCurrencyStaticModel.DefaultId));
        Assert.Equal(BoxGachaStaticModel.GemsCurrency, _model.GetPremiumResourceId());
        Assert.Contains("time", _model.Resources);
        foreach (var product in new[] { "dwellara_rob", "dwellara_ment", "dwellara_no_ads", "dwellara_combo", "dwellara_super_combo" })
            Assert.Contains(product, _model.InApps);
        // At least one in-app product of category 0 must have gems as its resource1.
        Assert.Contains(_model.inApps.Values, i => i!.category_id == 0 && i.resource1 == "gems");
        foreach (var (area, row) in _model.GetCareerAreas())
        {
            // Daily prizes and quest groups are looked up by the area's id, while a party list
            // points to its area through a field.
            Assert.NotNull(_model.GetDailyPrizesForJob(area));
            Assert.NotNull(_model.GetQuestGroup(area));
            Assert.Contains(_model.GetPartyListStaticModels().Values, l => l.area == area);
            // These rows are keyed by the position of a house in its area, not by the house's id.
            // An area with four houses needs the prefix followed by 0, 1, 2 and 3, and areas share
            // the rows.
            for (var house = 0; house < row.houses!.Count; house++)
                Assert.NotNull(_model.GetVideoCurrencyStaticModel(VideoCurrencyStaticModel.HouseIdPrefix + house));
        }
    }

    [Fact]
    public void EveryArea_HasSixTiersOrMore_WithAJobOfRisingPayAUniformAndFourHouses()
    {
        Assert.True(_model.GetCareerAreas().Count >= 3);
        foreach (var (area, row) in _model.GetCareerAreas())
        {
            var tiers = _model.GetTiers().Values.Where(t => t.areaId == area).OrderBy(t => t.tier).ToList();
            Assert.True(tiers.Count >= 6, area);
            // Tiers must be numbered from 0 without gaps or repeats: six of them have to be 0 to
            // 5.
            Assert.Equal(Enumerable.Range(0, tiers.Count), tiers.Select(t => t.tier));
            var pay = tiers.Select(t => _model.GetJobs()[t.job!].baseSalary).ToList();
            // Pairs each salary with the next one, so six tiers give five comparisons; equal pay
            // in neighbouring tiers fails too.
            Assert.True(pay.Zip(pay.Skip(1)).All(p => p.Second > p.First), area + ": pay must rise with the tier");
            Assert.All(tiers, t => Assert.True(_model.GetUniforms().ContainsKey(_model.GetJobs()[t.job!].uniform!)));
            Assert.True(row.houses!.Count >= 4, area);
            var houses = row.houses.Select(h => _model.GetHouses()[h]).ToList();
            Assert.Equal(0, houses[0].levelRequired);
            // Follows the order in which the area lists its houses. Price and required level must
            // both rise strictly, starting from a first house that is open at level 0.
            Assert.True(houses.Zip(houses.Skip(1)).All(h => h.Second.price > h.First.price && h.Second.levelRequired > h.First.levelRequired), area);
            Assert.True(_model.GetMentors().ContainsKey(row.mentorId!));
            // Gathers what the area's researches improve. Each of the four effect words below must
            // come from at least one research of that same area.
            var effects = _model.GetResearches().Values.Where(r => r.areaId == area).Select(r => r.statToImprove).ToHashSet();
            foreach (var word in new[] { ResearchStaticModel.GetDecoration, ResearchStaticModel.GetCustomization,
                         ResearchStaticModel.HouseUnlocked, ResearchStaticModel.GlobalCharactersUnlocked })
                Assert.Contains(word, effects);
        }
    }

    [Fact]
    public void RequiredLevels_StayWithinTheStatusCurve()
    {
        var status = _model.GetStatusDictionary()[StatusStaticModel.DefaultId];

        // The points for a level are read at index level - 1, so a list at least max_level long
        // covers every level that the two checks below allow.
        Assert.True(status.points_per_level!.Length >= status.max_level);
        Assert.All(_model.GetHouses().Values, h => Assert.InRange(h.levelRequired, 0, status.max_level));
        Assert.All(_model.GetTiers().Values, t => Assert.InRange(t.requiredStatus, 0, status.max_level));
    }

    [Fact]
    public void TheShop_StocksEnoughDecorations_AcrossSetsAndFilters()
    {
        var decorations = _model.GetDecorations().Values.ToList();

        Assert.True(decorations.Count >= 60);
        // Compares totals only: three areas need six sets, however these are spread over the
        // areas.
        Assert.True(_model.GetDecorationSets().Count >= 2 * _model.GetCareerAreas().Count);
        // Walks the enum itself, so a newly added filter type needs a visible decoration before
        // this passes.
        foreach (var filter in Enum.GetValues<DecorationStaticModel.eFilterType>())
            Assert.Contains(decorations, d => d.filterTypes!.Contains(filter) && d.visibleInShop);
        // The promotion estimate sorts by price divided by status points, so points of zero would
        // break that measure.
        Assert.All(decorations.Where(d => d.visibleInShop), d => Assert.True(d.price > 0 && d.statusPoints > 0, d.id));
        Assert.Contains(decorations, d => d.gemPrice > 0);
    }

    [Fact]
    public void TheStartingLook_IsOwnedAtStart_AndThereIsMoreToWear()
    {
        var parts = _model.GetCustomParts();
        foreach (var id in new[] { "HEAD_DEFAULT", "EARS_DEFAULT", "MOUTH_DEFAULT", "EYES_DEFAULT", "FACE_MARK_DEFAULT", "TORSO_1",
                     "HANDS_DEFAULT", "LEGS_1", "FEET_1", "HAIR_DEFAULT", "PROP_DEFAULT", "TORSO_DEFAULT", "LEGS_DEFAULT", "FEET_DEFAULT" })
            Assert.True(parts.TryGetValue(id, out var part) && part.givenAtStart, id);
        Assert.Equal("FACE", parts["PROP_DEFAULT"].placementId);

        foreach (var colorPart in Enum.GetValues<CustomPartStaticModel.eCustomColorPart>())
        {
            var colours = _model.GetCustomColors().Values.Where(c => c.colorPart == colorPart).ToList();
            Assert.True(colours.Count >= 3, colorPart.ToString());
            // Every colour part needs its texture 0 among the colours owned from the start.
            Assert.Contains(colours, c => c.textureIndex == 0 && c.givenAtStart);
        }
        // Counts only parts that are still to be had: those on show in the shop and not given at
        // the start.
        foreach (var type in new[] { CustomPartStaticModel.eType.TORSO, CustomPartStaticModel.eType.LEGS, CustomPartStaticModel.eType.FEET,
                     CustomPartStaticModel.eType.HAIR, CustomPartStaticModel.eType.PROP })
            Assert.True(parts.Values.Count(p => p.type == type && p.visibleInShop && !p.givenAtStart) >= 3, type.ToString());
    }

    [Fact]
    public void TheTuningRow_SetsEveryVideoValue()
    {
        // The constructor resets the values first, so a videoPowerUp or videoBaseAmount missing
        // from the shipped row would show its default of 0 and fail.
        Assert.True(DwellaraConfigurationModel.videoPowerUp > 1);
        Assert.True(DwellaraConfigurationModel.videoPowerUpDuration > 0);
        Assert.True(DwellaraConfigurationModel.maxVideoPowerUpDuration >= DwellaraConfigurationModel.videoPowerUpDuration);
        Assert.True(DwellaraConfigurationModel.videoWaitTime > 0);
        Assert.True(DwellaraConfigurationModel.videoBaseAmount > 0);
        Assert.True(DwellaraConfigurationModel.videoStepAmount > 0);
        Assert.True(DwellaraConfigurationModel.videoMaxSteps > 0);
        // A default exists for this value, so the check guards against a zero or negative entry;
        // the pay estimate divides by it.
        Assert.True(DwellaraConfigurationModel.secondsPerDay > 0);
    }

    [Fact]
    public void EveryKeyTheGameLooksUp_HasAnEnglishText()
    {
        var localization = Localization.LoadFolder(Path.Combine(ShippedContent.Folder, "localization"), _s.Log, developmentBuild: true, "EN");

        // The keys are derived from the loaded rows, so new content is covered without a change
        // here. An empty text counts as missing, and all gaps are collected before the test fails.
        var missing = GameTextKeys.For(_model).Where(k => localization.Get(k.Key, k.Sheet).Length == 0).ToList();

        Assert.True(missing.Count == 0, string.Join("\n", missing.Select(k => k.Sheet + ": " + k.Key)));
    }

    [Fact]
    public void EveryDecoration_HasOneNameInTheShopAndInStorage_AndEverySetADescription()
    {
        var localization = Localization.LoadFolder(Path.Combine(ShippedContent.Folder, "localization"), _s.Log, developmentBuild: true, "EN");

        foreach (var id in _model.GetDecorations().Keys)
        {
            var shop = localization.Get(id, DecorationStaticModel.TextSheet);
            Assert.Equal(shop, Dwellara.Screens.RoomEditor.DecorationEditorButtonWidget.DisplayName(id, localization));
            // The name made without the localisation must differ from the shop's text, which shows
            // that the text is more than that stand-alone form of the id.
            Assert.NotEqual(Dwellara.Screens.RoomEditor.DecorationEditorButtonWidget.DisplayName(id), shop);
        }
        foreach (var set in _model.GetDecorationSets().Keys)
            Assert.NotEqual("", localization.Get(GameTextKeys.DecorationSetDescription(set), DecorationStaticModel.TextSheet));
    }

    // Pay per real minute of a tier's job, before bonuses: one in-game hour is a 24th of a day.
    private double PayPerMinute(TierStaticModel tier) =>
        _model.GetJobs()[tier.job!].baseSalary * 60 / (DwellaraConfigurationModel.secondsPerDay / 24);

    /// <summary>
    /// Adds up the cheapest skills and decorations that meet the second tier's demands, takes off
    /// the starting money and divides by the first tier's pay, for each area in turn.
    /// </summary>
    [Fact]
    public void TheFirstPromotion_TakesAFewMinutesOfPlay()
    {
        var points = _model.GetStatusDictionary()[StatusStaticModel.DefaultId].points_per_level!;
        foreach (var (area, row) in _model.GetCareerAreas())
        {
            var tiers = _model.GetTiers().Values.Where(t => t.areaId == area).OrderBy(t => t.tier).ToList();
            var next = tiers[1];
            // The estimate prices only skills and decorations, so a demand for popularity would be
            // effort it leaves out.
            Assert.Equal(0, next.requiredPopularity);

            // The cheapest skill levels of the first tier that make up the upgrades asked for.
            var levels = new List<double>();
            // Lists the price of every level of every skill. A skill with initial price 100,
            // factor 0.5 and three levels adds 100, 150 and 225.
            foreach (var skill in tiers[0].researches!.Select(id => _model.GetResearches()[id]))
                for (var level = 0; level < skill.maxLevel; level++)
                    levels.Add(skill.initialPrice * Math.Pow(1 + skill.priceFactor, level));
            // Take returns fewer items without complaint when the list is short, which would make
            // the sum too low.
            Assert.True(levels.Count >= next.requiredUpgrades, area);
            // Picks across skills without regard to level order. As long as no price factor is
            // negative, a level never costs less than the ones below it, so the total is one a
            // player can really reach.
            var skills = levels.OrderBy(p => p).Take(next.requiredUpgrades).Sum();

            // Status points still missing after the starting decorations, bought at the best money per point.
            var start = JObject.Parse(row.decorations!)["decorations"]!.Children<JProperty>()
                .Where(d => (string?)d.Value["roomId"] != GameDataReferences.StorageRoomId)
                .Sum(d => _model.GetDecorations()[(string)d.Value["staticId"]!].statusPoints);
            // Entry 0 of the curve belongs to level 1, so a required status of 0 would index
            // before the list and throw. A threshold of 30 with 12 points already placed leaves
            // 18; a surplus counts as 0.
            var needed = Math.Max(0, points[next.requiredStatus - 1] - start);
            // Keeps to what a new player can buy with money alone: visible, usable in the first
            // house and without a gem price.
            var shop = _model.GetDecorations().Values.Where(d => d.visibleInShop && d.requiredHouseIndex == 0 && d.gemPrice == 0)
                .OrderBy(d => d.price / d.statusPoints).ToList();
            double decorations = 0;
            foreach (var d in shop)
            {
                // Tested before each purchase, so nothing is bought if the starting decorations
                // already suffice. Each item is bought at most once, and the last one is paid in
                // full even if it brings more points than needed.
                if (needed <= 0)
                    break;
                decorations += d.price;
                needed -= d.statusPoints;
            }
            Assert.True(needed <= 0, area + ": the first tier's status is out of reach");

            // With a day of 30 seconds an in-game hour lasts 1.25 seconds, so a salary of 3 would
            // bring 144 per minute. If the starting money covers everything the result is 0, which
            // the lower bound below rejects as too easy.
            var minutes = Math.Max(0, skills + decorations - DwellaraConfigurationModel.initialMoney) / PayPerMinute(tiers[0]);
            Assert.InRange(minutes, 1, 8);
        }
    }

    [Fact]
    public void TheSecondHouse_TakesAboutASession()
    {
        foreach (var (area, row) in _model.GetCareerAreas())
        {
            var tiers = _model.GetTiers().Values.Where(t => t.areaId == area).OrderBy(t => t.tier).ToList();
            var house = _model.GetHouses()[row.houses![1]];
            // By the time the second house's status is reached, a player works about the third tier.
            var minutes = house.price / PayPerMinute(tiers[2]);
            Assert.InRange(minutes, 10, 60);
        }
    }
}
