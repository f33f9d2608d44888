/*
 * Pins down how the slot system creates, changes, fills and saves character slots. The usual path
 * is Load, which provides the document, then LoadCurrentSlot, which exposes the current slot's
 * models, then SelectCareer, and only then a Save that writes. SlotSystemFixture supplies the game
 * data, a clock the tests move by hand, the save file and a remote that records what is sent until
 * a test answers it. The first class works on small made-up game data, while the second repeats
 * the start and the career choice on the shipped data. Both change or reset static configuration,
 * so they sit in one collection, which xUnit does not run in parallel with itself.
 */
using System;
using System.IO;
using System.Linq;
using Dwellara.Data.Save;
using Dwellara.Game.GameData;
using Dwellara.Game.Save;
using Dwellara.Tests.Game.GameData;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Dwellara.Tests.Game.Save;

/// <summary>New slots, slot change, the career choice and when the document is written.</summary>
[Collection(ConfigurationCollection.Name)]
public sealed class SlotSystemTests : IDisposable
{
    private readonly SlotSystemFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>A first start: no file and no server save.</summary>
    private SlotSystem FirstStart()
    {
        // The remote is given no answer here: with neither copy present, Load makes a new document
        // within the call. LoadCurrentSlot has to follow, since it is what the tests rely on to
        // fill SlotModel and SlotPersistentModel.
        _f.Slots.Load();
        _f.Slots.LoadCurrentSlot();
        return _f.Slots;
    }

    [Fact]
    public void FirstStart_HasOneCurrentSlotWithTheStartingMoneyLookAndInventory_AndNoCareer()
    {
        var slots = FirstStart();

        var document = slots.GeneralPersistentModel!;
        Assert.Equal(new[] { "slot_0" }, document.slots.Keys);
        Assert.Equal("slot_0", document.currentSlot);
        Assert.True(document.gameTimeAnalyticsValid);
        Assert.Equal(1.25f, document.registerVersion);
        // The document's timestamp stays 0 until a save stamps it with the clock.
        Assert.Equal((0, ""), (document.timestamp, document.test_1_1_offers));

        var slot = slots.SlotPersistentModel!;
        // The current slot is the very object held in the document, not a copy, so a change made
        // through SlotPersistentModel is part of the next save.
        Assert.Same(document.slots["slot_0"], slot);
        Assert.Equal(("slot_0", 0), (slots.SlotModel.id, slots.SlotModel.timestamp));
        // The starting money also counts as accumulated and lifetime money, so all three begin at
        // 100, while pending money begins at 0.
        Assert.Equal((100d, 0d, 100d, 100d), (slot.currency!.money, slot.currency.moneyPending, slot.currency.accumulatedMoney, slot.currency.lifetimeMoney));
        // Pairs are compared as text in sequence, so the order of the body parts is checked as
        // well as their values. The look does not come from the inventory: LEGS_1 is worn here,
        // yet the inventory below holds only the parts that the game data gives at start.
        Assert.Equal(
            new[]
            {
                "HEAD=HEAD_DEFAULT", "EARS=EARS_DEFAULT", "MOUTH=MOUTH_DEFAULT", "EYES=EYES_DEFAULT", "FACE_MARK=FACE_MARK_DEFAULT",
                "TORSO=TORSO_1", "HANDS=HANDS_DEFAULT", "LEGS=LEGS_1", "FEET=FEET_1", "HAIR=HAIR_DEFAULT", "FACE=PROP_DEFAULT",
            },
            slot.customization!.equippedCustomizables.Select(p => p.Key + "=" + p.Value));
        Assert.Equal((0, 0, 0), (slot.customization.skinColorIndex, slot.customization.hairColorIndex, slot.customization.eyeColorIndex));
        // The rows given at start, in the game data's order.
        Assert.Equal(new[] { "HAIR_DEFAULT", "TORSO_1" }, slot.customizationInventory!.customParts);
        Assert.Equal(new[] { "SKIN_0" }, slot.customizationInventory.customColors);

        // House, decoration and shop depend on the career area, so they stay null until
        // SelectCareer fills them. Party, quest, prize and simulator data exist from the
        // beginning.
        Assert.False(slot.HasCareer);
        Assert.Null(slot.career);
        Assert.Null(slot.localHouse);
        Assert.Null(slot.decoration);
        Assert.Null(slot.shopPersistentModel);
        Assert.Null(slot.statistics);
        Assert.Equal((0, 0, 0f), (slot.partySystemPersistentModel!.level, slot.partySystemPersistentModel.attendedParties, slot.partySystemPersistentModel.popularityBase));
        Assert.Empty(slot.quests!);
        Assert.Equal((-1, 0), (slot.dailyPrizes!.LastDayClaimedTimestamp, slot.dailyPrizes.PrizesClaimedCount));
        Assert.Equal(0d, slot.simulatorModel!.jobProductionWithNoVideo);
        Assert.False(slot.robotAvailable || slot.mentorAvailable || slot.houseCTA || slot.decorationCTA || slot.customizationCTA || slot.characterCTA);
    }

