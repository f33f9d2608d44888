/*
 * Pins the JSON form of the save document. CareerSave holds one complete save, and the test parses
 * it into SlotSystemPersistentModel, writes it out again and demands the identical string, then
 * reads two values through the typed model. SlotSaveBytesTests builds its larger documents from
 * the same constant and relies on its "slot_0" and LIVING_ROOM entries, so an edit to the constant
 * reaches those tests too.
 */
using Dwellara.Game.Save;
using Dwellara.Kernel.Json;
using Dwellara.Template.Clans;
using Xunit;

namespace Dwellara.Tests.Game.Save;

/// <summary>Saves written by earlier builds read back and are written again as the very same text.</summary>
public sealed class SlotSaveTextTests
{
    /// <summary>A whole save document as the game wrote it after a new character took the kitchen career.</summary>
    internal const string CareerSave = """
{"timestamp":1798359926,"slots":{"slot_0":{"id":"slot_0","timestamp":1798359926,"elapsedTime":0.41570514,"currency":{"money":100.0,"moneyPending":0.0,"accumulatedMoney":100.0,"lifetimeMoney":100.0},"localHouse":{"id":"KITCHEN_HOUSE_0","rooms":{"LIVING_ROOM":{"id":"LIVING_ROOM","floorId":"KITCHEN_BASIC_FLOOR","wallsId":"KITCHEN_BASIC_WALL","decorationList":["KITCHEN_COZY_CHAIR_0"]},"BEDROOM":{"id":"BEDROOM","floorId":"KITCHEN_BASIC_FLOOR","wallsId":"KITCHEN_BASIC_WALL","decorationList":["KITCHEN_COZY_BED_0"]},"BATHROOM":{"id":"BATHROOM","floorId":"KITCHEN_BASIC_FLOOR","wallsId":"KITCHEN_BASIC_WALL","decorationList":[]}}},"customization":{"equippedCustomizables":{"HEAD":"HEAD_DEFAULT","EARS":"EARS_DEFAULT","MOUTH":"MOUTH_DEFAULT","EYES":"EYES_DEFAULT","FACE_MARK":"FACE_MARK_DEFAULT","TORSO":"TORSO_1","HANDS":"HANDS_DEFAULT","LEGS":"LEGS_1","FEET":"FEET_1","HAIR":"HAIR_DEFAULT","FACE":"PROP_DEFAULT"},"skinColorIndex":0,"hairColorIndex":0,"eyeColorIndex":0},"customizationInventory":{"customParts":["HEAD_DEFAULT","EARS_DEFAULT","MOUTH_DEFAULT","EYES_DEFAULT","FACE_MARK_DEFAULT","HANDS_DEFAULT","HAIR_DEFAULT","PROP_DEFAULT","TORSO_DEFAULT","LEGS_DEFAULT","FEET_DEFAULT","TORSO_1","LEGS_1","FEET_1"],"customColors":["SKIN_0","SKIN_1","SKIN_2","SKIN_3","SKIN_4","SKIN_5","EYES_0","EYES_1","EYES_2","HAIR_0","HAIR_1","HAIR_2","HAIR_3"]},"decoration":{"decorations":{"KITCHEN_BASIC_FLOOR":{"dynamicId":"KITCHEN_BASIC_FLOOR","staticId":"KITCHEN_BASIC_FLOOR","roomId":"storage","position":{"x":0.0,"y":0.0,"z":0.0},"rotationEuler":{"x":-0.0,"y":0.0,"z":0.0},"activeShadows":[]},"KITCHEN_BASIC_WALL":{"dynamicId":"KITCHEN_BASIC_WALL","staticId":"KITCHEN_BASIC_WALL","roomId":"storage","position":{"x":0.0,"y":0.0,"z":0.0},"rotationEuler":{"x":-0.0,"y":0.0,"z":0.0},"activeShadows":[]},"KITCHEN_COZY_BED_0":{"dynamicId":"KITCHEN_COZY_BED_0","staticId":"KITCHEN_COZY_BED","roomId":"BEDROOM","position":{"x":-0.30999994,"y":3.15,"z":3.25},"rotationEuler":{"x":-0.0,"y":0.0,"z":0.0},"activeShadows":[]},"KITCHEN_COZY_TABLE_0":{"dynamicId":"KITCHEN_COZY_TABLE_0","staticId":"KITCHEN_COZY_TABLE","roomId":"storage","position":{"x":0.0,"y":0.0,"z":0.0},"rotationEuler":{"x":-0.0,"y":0.0,"z":0.0},"activeShadows":[]},"KITCHEN_COZY_CHAIR_0":{"dynamicId":"KITCHEN_COZY_CHAIR_0","staticId":"KITCHEN_COZY_CHAIR","roomId":"LIVING_ROOM","position":{"x":-0.5,"y":0.0,"z":0.5},"rotationEuler":{"x":-0.0,"y":0.0,"z":0.0},"activeShadows":[]},"KITCHEN_COZY_PLANT_0":{"dynamicId":"KITCHEN_COZY_PLANT_0","staticId":"KITCHEN_COZY_PLANT","roomId":"storage","position":{"x":0.0,"y":0.0,"z":0.0},"rotationEuler":{"x":-0.0,"y":0.0,"z":0.0},"activeShadows":[]}}},"statistics":{"intValues":{"MAX_LEVEL":2},"doubleValues":{},"floatValues":{}},"shopPersistentModel":{"staticId":"SHOP_0","populationTimestamp":1798359926,"decoration":{"OFFICE_COZY_PLANT":false,"STUDIO_COZY_PLANT":false,"KITCHEN_COZY_LAMP":false,"OFFICE_COZY_LAMP":false,"STUDIO_COZY_LAMP":false,"KITCHEN_COZY_RUG":false,"KITCHEN_COZY_PAINTING":false,"OFFICE_COZY_TABLE":false},"premiumDecoration":{}},"career":{"areaId":"KITCHEN","currentTierIndex":0,"unlockedTiers":[{"staticId":"KITCHEN_TIER_0","researches":{"KITCHEN_SK_0_0":{"staticId":"KITCHEN_SK_0_0","level":0},"KITCHEN_SK_0_1":{"staticId":"KITCHEN_SK_0_1","level":0},"KITCHEN_SK_0_2":{"staticId":"KITCHEN_SK_0_2","level":0}}}]},"partySystemPersistentModel":{"level":0,"popularityBase":0.0,"nextPartyTimestamp":0,"lastPartyId":"","lastPartyShownId":"","attendedParties":0},"quests":{"KITCHEN.kitchen_first_pay":{"id":"KITCHEN.kitchen_first_pay","template_id":"kitchen_first_pay","start_time":1798359925,"progress":[0.0],"visual_progress":["0/100"],"goal_start_amount":[0],"goal_completed":[false],"is_completed":false,"is_claimed":false}},"dailyPrizes":{"LastDayClaimedTimestamp":-1,"PrizesClaimedCount":0},"robotAvailable":false,"mentorAvailable":false,"simulatorModel":{"finishVideoX2Timestamp":0,"areaId":"KITCHEN","jobId":"KITCHEN_DISHWASHER","jobSalary":10.0,"jobProductionWithNoVideo":0.3,"statusLevel":2},"lastHouseCTA":null,"houseCTA":false,"decorationCTA":false,"customizationCTA":false,"characterCTA":false,"lastGachaOfferShown":null}},"currentSlot":"slot_0","videoX2PersistentModel":{"finishVideoX2Timestamp":0,"videosX2Watched":0},"globalStats":{"stats":{}},"videoAdPersistentModel":{"AdsDisabled":false,"noAdsMode":false,"videosWatchedForNoAdsPopup":0},"gameTimeAnalyticsValid":true,"registerVersion":0.1,"test_1_1_offers":"SHOPA"}
""";

