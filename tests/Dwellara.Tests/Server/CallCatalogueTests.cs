/*
 * Pins down what the server call classes put on the wire: command, address, parameter names, JSON
 * kinds and the moment the session is read. Catalogue supplies rows of class, command, session
 * moment, setter and expected JSON; the main theory creates each call through the fixture's
 * factory, applies the setter, sends it and compares the whole data field as text. A reflection
 * test fails when a call class has no row, so a new class needs a new row. The remaining tests
 * cover parameters assigned twice, a login that changes between creation and sending, and an
 * omitted purchase key.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Data.Quests;
using Dwellara.Data.Save;
using Dwellara.Data.User;
using Dwellara.Server;
using Dwellara.Server.Calls;
using Dwellara.Server.User;
using Xunit;

namespace Dwellara.Tests.Server;

public sealed class CallCatalogueTests
{
    /// <summary>
    /// Tells the theory where to expect the session in the JSON. AtCreation puts "session":"made"
    /// before the row's own parameters, AtSend puts "session":"sent" after them, so both the
    /// position and the value reveal when the call read it.
    /// </summary>
    public enum Session
    {
        /// <summary>Added when the call is made (injection hook or constructor).</summary>
        AtCreation,

        /// <summary>Added when the call is started.</summary>
        AtSend,

        /// <summary>
        /// The theory adds no session text of its own. A row may still spell one out in its
        /// parameters, as CallUserUpdateToken does, because there the session is not the first
        /// member.
        /// </summary>
        None,
    }

    /// <summary>
    /// Packs a row in the order of the theory's arguments, which xUnit matches by position. The
    /// typed setter is wrapped in one that takes CallBase and casts, so rows of different classes
    /// fit one signature; the cast holds because the theory creates the call from the same
    /// typeof(T).
    /// </summary>
    private static object[] Row<T>(string command, Session session, Action<T> set, string parameters) where T : CallBase =>
        new object[] { typeof(T), command, session, (Action<CallBase>)(c => set((T)c)), parameters };

    /// <summary>
    /// The last item of a row is the exact JSON between the session and the common tail, without
    /// outer commas. Members stand in the order in which the setter assigns them, so keep the two
    /// in step when editing a row. Members the call adds by itself must be listed too, since the
    /// comparison is of the full text.
    /// </summary>
    public static IEnumerable<object[]> Catalogue()
    {
        const Session made = Session.AtCreation;
        // Game commands.
        yield return Row<CallInApp>("Buy/InApp", made, c =>
        {
            c.inApp = "p"; c.receipt = "r"; c.key = "k"; c.QuantityStrign = "4,99 €"; c.Quantity = "4,99";
            c.CurrencyCode = "EUR"; c.PackName = "p"; c.Idfa = "i"; c.Price = 0.5f;
        }, "\"inApp\":\"p\",\"receipt\":\"r\",\"key\":\"k\",\"quantityStrign\":\"4,99 €\",\"quantity\":\"4,99\",\"currencyCode\":\"EUR\"," +
           "\"packName\":\"p\",\"idfa\":\"i\",\"price\":0.5");
        // With AtSend the session follows the parameter, so the data starts
        // {"inGame":"pack","session":"sent" and then goes on with the common tail.
        yield return Row<CallInGame>("Buy/InGame", Session.AtSend, c => c.inGame = "pack", "\"inGame\":\"pack\"");
        yield return Row<CallTestTid>("Buy/Test", made, c => c.tid = "t", "\"tid\":\"t\"");
        yield return Row<CallProgressSet>("Progress/Set", Session.AtSend, c => { c.chapter = "intro"; c.currentLevel = 3; },
            "\"chapter\":\"intro\",\"current_level\":3");
        yield return Row<CallQuestsClaim>("/Quests/Claim", made, c => { c.QuestGroup = "g"; c.QuestId = "q"; },
            "\"quest_group\":\"g\",\"quest_id\":\"q\"");
        yield return Row<CallGameDataRefresh>("GameData/Refresh", made, c => c.id_user = "u", "\"id_user\":\"u\"");
        yield return Row<CallUserConvertResource>("User/ConvertResource", Session.AtSend, c => { c.resource = "gold"; c.amount = 3; },
            "\"resource\":\"gold\",\"amount\":3");
        yield return Row<CallUserFillWarehouse>("User/FillWarehouse", Session.AtSend, c => { c.resource = "wood"; c.percentage = 0.5f; },
            "\"resource\":\"wood\",\"percentage\":0.5");
        yield return Row<CallChangeAvatar>("User/ChangeAvatar", made, c => c.Avatar = "a3", "\"avatar\":\"a3\"");
        yield return Row<CallEcho>("echo", Session.None, c => c.voice = "v", "\"voice\":\"v\"");
        // The body is itself JSON but travels as a string, so its quotes arrive escaped: {"a":1}
        // becomes "{\"a\":1}". The numeric dataTime is likewise written as quoted text.
        yield return Row<CallSaveData>("/Save/SaveData", made, c => { c.dataTime = 1741953690; c.dataName = "Save.bytes"; c.body = "{\"a\":1}"; },
            "\"data_time\":\"1741953690\",\"data_name\":\"Save.bytes\",\"body\":\"{\\\"a\\\":1}\"");
        yield return Row<CallLoadData>("/Save/LoadData", made, c => c.dataName = "Save.bytes", "\"data_name\":\"Save.bytes\"");

        // The user area: registration and login carry no session; the push token sets three parameters at creation.
        yield return Row<CallUserRegister>("User/Register", Session.None, c =>
        {
            c.lang = "EN"; c.country = "PT"; c.IDFA = "i"; c.socialNetworkId = "g"; c.socialNetwork = "GooglePlay"; c.chats = new[] { "a" };
            c.debug = true;
        }, "\"device\":\"Test Test\",\"lang\":\"EN\",\"country\":\"PT\",\"IDFA\":\"i\",\"socialNetworkId\":\"g\",\"socialNetwork\":\"GooglePlay\"," +
           "\"chats\":\"[\\\"a\\\"]\",\"debug\":\"1\"");
        // Two chats show the separator inside the encoded text: the array a, b is sent as
        // "[\"a\",\"b\"]". The leading id_user is not assigned by the setter, so it belongs in the
        // expected text.
        yield return Row<CallUserLogin>("User/Login", Session.None, c => { c.lang = "PT"; c.country = "ND"; c.IDFA = "i"; c.chats = new[] { "a", "b" }; },
            "\"id_user\":\"\",\"lang\":\"PT\",\"country\":\"ND\",\"IDFA\":\"i\",\"chats\":\"[\\\"a\\\",\\\"b\\\"]\"");
        yield return Row<CallUpdateNick>("User/UpdateNick", made, c => c.nick = "ann", "\"nick\":\"ann\"");
        // Marked None because the session stands second, after id_user, where the theory's
        // AtCreation prefix would not match. The value "made" in the expected text still proves
        // that it was read at creation.
        yield return Row<CallUserUpdateToken>("User/UpdateToken", Session.None, c => { c.token = "t"; c.language = "EN"; },
            "\"id_user\":\"\",\"session\":\"made\",\"platform\":\"ANDROID\",\"token\":\"t\",\"language\":\"EN\"");
        yield return Row<CallCheckLink>("User/CheckLink", made, c => c.id = "g", "\"id\":\"g\"");
        yield return Row<CallUpdateLink>("User/UpdateLink", made, c =>
        {
            c.id = "g"; c.idUser = "u"; c.socialNetwork = "GooglePlay"; c.realName = "Ann"; c.email = "a@b"; c.extra = "x"; c.forceOverride = true;
        }, "\"id\":\"g\",\"idUser\":\"u\",\"socialNetwork\":\"GooglePlay\",\"realName\":\"Ann\",\"email\":\"a@b\",\"extra\":\"x\",\"forceOverride\":true");
        yield return Row<CallResolveAttribution>("User/ResolveAttribution", made, c => { c.appsflyer_id = "af"; c.resolve_test_ab = 1; },
            "\"appsflyer_id\":\"af\",\"resolve_test_ab\":1");

        // Buildings: "Time" is a quoted decimal text.
        yield return Row<CallCreateMainBuilding>("/BuildingService/CreateMainBuilding", made, c => c.Time = 3, "\"Time\":\"3\"");
        yield return Row<CallCreate>("BuildingService/Create", made, c => { c.Time = 3; c.StaticId = "farm"; c.Id = "b1"; },
            "\"Time\":\"3\",\"templateId\":\"farm\",\"Id\":\"b1\"");
        // Takes the same three values as CallCreate but assigns Time last, and the expected JSON
        // has Time last as well.
        yield return Row<CallCreateInstantly>("/BuildingService/CreateInstantly", made, c => { c.StaticId = "farm"; c.Id = "b1"; c.Time = 3; },
            "\"templateId\":\"farm\",\"Id\":\"b1\",\"Time\":\"3\"");
        // These classes share CallBuildingsBase and differ only in command. The type is a runtime
        // value here, so Row with its type argument can't be used and the array is built by hand,
        // in the same item order.
        foreach (var (type, command) in new[]
                 {
                     (typeof(CallLevelUp), "/BuildingService/LevelUp"), (typeof(CallLevelUpInstantly), "/BuildingService/LevelUpInstantly"),
                     (typeof(CallFinishLevelUp), "/BuildingService/FinishLevelUp"),
                     (typeof(CallFinishLevelUpInstantly), "/BuildingService/FinishLevelUpInstantly"),
                     (typeof(CallCancelLevelUp), "/BuildingService/CancelLevelUp"), (typeof(CallProduce), "/BuildingService/Produce"),
                     (typeof(CallCollect), "/BuildingService/Collect"), (typeof(CallBoost), "/BuildingService/Boost"),
                 })
        {
            yield return new object[]
            {
                type, command, made, (Action<CallBase>)(c => { ((CallBuildingsBase)c).Time = 3; ((CallBuildingsBase)c).Id = "b1"; }),
                "\"Time\":\"3\",\"Id\":\"b1\"",
            };
        }

        // Characters, chat, rankings.
        yield return Row<CallCharacterEvolve>("/CharacterService/EvolveCharacter", made, c => { c.Time = 3; c.Id = "c1"; },
            "\"time\":\"3\",\"id\":\"c1\"");
        yield return Row<CallAddMessage>("/ChatService/AddMessage", made, c => { c.channel = "global"; c.message = "hi"; },
            "\"channel\":\"global\",\"message\":\"hi\"");
        yield return Row<CallGetHistory>("/ChatService/GetHistory", made, c => c.channel = "global", "\"channel\":\"global\"");
        yield return Row<CallRefreshRanking>("/User/RefreshRanking", made, _ => { }, "");
        // The manual clock's start, 2025-01-01 12:00 UTC, is the server time until a login sets it.
        yield return Row<CallRefreshCombatLog>("CombatLog/RefreshData", Session.AtSend, _ => { }, "\"id_user\":\"\",\"time\":1735732800");

        // Chests and spins: "session" in the constructor, "time" a quoted decimal text.
        foreach (var (type, command) in new[]
                 {
                     (typeof(CallStartOpen), "/ChestsService/StartOpen"), (typeof(CallOpenInstantly), "/ChestsService/OpenInstantly"),
                     (typeof(CallFinishOpen), "/ChestsService/FinishOpen"), (typeof(CallFinishOpenFree), "/FreeChestsService/FinishOpen"),
                     (typeof(CallFinishOpenInstantly), "/ChestsService/FinishOpenInstantly"),
                 })
        {
            // The casts go to the shared base, which declares Id and Time for the five classes. Id
            // is assigned before Time, the reverse of the building rows, and the expected text
            // follows that order.
            yield return new object[]
            {
                type, command, made, (Action<CallBase>)(c => { ((CallChestsBase)c).Id = "chest"; ((CallChestsBase)c).Time = 1700000000; }),
                "\"id\":\"chest\",\"time\":\"1700000000\"",
            };
        }
        yield return Row<CallSpinLaunch>("/Spin/Launch", made, c => c.spin = "daily", "\"spin\":\"daily\"");

        // Inbox and template quests.
        yield return Row<CallInBoxRefresh>("/InBox/Refresh", made, _ => { }, "");
        yield return Row<CallInBoxClaim>("/InBox/Claim", made, c => c.MessageId = "m1", "\"message_id\":\"m1\"");
        yield return Row<CallInBoxDelete>("/InBox/Delete", made, c => c.MessageId = "m1", "\"message_id\":\"m1\"");
        yield return Row<CallQuestsRefresh>("/Quests/Refresh", made, _ => { }, "");

        // Inventories and items: "quantity" of "Item/Craft" is a number, that of "/InventoryService/Remove" a text.
        yield return Row<CallMove>("/InventoryService/Move", made, c =>
        {
            c.SourceInventoryId = "inv1"; c.Time = 3; c.SoruceSlotID = "0"; c.TargetInventoryId = "inv2"; c.TargetSlotID = "4";
        }, "\"dynamicInventoryId\":\"inv1\",\"time\":\"3\",\"sourceSlotId\":\"0\",\"targetInventoryId\":\"inv2\",\"targetSlotId\":\"4\"");
        yield return Row<CallSwap>("/InventoryService/Swap", made, c => { c.SoruceSlotID = "1"; c.TargetSlotID = "2"; },
            "\"sourceSlotId\":\"1\",\"targetSlotId\":\"2\"");
        yield return Row<CallRemove>("/InventoryService/Remove", made, c => { c.ItemId = "it1"; c.Quantity = 3; },
            "\"dynamicItemId\":\"it1\",\"quantity\":\"3\"");
        yield return Row<CallCraftItem>("Item/Craft", made, c =>
        {
            c.Time = 3; c.DynamicItemId = "d1"; c.StaticItemId = "sword"; c.Quantity = 3; c.TargetInventory = "bag";
        }, "\"Time\":\"3\",\"dynamic_id\":\"d1\",\"item\":\"sword\",\"quantity\":3,\"craft_inventory\":\"bag\"");
        // DynamicItemId is sent as Id here, but as dynamic_id by CallCraftItem, so the JSON name
        // can't be carried over from one call to the other.
        yield return Row<CallImproveItem>("/ItemService/ImproveItem", made, c => { c.Time = 3; c.DynamicItemId = "d1"; },
            "\"Time\":\"3\",\"Id\":\"d1\"");

        // Friends.
        yield return Row<CallInvite>("Friends/Invite", made, c => c.FullNick = "ann#1", "\"nick\":\"ann#1\"");
        yield return Row<CallAccept>("Friends/Accept", made, c => { c.MessageId = "m"; c.FullNick = "ann#1"; }, "\"message_id\":\"m\",\"nick\":\"ann#1\"");
        yield return Row<CallCancel>("Friends/Cancel", made, c => { c.MessageId = "m"; c.FullNick = "ann#1"; }, "\"message_id\":\"m\",\"nick\":\"ann#1\"");
        yield return Row<CallRefresh>("Friends/Refresh", made, _ => { }, "");
        // The nicks go out as a real JSON array, in contrast to the chats of registration and
        // login, which are an array encoded into a string.
        yield return Row<CallRemoveFriends>("Friends/Delete", made, c => c.FriendsNicks = new[] { "ann#1", "bob#2" },
            "\"nicks\":[\"ann#1\",\"bob#2\"]");
        yield return Row<CallSendGift>("Friends/SendGift", made, c => c.FullNick = "ann#1", "\"nick\":\"ann#1\"");

        // Template clans.
        yield return Row<CallCreateClan>("Clan/CreateClan", made, c =>
        {
            c.clanId = "CLAN_u1_5"; c.name = "Oaks"; c.description = "d"; c.visuals = new Dictionary<string, string> { ["banner"] = "red" };
        }, "\"clanId\":\"CLAN_u1_5\",\"name\":\"Oaks\",\"description\":\"d\",\"visuals\":{\"banner\":\"red\"}");
        yield return Row<CallFindClan>("Clan/FindClan", made, c => c.fuzzyName = "oa", "\"fuzzyName\":\"oa\"");
        yield return Row<CallFindClanSuggestions>("Clan/FindSuggestions", made, _ => { }, "");
        yield return Row<CallGetClanInfo>("Clan/GetClanInfo", made, c => c.clanId = "c", "\"clanId\":\"c\"");
        yield return Row<CallJoinClan>("Clan/JoinClan", made, c => c.clanId = "c", "\"clanId\":\"c\"");
        yield return Row<CallLeaveClan>("Clan/LeaveClan", made, c => c.clanId = "c", "\"clanId\":\"c\"");
        yield return Row<CallKickPlayerFromClan>("Clan/KickPlayer", made, c => { c.clanId = "c"; c.memberId = "u2"; }, "\"clanId\":\"c\",\"memberId\":\"u2\"");
        // The command ends in UpdateClanVisuals although the class speaks of details and the row
        // sets only a description. Commands can't be derived from class names, which is why each
        // row states its own.
        yield return Row<CallUpdateClanDetails>("Clan/UpdateClanVisuals", made, c => c.description = "d", "\"description\":\"d\"");

        // Sales.
        yield return Row<CallPurchaseSale>("Sales/Purchase", made, c => { c.inApp = "p"; c.saleId = "s1"; }, "\"inApp\":\"p\",\"saleId\":\"s1\"");
        yield return Row<CallRefreshSales>("Sales/Refresh", made, _ => { }, "");
        yield return Row<CallPurchaseIncrementalSale>("IncrementalSales/Purchase", made, c => c.incrementalSaleId = "i1",
            "\"incrementalSaleId\":\"i1\"");
        yield return Row<CallRefreshIncrementalSales>("IncrementalSales/Refresh", made, _ => { }, "");
    }

    /// <summary>
    /// Closes the generic CallFactory.Create over a type known only at run time and invokes it on
    /// the fixture's factory. The factory gives null for a class nobody registered, and that is
    /// turned into an exception naming the class, so a missing creator shows up at once rather than
    /// as a null reference later.
    /// </summary>
    private static CallBase Create(ServerLinkFixture f, Type type) =>
        (CallBase?)typeof(CallFactory).GetMethod(nameof(CallFactory.Create))!.MakeGenericMethod(type).Invoke(f.Calls, null)
        ?? throw new InvalidOperationException($"No creator for {type.Name}.");

    /// <summary>
    /// Runs once per row. Comparing the complete data text catches a renamed, missing, extra or
    /// reordered member, and also a number that turns into quoted text.
    /// </summary>
    [Theory]
    [MemberData(nameof(Catalogue))]
    public void Call_HasItsCommand_AddsTheSessionAtItsMoment_AndWritesEachParameterWithItsKind(Type type, string command,
        Session session, Action<CallBase> set, string parameters)
    {
        using var f = new ServerLinkFixture();
        f.Settings.session = "made";
        var call = Create(f, type);
        // Changed after creation and before sending, so the two moments leave different values: a
        // call that read the session early carries "made", one that reads it late carries "sent".
        f.Settings.session = "sent";

        set(call);
        call.Call(null, null);
        f.Step(2);

        Assert.Equal(command, call.command);
        var request = Assert.Single(f.Scripted.Requests);
        // The command keeps its leading slash on the call itself, but the address is built without
        // it: "/Quests/Claim" is requested under "Quests/Claim". Commands with and without the
        // slash thus end up in the same form.
        Assert.Equal(ServerLinkFixture.Url(command.StartsWith('/') ? command[1..] : command), request.Url);
        // Collects the expected pieces in wire order; the join then supplies the commas and the
        // braces.
        var own = new List<string>();
        if (session == Session.AtCreation)
            own.Add("\"session\":\"made\"");
        // Calls without parameters are skipped, since an empty piece would leave a double comma.
        // CallInBoxRefresh therefore expects {"session":"made","version":0.1 and so on.
        if (parameters.Length > 0)
            own.Add(parameters);
        if (session == Session.AtSend)
            own.Add("\"session\":\"sent\"");
        // The common tail closes the data of every row, after a session added at sending. A change
        // to these shared members breaks all rows together and is corrected here alone.
        own.Add("\"version\":0.1,\"protocol_version\":2,\"os\":\"ANDROID\",\"time_zone_diff\":0");
        Assert.Equal("{" + string.Join(",", own) + "}", request.Field("data"));
    }

    /// <summary>
    /// Guards the catalogue's completeness in one direction: a concrete call class in the three
    /// namespaces without a row fails, and its name appears in the message. Only the assembly of
    /// CallBase is searched, so call classes declared in the tests don't count, and
    /// CallSessionBinded is exempted by name.
    /// </summary>
    [Fact]
    public void Catalogue_CoversEveryCallClass()
    {
        var listed = Catalogue().Select(r => (Type)r[0]).ToHashSet();
        var classes = typeof(CallBase).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(CallBase)) && !t.IsAbstract && t.Namespace is "Dwellara.Server.Calls" or "Dwellara.Server" or "Dwellara.Server.User"
                        && t != typeof(CallSessionBinded));

        Assert.Empty(classes.Where(t => !listed.Contains(t)).Select(t => t.Name));
    }

    /// <summary>
    /// Lists each property separately, so two properties of one class, such as resource and amount,
    /// are each proved to refuse a second value.
    /// </summary>
    public static IEnumerable<object[]> SetOnce() => new[]
    {
        Once<CallUserConvertResource>(c => c.resource = "gold"), Once<CallUserConvertResource>(c => c.amount = 1),
        Once<CallUserFillWarehouse>(c => c.resource = "gold"), Once<CallUserFillWarehouse>(c => c.percentage = 0.5f),
        Once<CallChangeAvatar>(c => c.Avatar = "a"), Once<CallInvite>(c => c.FullNick = "n"), Once<CallAccept>(c => c.FullNick = "n"),
        Once<CallCancel>(c => c.FullNick = "n"), Once<CallSendGift>(c => c.FullNick = "n"),
        Once<CallUpdateNick>(c => c.nick = "n"), Once<CallUserUpdateToken>(c => c.token = "t"), Once<CallUserUpdateToken>(c => c.language = "EN"),
        Once<CallResolveAttribution>(c => c.appsflyer_id = "af"), Once<CallResolveAttribution>(c => c.resolve_test_ab = 1),
    };

    private static object[] Once<T>(Action<T> set) where T : CallBase =>
        new object[] { typeof(T), (Action<CallBase>)(c => set((T)c)) };

    /// <summary>
    /// The first assignment stands outside the assertion, so a property that already throws on
    /// first use fails the test. Assert.Throws accepts exactly ArgumentException, not a type
    /// derived from it.
    /// </summary>
    [Theory]
    [MemberData(nameof(SetOnce))]
    public void SetOnceParameter_SetASecondTime_IsAnError(Type type, Action<CallBase> set)
    {
        using var f = new ServerLinkFixture();
        var call = Create(f, type);

        set(call);

        Assert.Throws<ArgumentException>(() => set(call));
    }

    /// <summary>
    /// The counterpart of the set-once rule: for chapter a later assignment replaces the earlier
    /// one without an exception.
    /// </summary>
    [Fact]
    public void OrdinaryParameter_SetASecondTime_KeepsTheSecondValue()
    {
        using var f = new ServerLinkFixture();
        var call = f.Create<CallProgressSet>();

        call.chapter = "first";
        call.chapter = "second";

        Assert.Equal("second", call.callParameters["chapter"]);
    }

    /// <summary>
    /// Both calls are made under "old" and sent under "new". CallUserConvertResource goes out with
    /// the new session and CallChangeAvatar with the old one; the requests are told apart by index,
    /// so the order of the two Call lines matters.
    /// </summary>
    [Fact]
    public void CallsThatReadTheSessionAtSend_CarryTheNewLogin_OthersTheOneTheyWereMadeWith()
    {
        using var f = new ServerLinkFixture();
        f.Settings.session = "old";
        var convert = f.Create<CallUserConvertResource>();
        var avatar = f.Create<CallChangeAvatar>();
        f.Settings.session = "new";

        convert.Call(null, null);
        avatar.Call(null, null);
        f.RunUntilIdle();

        Assert.Contains("\"session\":\"new\"", f.Scripted.Requests[0].Field("data"));
        Assert.Contains("\"session\":\"old\"", f.Scripted.Requests[1].Field("data"));
    }

    /// <summary>
    /// An unassigned key must be absent from the JSON altogether, not present with a null or empty
    /// value, hence the search for the member name alone.
    /// </summary>
    [Fact]
    public void PurchaseWithoutSignature_SendsNoKey()
    {
        using var f = new ServerLinkFixture();
        var call = f.Create<CallInApp>();
        call.inApp = "p";
        call.receipt = "r";

        call.Call(null, null);
        f.Step(2);

        Assert.DoesNotContain("\"key\"", f.Scripted.Requests[0].Field("data"));
    }
}