    [Fact]
    public void NewSlot_TakesTheStartingMoneyOfTheGameData()
    {
        // The amount is read when the slot is created, which happens inside FirstStart, so it has
        // to be set before that call.
        DwellaraConfigurationModel.initialMoney = 2_500.5;

        var slot = FirstStart().SlotPersistentModel!;

        Assert.Equal((2_500.5, 2_500.5, 2_500.5), (slot.currency!.money, slot.currency.accumulatedMoney, slot.currency.lifetimeMoney));
    }

    [Fact]
    public void Save_BeforeTheCareerIsChosen_WritesNothing_AndTheChoiceMakesTheFirstWrite()
    {
        var slots = FirstStart();
        // Neither a plain nor a forced save gets through without a career; forcing lifts the
        // server delay, not this condition.
        slots.Save(false);
        slots.Save(true);

        Assert.False(File.Exists(_f.SavePath));
        Assert.Empty(_f.Remote.Sent);

        // Choosing a career only makes the slot worth writing. The file and the server copy come
        // from the Save that follows.
        slots.SelectCareer("OFFICE");
        slots.Save(false);

        var saved = _f.ReadLocalFile();
        // The clock stands still during the test, so the document and its current slot carry the
        // same timestamp.
        Assert.Equal(_f.Clock.Now, saved.timestamp);
        Assert.Equal(_f.Clock.Now, saved.slots["slot_0"].timestamp);
        Assert.Equal("OFFICE", saved.slots["slot_0"].career!.areaId);
        // No server save has been made yet, so the first one goes out at once, with the same text.
        var sent = Assert.Single(_f.Remote.Sent);
        Assert.Equal("Save.bytes", sent.DataName);
        // The file holds encoded bytes while the remote receives plain text, so the file is
        // decoded before the two are compared.
        Assert.Equal(_f.Encoder.DecodeData(File.ReadAllBytes(_f.SavePath)), sent.Content);
    }

    [Fact]
    public void Save_ACareerWhoseAreaIsEmpty_WritesNothing()
    {
        var slots = FirstStart();
        // The career is set by hand, without SelectCareer, to show that a career object alone is
        // not enough: the save condition also looks at its area id.
        slots.SlotPersistentModel!.career = new CareerPersistentModel { areaId = "" };

        slots.Save(false);

        Assert.False(File.Exists(_f.SavePath));
    }

    [Fact]
    public void Save_WithinTheServerDelay_WritesTheFileOnly_AndForcingSendsItToo()
    {
        var slots = FirstStart();
        slots.SelectCareer("OFFICE");
        slots.Save(false);
        // Answers the pending server save, so the next Save is measured against a server save that
        // succeeded.
        _f.Remote.Succeed();

        // Moves the clock by exactly the delay. The save below still goes to the file only, so the
        // boundary belongs to the waiting time and the server is due only after more than
        // minSaveDelay.
        _f.Clock.Now += DwellaraConfigurationModel.minSaveDelay;
        slots.SlotPersistentModel!.elapsedTime = 42f;
        slots.Save(false);
        Assert.Equal(42f, _f.ReadLocalFile().slots["slot_0"].elapsedTime);
        Assert.Single(_f.Remote.Sent);

        // The clock has not moved since the previous save, so the second send is due to the force
        // flag alone.
        slots.Save(true);
        Assert.Equal(2, _f.Remote.Sent.Count);
    }