    /// <summary>
    /// Guards the stored format against changes to the model. Renaming, reordering or adding a
    /// serialized member alters the written text and fails here, even if the new code could still
    /// read its own output. Null members count as well: "lastHouseCTA":null has to be written, not
    /// left out.
    /// </summary>
    [Fact]
    public void AStoredSave_ReadsBack_AndIsWrittenAgainAsTheSameText()
    {
        // Built with the same converter and factory as in SlotSaveBytesTests, so both classes
        // check one set of JSON rules.
        var json = new JsonSystem(new ClanMemberJsonCreationConverter(new ClanMemberFactory()));

        // The constant is a JSON object, so the result is not null and the ! holds.
        var document = json.DeserializeObject<SlotSystemPersistentModel>(CareerSave)!;

        // Compares text and not parsed values, because parsing would hide differences in how
        // numbers are written: 100.0 must not become 100, -0.0 must keep its sign, and 0.41570514
        // must keep exactly these digits. The raw string literal drops the line break before its
        // closing quotes, so the constant ends at the last brace, just as the serializer's output
        // does.
        Assert.Equal(CareerSave, json.SerializeObject(document));
        var slot = document.slots["slot_0"];
        // Shows that the value reached the typed member, which the text comparison alone does not
        // say. The JSON key is a small x and the member a capital X, so the name mapping is
        // covered too. No tolerance is given: -0.30999994 and -0.31 are different floats, and a
        // rounding on the way in would be caught.
        Assert.Equal(-0.30999994f, slot.decoration!.decorations["KITCHEN_COZY_BED_0"].position.X);
        // The career is nullable in the model, so a save that lost it would fail here with an
        // exception before the comparison.
        Assert.Equal("KITCHEN", slot.career!.areaId);
    }
}
