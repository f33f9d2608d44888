/*
 * Guards the numeric error codes and their names against accidental change. The table holds each
 * agreed name and number as literals, reflection reads the constants that ErrorCodes really
 * declares, and the tests compare the two in both directions. A further group checks
 * ErrorCodesInverse, which turns a number back into a name or returns the caller's default.
 * Adding, removing or renumbering a constant therefore needs a matching change in the table, and a
 * new constant also changes the expected count.
 */
using System.Collections.Generic;
using System.Linq;
using System.Reflection;
using Dwellara.Shared.Protocol;
using Xunit;

namespace Dwellara.Shared.Tests.Protocol;

public class ErrorCodesTests
{
    // The full agreed code table, written out independently of the constants.
    public static readonly TheoryData<string, int> Table = new()
    {
        { "None", 99 },
        { "NotImplemented", -1 },
        { "ResultFatalError", 0 },
        { "ResultOK", 1 },
        { "ResultCallError", 2 },
        { "UnexpectedException", 3 },
        { "ConnectionError", 4 },
        { "ErrorDownloadingGameData", 5 },
        { "UserBanned", 6 },
        { "ProxyError", 7 },
        { "BadSign", 10 },
        { "BadParameters", 11 },
        { "ClientVersionRequireUpdate", 12 },
        { "ServerUnderMaintenance", 13 },
        { "ResultSessionNotFound", 100 },
        { "ResultSessionAnotherDevice", 101 },
        { "BuildingsNone", 200 },
        { "BuildingsNoResources", 201 },
        { "BuildingsInvalidOperation", 202 },
        { "BuildingsInvalidDefinition", 203 },
        { "BuildingsMainBuildingMissing", 204 },
        { "BuildingsInvalidMainBuildingLevel", 205 },
        { "BuildingsMaxQuantityReached", 206 },
        { "BuildingsMaxLevelReached", 207 },
        { "BuildingsInvalidTemplateId", 211 },
        { "BuildingsNoProduction", 212 },
        { "BuildingsInvalidInstanceId", 213 },
        { "BuildingsInvalidId", 214 },
        { "BuildingUsedId", 215 },
        { "BuildingStateInvalid", 216 },
        { "BuildingsWorkerNotAvailable", 217 },
        { "BuildingsMaxWorkersUsed", 218 },
        { "BuildingsInvalidTime", 250 },
        { "ItemsNone", 300 },
        { "ItemsNotStackable", 301 },
        { "ItemsInvalidOperation", 302 },
        { "ItemsNoQuantity", 304 },
        { "ItemsUnknownError", 310 },
        { "ItemsInvalidTemplateId", 311 },
        { "ItemsInvalidInstanceId", 313 },
        { "ItemsInvalidTime", 350 },
        { "ItemsCraftingInsufficientItems", 351 },
        { "ItemsSourceItemNotFound", 352 },
        { "ItemsCraftingNotEnoughResources", 353 },
        { "ItemsNotUpgradable", 354 },
        { "SkillsNone", 355 },
        { "SkillsNotUpgradable", 356 },
        { "SkillsSourceItemNotFound", 357 },
        { "SkillResourceNoQuantity", 358 },
        { "UnableToLoadUser", 400 },
        { "InventoryNone", 500 },
        { "InventoryInvalidItem", 501 },
        { "InventoryFull", 507 },
        { "InventoryInvalidTemplateId", 511 },
        { "InventoryInvalidSlot", 512 },
        { "InventoryInvalidInstanceId", 513 },
        { "InventoryInvalidTime", 550 },
        { "CharacterNone", 600 },
        { "CharacterNoResources", 601 },
        { "CharacterNoFragments", 602 },
        { "CharacterInvalidDefinition", 603 },
        { "CharacterMaxLevelNeeded", 605 },
        { "CharacterMaxRarityReached", 607 },
        { "CharacterUnknownError", 610 },
        { "CharacterInvalidTemplateId", 611 },
        { "CharacterInvalidInstanceId", 613 },
        { "CharacterInvalidTime", 650 },
        { "GachaNotFound", 700 },
        { "GachaConfigurationNotFound", 701 },
        { "SpinsConfigurationNotFound", 702 },
        { "SpinNotFound", 703 },
        { "SpinNotEnoughResources", 704 },
        { "SpinNotActive", 705 },
        { "SpinInvalidDate", 706 },
        { "InAppNotFound", 800 },
        { "InGameNotFound", 801 },
        { "InGameInsufficientResources", 802 },
        { "InAppInvalidReceipt", 803 },
        { "InAppNotPurchased", 804 },
        { "UsedOrInvalidNick", 900 },
        { "UserAlreadyHasNick", 901 },
        { "UserUnknownResource", 902 },
        { "UserResourcePremiumNotFound", 903 },
        { "UserFillWarehouseInsufficientPremium", 904 },
        { "UserFillAlreadyMax", 905 },
        { "ResultBIErrorCreatePlayerError", 1000 },
        { "QuestsNotFound", 1100 },
        { "QuestsNotComplete", 1101 },
        { "QuestsUnableToClaimUnknown", 1102 },
        { "QuestsAlreadyClaimed", 1103 },
        { "InBoxOk", 1200 },
        { "InBoxMessageNotFound", 1201 },
        { "InBoxMessageHasNoRewards", 1202 },
        { "SaleTierNotFound", 1301 },
        { "SaleNotFound", 1302 },
        { "SaleIndexInvalid", 1303 },
        { "IncrementalSaleNotFound", 1401 },
        { "IncrementalSaleNotEnoughtResources", 1402 },
        { "IncrementalSalePurchaseLimitReached", 1403 },
        { "FriendsInvalidUser", 1500 },
        { "FriendsMaxFriendsReached", 1501 },
        { "FriendsUserAlreadyFriend", 1502 },
        { "FriendsUserAlreadyPending", 1503 },
        { "FriendsUserNotPending", 1504 },
        { "FriendsOtherMaxFriendsReached", 1505 },
        { "FriendsNotFriends", 1506 },
        { "FriendsTodayMaxFriendsReached", 1507 },
        { "CombatLogNone", 1600 },
        { "CombatLogInvalidRevengeId", 1601 },
        { "CombatLogCombatCannotBeAvenged", 1602 },
        { "CombatLogRevengeInvalidOpponent", 1603 },
        { "ClanNone", 1700 },
        { "ClanCreateInvalidName", 1701 },
        { "ClanCreateNameAlreadyUsed", 1702 },
        { "ClanCreateNotEnoughLevel", 1703 },
        { "ClanCreateNotEnoughResources", 1704 },
        { "ClanUserAlreadyBelongsToAClan", 1705 },
        { "ClanUserMustWaitAfterJoinOrBeExpelled", 1706 },
        { "ClanNotInClan", 1707 },
        { "ClanNotEnoughtPermissions", 1708 },
        { "ClanDoesNotExists", 1709 },
        { "ClanJoinMemberLimitReached", 1710 },
        { "ChestsNone", 1800 },
        { "ChestsNotEnoughResources", 1801 },
        { "ChestsInvalidTemplateId", 1811 },
        { "ChestsInvalidInstanceId", 1813 },
        { "ChestsInvalidState", 1816 },
        { "ChestsInvalidTime", 1850 },
        { "SocialNetworkLinkNone", 1900 },
        { "SocialNetworkLinkAlreadyExists", 1901 },
        { "SocialNetworkLinkDoesNotExist", 1902 },
        { "SkinNone", 2000 },
        { "SkinInvalidOperation", 2002 },
        { "SkinInvalidTemplateId", 2011 },
        { "SkinInvalidTime", 2050 },
        { "FlashSalesNone", 2100 },
        { "FlashSalesInvalidId", 2101 },
        { "FlashSalesInvalidStaticId", 2102 },
        { "CampaignsInvalidCampaignId", 2201 },
        { "VideoPrizeCoolingDown", 2301 },
        { "VideoPrizeNotOffered", 2302 },
    };