    [Fact]
    public void SavedDocument_NamesEveryFieldAsWritten_AndLoadsBackTheSame()
    {
        var slots = FirstStart();
        slots.SelectCareer("OFFICE");
        slots.Save(false);

        var text = _f.Encoder.DecodeData(File.ReadAllBytes(_f.SavePath));
        var root = JObject.Parse(text);
        // Names are compared in sequence, so renaming, adding or reordering a field of the saved
        // models fails here. The spelling matters because existing saves are read back by these
        // names.
        Assert.Equal(
            new[] { "timestamp", "slots", "currentSlot", "videoX2PersistentModel", "globalStats", "videoAdPersistentModel",
                "gameTimeAnalyticsValid", "registerVersion", "test_1_1_offers" },
            root.Properties().Select(p => p.Name));
        Assert.Equal(new[] { "AdsDisabled", "noAdsMode", "videosWatchedForNoAdsPopup" },
            ((JObject)root["videoAdPersistentModel"]!).Properties().Select(p => p.Name));
        var slot = (JObject)root["slots"]!["slot_0"]!;
        Assert.Equal(
            new[] { "id", "timestamp", "elapsedTime", "currency", "localHouse", "customization", "customizationInventory", "decoration",
                "statistics", "shopPersistentModel", "career", "partySystemPersistentModel", "quests", "dailyPrizes", "robotAvailable",
                "mentorAvailable", "simulatorModel", "lastHouseCTA", "houseCTA", "decorationCTA", "customizationCTA", "characterCTA",
                "lastGachaOfferShown" },
            slot.Properties().Select(p => p.Name));
        // An unset part is written as an explicit null instead of being left out, which keeps the
        // list of names above the same for every slot.
        Assert.Equal(JTokenType.Null, slot["statistics"]!.Type);
        // A position is stored as a plain object with three coordinates, without further vector
        // members.
        Assert.Equal(new JObject { ["x"] = 1.5, ["y"] = 0.0, ["z"] = -2.0 }, slot["decoration"]!["decorations"]!["SOFA_0"]!["position"]);

        // A second slot system reads the file from scratch. Serialising its document must give the
        // identical text, so loading neither drops a field nor changes a timestamp.
        var reloaded = _f.NewSlotSystem();
        reloaded.Load();
        reloaded.LoadCurrentSlot();
        Assert.Equal(text, _f.Json.SerializeObject(reloaded.GeneralPersistentModel));
    }

    [Fact]
    public void SelectCareer_GivesTheSlotTheAreasFirstHouseRoomsDecorationsAndTheFirstShop()
    {
        var slots = FirstStart();

        slots.SelectCareer("OFFICE");

        var slot = slots.SlotPersistentModel!;
        Assert.Equal(("OFFICE", 0), (slot.career!.areaId, slot.career.currentTierIndex));
        Assert.Empty(slot.career.unlockedTiers);
        Assert.Equal("HOUSE_OFFICE_0", slot.localHouse!.id);
        var room = Assert.Single(slot.localHouse.rooms);
        Assert.Equal(("LIVING", "LIVING", "FLOOR_1", "WALL_1"), (room.Key, room.Value.id, room.Value.floorId, room.Value.wallsId));
        // The room lists only the dynamic id SOFA_0. The decoration itself is held once in
        // slot.decoration, where staticId SOFA names its kind and roomId LIVING points back to the
        // room, so both sides have to change together.
        Assert.Equal(new[] { "SOFA_0" }, room.Value.decorationList);
        var sofa = Assert.Single(slot.decoration!.decorations).Value;
        Assert.Equal(("SOFA_0", "SOFA", "LIVING"), (sofa.dynamicId, sofa.staticId, sofa.roomId));
        Assert.Equal(new System.Numerics.Vector3(1.5f, 0f, -2f), sofa.position);
        Assert.Equal(90f, sofa.rotationEuler.Y);
        Assert.Equal(new[] { 0, 1 }, sofa.activeShadows);
        // The shop is assigned but not yet stocked: its population timestamp is 0 and it offers no
        // decorations.
        Assert.Equal(("SHOP_0", 0), (slot.shopPersistentModel!.staticId, slot.shopPersistentModel.populationTimestamp));
        Assert.Empty(slot.shopPersistentModel.decoration);
        Assert.Null(slot.shopPersistentModel.premiumDecoration);
    }

    [Fact]
    public void SelectCareer_OfAnAreaWithoutStartingRoomsOrDecorations_GivesEmptyOnes()
    {
        var slots = FirstStart();

        slots.SelectCareer("ART");

        // The area has a house but no rooms or decorations to start with, so the slot gets empty
        // collections; callers can loop over them without a null check.
        Assert.Equal("HOUSE_ART_0", slots.SlotPersistentModel!.localHouse!.id);
        Assert.Empty(slots.SlotPersistentModel.localHouse.rooms);
        Assert.Empty(slots.SlotPersistentModel.decoration!.decorations);
    }

    /// <summary>
    /// The three cases fail at different points: no such area, rooms text that is not JSON, and an
    /// area whose house list is empty.
    /// </summary>
    [Theory]
    [InlineData("UNKNOWN", typeof(ArgumentException))]
    [InlineData("BROKEN_ROOMS", typeof(FormatException))]
    [InlineData("NO_HOUSE", typeof(ArgumentException))]
    public void SelectCareer_ThatCannotBeMade_ThrowsAndLeavesTheSlotWithoutACareer(string areaId, Type error)
    {
        _f.AddArea("BROKEN_ROOMS", "HOUSE_B_0", "{ not json", null);
        _f.GameData.carrerAreas["NO_HOUSE"] = new CareerAreaStaticModel { id = "NO_HOUSE", houses = new() };
        var slots = FirstStart();

        // Assert.Throws accepts only the exact type, so a derived exception would fail the test.
        // The four nulls below show that a failed choice leaves no half-filled slot, which would
        // otherwise pass for a chosen career.
        Assert.Throws(error, () => slots.SelectCareer(areaId));

        var slot = slots.SlotPersistentModel!;
        Assert.Null(slot.career);
        Assert.Null(slot.localHouse);
        Assert.Null(slot.decoration);
        Assert.Null(slot.shopPersistentModel);
    }

    [Fact]
    public void Slots_CountIdsAndIndexesInCreationOrder_AndChangeOnlyWithinTheLimit()
    {
        // One place is available without any bonus and each unlocked character adds one, so a
        // count of 1 allows 1 + 1 = 2 slots.
        var unlocked = new UnlockedCharacters { Count = 1 };
        var slots = FirstStart();
        slots.SetBonusSystem(unlocked);
        Assert.Equal(0, slots.GetCurrentSlotIndex());

        // ChangeSlot creates a missing slot if a place is free and makes it the document's current
        // one. LoadCurrentSlot then brings its models into play.
        Assert.True(slots.ChangeSlot(slots.CreateNewSlotId()));
        slots.LoadCurrentSlot();
        Assert.Equal(("slot_1", 1), (slots.SlotModel.id, slots.GetCurrentSlotIndex()));
        Assert.Equal(100d, slots.SlotPersistentModel!.currency!.money);
        Assert.Null(slots.SlotPersistentModel.career);

        // Two slots and two unlocked places: the next id is slot_2, and changing to it is refused.
        Assert.Equal(2, slots.GetTotalSlotsUsed());
        Assert.Equal(2, slots.GetMaxSlotsAvailable());
        Assert.Equal("slot_2", slots.CreateNewSlotId());
        Assert.False(slots.CanCreateNewSlot());
        // A refusal returns false and touches nothing: the current slot stays slot_1 and no slot_2
        // is added to the document.
        Assert.False(slots.ChangeSlot("slot_2"));
        Assert.Equal("slot_1", slots.GeneralPersistentModel!.currentSlot);
        Assert.Equal(new[] { "slot_0", "slot_1" }, slots.GeneralPersistentModel.slots.Keys);

        // An existing slot is always reachable.
        Assert.True(slots.ChangeSlot("slot_0"));
        slots.LoadCurrentSlot();
        Assert.Equal(0, slots.GetCurrentSlotIndex());

        // More places than career areas: still no third character, as both areas are taken.
        unlocked.Count = 5;
        // Neither slot has chosen a career in this test, so an area counts as taken by the
        // existence of a slot, not by the career stored in it.
        Assert.False(slots.AreCareerAreasLeft());
        Assert.False(slots.CanCreateNewSlot());
        Assert.False(slots.ChangeSlot("slot_2"));
    }