    /// <summary>
    /// Names whose constants exist but whose numbers the reverse lookup does not translate. For
    /// these two, -1 and 7, GetStringFromCode must give the caller's default even though ErrorCodes
    /// declares them.
    /// </summary>
    private static readonly HashSet<string> OnlyForward = new() { "NotImplemented", "ProxyError" };

    /// <summary>
    /// Collects the constants by reflection, so a newly added one shows up without being listed
    /// here. IsLiteral keeps const fields and drops static readonly ones, and the type test drops
    /// constants that are not int, which also makes the cast of the boxed raw value valid.
    /// </summary>
    private static Dictionary<string, int> DeclaredConstants() =>
        typeof(ErrorCodes)
            .GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(int))
            .ToDictionary(f => f.Name, f => (int)f.GetRawConstantValue()!);

    /// <summary>
    /// Runs once per table row, so a failure points at the one name whose number moved.
    /// </summary>
    [Theory]
    [MemberData(nameof(Table))]
    public void Constant_HasAgreedCode(string name, int code)
    {
        // The lookup comes before the comparison so that an undeclared name fails with its own
        // message instead of being compared as the out value 0.
        Assert.True(DeclaredConstants().TryGetValue(name, out int declared), $"missing {name}");
        Assert.Equal(code, declared);
    }

    /// <summary>
    /// Walks the same table in the other direction, from number to name. For example, 10 must give
    /// "BadSign", while 7 must give "Unknown" because "ProxyError" is in OnlyForward.
    /// </summary>
    [Theory]
    [MemberData(nameof(Table))]
    public void GetStringFromCode_NamesEveryCodeExceptClientOnlyOnes(string name, int code)
    {
        string expected = OnlyForward.Contains(name) ? "Unknown" : name;
        Assert.Equal(expected, ErrorCodesInverse.GetStringFromCode(code, "Unknown"));
    }

    /// <summary>
    /// The per-row tests cannot notice a constant that is absent from the table. This one does, by
    /// comparing the whole set of names.
    /// </summary>
    [Fact]
    public void ErrorCodes_DeclaresExactlyTheTable_WithUniqueCodes()
    {
        Dictionary<string, int> declared = DeclaredConstants();
        // The count has to be raised or lowered by hand together with the table and the constants.
        Assert.Equal(141, declared.Count);
        // Two constants sharing a number would shrink the distinct set below the count, and a
        // reverse lookup could then name just one of them.
        Assert.Equal(declared.Count, declared.Values.Distinct().Count());
        // Both sides are sorted because neither the order of the reflected fields nor the order of
        // the table matters, just the set of names.
        Assert.Equal(Table.Select(r => (string)r[0]).OrderBy(n => n), declared.Keys.OrderBy(n => n));
    }

    /// <summary>
    /// Covers three real codes, the two declared codes without a reverse name (7 and -1), and
    /// numbers that no constant uses: 14 lies just after 13, 208 falls between 207 and 211, 1304
    /// follows 1303, and 10001 is beyond the largest code, 2302.
    /// </summary>
    [Theory]
    [InlineData(101, "ResultSessionAnotherDevice")]
    [InlineData(2201, "CampaignsInvalidCampaignId")]
    [InlineData(200, "BuildingsNone")]
    [InlineData(7, "Unknown")]
    [InlineData(-1, "Unknown")]
    [InlineData(14, "Unknown")]
    [InlineData(208, "Unknown")]
    [InlineData(1304, "Unknown")]
    [InlineData(10001, "Unknown")]
    public void GetStringFromCode_KnownAndUnknownCodes(int code, string expected)
    {
        Assert.Equal(expected, ErrorCodesInverse.GetStringFromCode(code, "Unknown"));
    }

    /// <summary>
    /// Uses a default other than "Unknown", which shows that the returned text is the caller's
    /// argument and not a constant inside the lookup.
    /// </summary>
    [Fact]
    public void GetStringFromCode_UnknownCode_ReturnsCallersDefault()
    {
        Assert.Equal("fallback", ErrorCodesInverse.GetStringFromCode(14, "fallback"));
    }
}