    [Fact]
    public void SlotQueries_BeforeAnyDocument_CountNothing()
    {
        var slots = _f.Slots;

        // Ids follow the number of slots, and with no document that number is 0. The single place
        // is the one available before a bonus source is set.
        Assert.Equal("slot_0", slots.CreateNewSlotId());
        Assert.Equal(0, slots.GetTotalSlotsUsed());
        Assert.Equal(1, slots.GetMaxSlotsAvailable());
        Assert.Equal(-1, slots.GetCurrentSlotIndex());
        Assert.Equal(0f, slots.GetTimeElapsedOfAllCharacters());
        // The queries tolerate a missing document, but a change has nothing to act on and throws
        // instead of returning false.
        Assert.Throws<InvalidOperationException>(() => slots.ChangeSlot("slot_0"));
    }

    [Fact]
    public void TimeElapsedOfAllCharacters_AddsEverySlot()
    {
        var slots = FirstStart();
        // Without the extra place ChangeSlot would refuse slot_1, and the lookup of that slot
        // below would throw.
        slots.SetBonusSystem(new UnlockedCharacters { Count = 1 });
        slots.ChangeSlot("slot_1");
        slots.GeneralPersistentModel!.slots["slot_0"].elapsedTime = 120.5f;
        slots.GeneralPersistentModel.slots["slot_1"].elapsedTime = 30f;

        // 120.5 + 30 = 150.5. The sum goes over the document's slots, so slot_1 counts although
        // LoadCurrentSlot was never called for it.
        Assert.Equal(150.5f, slots.GetTimeElapsedOfAllCharacters());
    }

    [Fact]
    public void LoadCurrentSlot_OfADocumentThatLacksItsCurrentSlot_PlaysItsFirstSlot()
    {
        // The search text must match the serialised form exactly, without spaces, so that the
        // document ends up naming slot_7 while holding slot_0.
        var text = _f.Document("LOCAL", 500).Replace("\"currentSlot\":\"slot_0\"", "\"currentSlot\":\"slot_7\"", StringComparison.Ordinal);
        _f.WriteLocalDocument(text);
        _f.Slots.Load();

        _f.Slots.LoadCurrentSlot();

        Assert.Equal("slot_0", _f.Slots.SlotModel.id);
        // The fallback is also written into the document, so its current slot names one it really
        // holds from then on.
        Assert.Equal("slot_0", _f.Slots.GeneralPersistentModel!.currentSlot);
    }

    [Fact]
    public void Initialize_WithoutASavePassword_Refuses()
    {
        // The key is static and shared with the other tests, so it is kept here and put back in
        // the finally block even if the assertion fails.
        var key = DwellaraConfigurationModel.EncodeKey;
        DwellaraConfigurationModel.EncodeKey = "";
        try
        {
            Assert.Throws<InvalidOperationException>(() => _f.NewSlotSystem());
        }
        finally
        {
            DwellaraConfigurationModel.EncodeKey = key;
        }
    }

    [Fact]
    public void SaveFailures_ReachTheListener_AndTheFileKeepsTheLastGoodSave()
    {
        var slots = FirstStart();
        slots.SelectCareer("OFFICE");
        slots.Save(false);
        // This answers the send started by the save above. The file was already written by then,
        // so its bytes are the last good save.
        _f.Remote.Fail("#Save# SAVE CALL ERROR CODE: 3");
        var good = File.ReadAllBytes(_f.SavePath);
        // The hook runs ahead of each file operation and fails only the durable write, leaving
        // reads and other operations working.
        _f.Files.Before = (operation, _) =>
        {
            if (operation == nameof(ISaveFileSystem.WriteAllBytesDurably))
                throw new IOException("disk full");
        };

        slots.Save(false);

        // The server's message reaches the listener as it came, while a file error gets
        // SaveErrorPrefix in front of the exception's message.
        Assert.Equal(new[] { "load ok", "save ok", "save error: #Save# SAVE CALL ERROR CODE: 3", "save error: " + SaveController.SaveErrorPrefix + "disk full" },
            _f.Outcomes.Events);
        Assert.Equal(good, File.ReadAllBytes(_f.SavePath));
    }

    private sealed class UnlockedCharacters : ICharactersUnlockedSource
    {
        /// <summary>
        /// Settable, so a test can unlock more characters while the slot system keeps the same
        /// source.
        /// </summary>
        public int Count { get; set; }

        public int GetCharacterUnlocked() => Count;
    }
}

/// <summary>New characters and career choices on the shipped game data.</summary>
[Collection(ConfigurationCollection.Name)]
public sealed class SlotSystemShippedDataTests : IDisposable
{
    private readonly SlotSystemFixture _f;

    public SlotSystemShippedDataTests()
    {
        // Static values changed by earlier tests must be gone before the model is filled and the
        // fixture is built on it.
        DwellaraConfigurationModel.ResetToDefaults();
        var services = new Dwellara.Tests.Data.ModelServices();
        var model = new DwellaraGameStaticModel();
        model.Construct(services.Json, services.Signer, services.Analytics, services.Preferences, services.BuiltIn, services.Log);
        // The shipped text is read in through the login call's target. The assertion stops both
        // tests here if the data is not accepted, before they can run on a partly filled model.
        Assert.True(model.Set(new Dwellara.Tests.Data.LoginCallTarget(model, services.Dynamic()), File.ReadAllText(ShippedContent.GameDataPath)));
        _f = new SlotSystemFixture(model);
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void NewCharacter_OwnsEveryPartOfItsStartingLook()
    {
        _f.Slots.Load();
        _f.Slots.LoadCurrentSlot();

        var slot = _f.Slots.SlotPersistentModel!;
        // Checked in both directions: each worn part must be owned, and each owned part must be
        // one given at start. A default look naming a part without that flag would fail the first
        // check.
        Assert.All(slot.customization!.equippedCustomizables.Values, part => Assert.Contains(part, slot.customizationInventory!.customParts));
        Assert.All(slot.customizationInventory!.customParts, part => Assert.True(_f.GameData.GetCustomParts()[part].givenAtStart));
        Assert.NotEmpty(slot.customizationInventory.customColors);
    }

    [Fact]
    public void EveryCareerArea_CanBeChosen_AndItsStartingRoomsListOnlyItsOwnDecorations()
    {
        // Without this check, an empty set of areas would let the loop pass with nothing tested.
        Assert.NotEmpty(_f.GameData.GetCareerAreas());
        foreach (var (areaId, area) in _f.GameData.GetCareerAreas())
        {
            // Nothing is saved inside the loop, so each new slot system finds no file and starts
            // again with a slot that has no career.
            var slots = _f.NewSlotSystem();
            slots.Load();
            slots.LoadCurrentSlot();

            slots.SelectCareer(areaId);

            var slot = slots.SlotPersistentModel!;
            Assert.Equal(area.houses![0], slot.localHouse!.id);
            Assert.True(_f.GameData.GetHouses().ContainsKey(slot.localHouse.id!), areaId);
            Assert.NotEmpty(slot.localHouse.rooms);
            foreach (var (roomId, room) in slot.localHouse.rooms)
            {
                Assert.Equal(roomId, room.id);
                // The lookup by id throws if a room lists a decoration the slot does not hold, so
                // missing entries fail here as well as wrong rooms.
                Assert.All(room.decorationList, d => Assert.Equal(roomId, slot.decoration!.decorations[d].roomId));
            }
            Assert.All(slot.decoration!.decorations.Values, d => Assert.True(_f.GameData.GetDecorations().ContainsKey(d.staticId!), areaId + " " + d.staticId));
        }
    }
}
