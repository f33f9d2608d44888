/*
 * Checks how server replies change the player's state held in GameDynamicModel. Reply wraps a JSON
 * fragment as dynamicData and populates _call, which points at _model, so replies act on one
 * long-lived model in the order they are sent. Most tables merge by id into the objects already
 * there, while sales, incremental sales and friends are replaced as a whole. The remaining tests
 * cover lookups, direct stores and removes, Clear and serialization.
 */
using System.Collections.Generic;
using System.Linq;
using Dwellara.Data.Entities;
using Dwellara.Data.Friends;
using Dwellara.Data.Models;
using Dwellara.Data.Quests;
using Dwellara.Server;
using Dwellara.Template.Progress;
using R3;
using Xunit;

namespace Dwellara.Tests.Data.Models;

public sealed class GameDynamicModelTests
{
    private readonly ModelServices _s = new();
    private readonly GameDynamicModel _model;
    private readonly LoginCallTarget _call;

    public GameDynamicModelTests()
    {
        _model = _s.Dynamic();
        // The target takes both models, so the reply is merged into this _model and the tests can
        // look at it directly.
        _call = new LoginCallTarget(_s.Static(), _model);
    }

    /// <summary>
    /// Takes only the inner object; braces and quotes must be complete, since the text is pasted in
    /// unchecked.
    /// </summary>
    private void Reply(string dynamicData) => _s.Json.PopulateObject("{\"result\":1,\"dynamicData\":" + dynamicData + "}", _call);

    [Fact]
    public void NewModel_HoldsOnlyTheDefaultMainCharacter()
    {
        Assert.Equal("MAIN_PLAYER", _model.main_player_id);
        Assert.Same(_model.GetCharacter("MAIN_PLAYER"), _model.GetMainCharacter());
        Assert.Same(_model.GetMainCharacter(), _model.main_player);
        Assert.Equal(1, _model.GetCharacterCount());
        // Characters leaves out the MAIN_PLAYER row although GetCharacterCount includes it, so the
        // two may differ by one.
        Assert.Empty(_model.Characters);
        Assert.Null(_model.GetInbox());
        Assert.Null(_model.friends);
    }

    [Fact]
    public void Reply_NamingOneMemberOfAPresentRow_ChangesOnlyThatMember_InTheSameObject()
    {
        var main = _model.GetMainCharacter()!;
        main.xp = 40;
        main.level = 3;
        main.templateId = "knight";
        main.inventories = new List<string> { "bag" };

        // The reply names only fragments. Entities and views may hold on to the row, so it has to
        // stay the same object, with xp, level, templateId and inventories as they were.
        Reply("{\"characters\":{\"MAIN_PLAYER\":{\"fragments\":5}}}");

        Assert.Same(main, _model.GetMainCharacter());
        Assert.Equal(5, main.fragments);
        Assert.Equal(40, main.xp);
        Assert.Equal(3, main.level);
        Assert.Equal("knight", main.templateId);
        Assert.Equal(new[] { "bag" }, main.inventories);
    }

    [Fact]
    public void Reply_NullMember_KeepsTheStoredValue_AndAListReplacesTheStoredList()
    {
        Reply("{\"players\":{\"p1\":{\"ownedCharactersId\":[\"a\",\"b\"],\"ownedItemsId\":[\"i1\"]}}}");
        var player = _model.GetPlayer("p1")!;

        // The list must be replaced, since appending would give a, b, a, b, c. A null counts as
        // not sent, so ownedItemsId keeps i1.
        Reply("{\"players\":{\"p1\":{\"ownedCharactersId\":[\"a\",\"b\",\"c\"],\"ownedItemsId\":null}}}");

        Assert.Same(player, _model.GetPlayer("p1"));
        Assert.Equal(new[] { "a", "b", "c" }, player.ownedCharactersId);
        Assert.Equal(new[] { "i1" }, player.ownedItemsId);
    }

    [Fact]
    public void Reply_WithANewId_AddsIt_AndIdsTheReplyLacksStay()
    {
        Reply("{\"items\":{\"i1\":{\"id\":\"i1\",\"quantity\":1}}}");

        // The reply lists only i2, and i1 stays: absence from a reply is not a removal for this
        // table.
        Reply("{\"items\":{\"i2\":{\"id\":\"i2\",\"quantity\":2}}}");

        Assert.Equal(new[] { "i1", "i2" }, _model.Items);
        Assert.Equal(2, _model.GetItem("i2")!.quantity);
    }

    /// <summary>
    /// The stored s1 and s3 must go in both cases. An empty object is a real value here and clears
    /// the table, which is how an ended sale disappears.
    /// </summary>
    [Theory]
    [InlineData("{}", new string[0])]
    [InlineData("{\"s2\":{\"id\":\"s2\",\"in_app\":\"gems_small\"}}", new[] { "s2" })]
    public void Reply_Sales_ReplaceTheWholeTable(string sales, string[] expected)
    {
        Reply("{\"sales\":{\"s1\":{\"id\":\"s1\"},\"s3\":{\"id\":\"s3\"}},\"incrementalSales\":{\"x\":{\"id\":\"x\"}}}");

        Reply("{\"sales\":" + sales + ",\"incrementalSales\":" + sales + "}");

        Assert.Equal(expected, _model.Sales);
        Assert.Equal(expected, _model.IncrementalSales);
    }

    [Fact]
    public void Reply_ReplacedObjects_AreNewObjects()
    {
        Reply("{\"friends\":{\"friends\":{\"ann\":{}},\"friendsCount\":1},\"inbox\":{}}");
        var friends = _model.friends;

        // Friends come back as a new object holding only bob, so a reference taken earlier goes
        // stale and has to be read again from the model. The inbox isn't named in this reply and
        // therefore stays.
        Reply("{\"friends\":{\"friends\":{\"bob\":{}},\"friendsCount\":1}}");

        Assert.NotSame(friends, _model.friends);
        Assert.Equal(new[] { "bob" }, _model.friends!.friends.Keys);
        Assert.NotNull(_model.GetInbox());
    }

    [Fact]
    public void Reply_MainPlayer_MergesIntoTheCurrentMainCharacter()
    {
        var main = _model.GetMainCharacter()!;
        main.xp = 7;

        // main_player is another way to reach the row that main_player_id selects, not a second
        // copy: level changes to 4 there and xp stays 7.
        Reply("{\"main_player\":{\"level\":4}}");

        Assert.Same(main, _model.GetMainCharacter());
        Assert.Equal(4, main.level);
        Assert.Equal(7, main.xp);
    }

    [Fact]
    public void Reply_ChangingMainPlayerId_MakesThatCharacterTheMainOne_AndListsIt()
    {
        // The id is listed after the rows, and the lookup must find hero by it. The count is 3
        // because the default MAIN_PLAYER row is still stored, while Characters lists just the
        // other two.
        Reply("{\"characters\":{\"hero\":{\"id\":\"hero\"},\"sidekick\":{\"id\":\"sidekick\"}},\"main_player_id\":\"hero\"}");

        Assert.Equal("hero", _model.GetMainCharacter()!.id);
        Assert.Equal(new[] { "hero", "sidekick" }, _model.Characters);
        Assert.Equal(3, _model.GetCharacterCount());
    }

    [Fact]
    public void Reply_LevelChange_TellsTheObservableSubscribers()
    {
        var seen = new List<int>();
        using var subscription = _model.GetMainCharacter()!.ObservableLevel.Subscribe(seen.Add);

        // The merge has to set the level through its observable. The 0 comes from subscribing and
        // the 2 from the reply.
        Reply("{\"characters\":{\"MAIN_PLAYER\":{\"level\":2}}}");

        Assert.Equal(new[] { 0, 2 }, seen);
    }

    [Fact]
    public void Reply_InventorySlots_ReplaceTheStoredSlots()
    {
        Reply("{\"inventories\":{\"inv\":{\"id\":\"inv\",\"templateId\":\"bag\",\"slots\":[{\"position\":0,\"itemId\":\"a\"},{\"position\":1,\"itemId\":\"b\"}]}}}");
        var inventory = _model.GetInventory("inv")!;

        // Slots are replaced, not matched by position: the old a at 0 and b at 1 both go, leaving
        // only c. An empty position gives the shared NullSlot and not null, and templateId
        // survives because the reply doesn't name it.
        Reply("{\"inventories\":{\"inv\":{\"slots\":[{\"position\":1,\"itemId\":\"c\"}]}}}");

        Assert.Same(inventory, _model.GetInventory("inv"));
        Assert.Equal(1, inventory.Count());
        Assert.Equal("c", inventory.GetSlotByPosition(1).itemId);
        Assert.Same(Slot.NullSlot, inventory.GetSlotByPosition(0));
        Assert.Equal("bag", inventory.templateId);
    }

    [Fact]
    public void Reply_QuestGroup_TakesTheServersQuestListInItsOrder()
    {
        Reply("{\"questGroups\":{\"g\":{\"id\":\"g\",\"quests\":[\"q1\",\"q2\"]}},\"quests\":{\"q1\":{\"id\":\"q1\",\"progress\":[0.5]}}}");

        // The group takes q2, q3 as sent, dropping q1, even though no row for q2 or q3 exists. The
        // quest q1 itself stays in its own table, and its progress list is replaced, not extended
        // to 0.5, 1.0.
        Reply("{\"questGroups\":{\"g\":{\"quests\":[\"q2\",\"q3\"]}},\"quests\":{\"q1\":{\"progress\":[1.0],\"is_completed\":true}}}");

        Assert.Equal(new[] { "q2", "q3" }, _model.GetQuestGroup("g")!.quests);
        Assert.Equal(new[] { 1f }, _model.GetQuest("q1")!.progress);
        Assert.True(_model.GetQuest("q1")!.IsCompleted.Value);
    }

    [Fact]
    public void Reply_GameVariables_AreMergedInPlace_AndNeverWrittenOut()
    {
        Reply("{\"gameVariables\":{\"SPLASH\":{\"name\":\"SPLASH\",\"type\":\"image\",\"value\":\"img/a.png\"}}}");
        var variable = _model.GetGameVariables()["SPLASH"]!;
        var picture = new TestImage(2, 2);
        variable.SetFinalImage(picture);

        // Only the value changes, so the variable keeps its identity and the picture set on it
        // earlier; GetVariableSprite returns that picture and not the null default.
        Reply("{\"gameVariables\":{\"SPLASH\":{\"value\":\"img/b.png\"}}}");

        Assert.Same(variable, _model.GetGameVariables()["SPLASH"]);
        Assert.Equal("img/b.png", variable.Value);
        Assert.Same(picture, _model.GetVariableSprite("SPLASH", null));
        Assert.DoesNotContain("gameVariables", _s.Json.SerializeObject(_model));
    }

    [Fact]
    public void Clear_EmptiesEveryTable_AndTheMainCharacterIsGoneUntilAReplyAddsIt()
    {
        Reply("{\"players\":{\"p\":{}},\"sales\":{\"s\":{}},\"gameVariables\":{\"v\":{\"type\":\"long\",\"value\":\"1\"}},\"inbox\":{}}");

        // Clear empties the tables but keeps main_player_id and the inbox. Because the id is still
        // MAIN_PLAYER, the next reply with a row under that key gives a main character again,
        // without setting the id.
        _model.Clear();

        Assert.Null(_model.GetMainCharacter());
        // Counts can't be negative, so a sum of 0 means that all three tables are empty.
        Assert.Equal(0, _model.GetCharacterCount() + _model.GetPlayerCount() + _model.GetSalesCount());
        Assert.Empty(_model.GetGameVariables());
        Assert.Equal("MAIN_PLAYER", _model.main_player_id);
        Assert.NotNull(_model.GetInbox());

        Reply("{\"characters\":{\"MAIN_PLAYER\":{\"id\":\"c1\"}}}");
        Assert.Equal("c1", _model.GetMainCharacter()!.id);
    }

    [Fact]
    public void Lookups_MissingIds_AreNullWithoutAnyReport()
    {
        Assert.Null(_model.GetPlayer("x"));
        Assert.Null(_model.GetQuest("x"));
        Assert.Null(_model.GetFreeChest("x"));
        // A missing progress row gives -1, which callers can tell apart from a stored level 0.
        Assert.Equal(-1, _model.GetProgressLevel("career"));
        Assert.Empty(_s.Log.Lines);

        _model.SetProgress("career", new ProgressDynamicModel { id = "career", currentLevel = 4 });
        Assert.Equal(4, _model.GetProgressLevel("career"));
    }

    [Fact]
    public void GetInventoryByTemplateId_TwoOfOneTemplate_GivesTheOneAddedFirst()
    {
        // Row b is sent before a, so the result shows that the order of adding decides and not the
        // order of the ids.
        Reply("{\"inventories\":{\"b\":{\"id\":\"b\",\"templateId\":\"bag\"},\"a\":{\"id\":\"a\",\"templateId\":\"bag\"}}}");

        Assert.Equal("b", _model.GetInventoryByTemplateId("bag")!.id);
        Assert.Null(_model.GetInventoryByTemplateId("chest"));
    }

    [Fact]
    public void StoresAndRemoves_AddReplaceAndForget()
    {
        var quest = new QuestDynamicModel { id = "q" };
        _model.SetQuest("q", quest);
        _model.SetPlayerChest("c", new ChestDynamicModel { id = "c" });

        Assert.Same(quest, _model.GetQuest("q"));
        Assert.Equal(1, _model.GetPlayerChestsCount());

        _model.RemoveQuest("q");
        // Removing an id that is already gone must do nothing and not throw.
        _model.RemoveQuest("q");
        _model.RemovePlayerChest("c");

        Assert.Null(_model.GetQuest("q"));
        Assert.Equal(0, _model.GetQuestsCount() + _model.GetPlayerChestsCount());
    }

    [Fact]
    public void GetVariablesStartingWith_WalksTheLiveTableAfresh_OnEachIteration()
    {
        Reply("{\"gameVariables\":{\"AD_A\":{\"name\":\"AD_A\"},\"OTHER\":{},\"AD_B\":{\"name\":\"AD_B\"}}}");
        // Nothing is collected yet: the filter runs on each enumeration, so the same ads sequence
        // picks up AD_C after the next reply. Copy it to a list before changing the table inside a
        // loop.
        var ads = _model.GetVariablesStartingWith("AD_");

        Assert.Equal(new[] { "AD_A", "AD_B" }, ads.Select(v => v.Name));

        Reply("{\"gameVariables\":{\"AD_C\":{\"name\":\"AD_C\"}}}");
        Assert.Equal(new[] { "AD_A", "AD_B", "AD_C" }, ads.Select(v => v.Name));
    }

    [Fact]
    public void GetSerialized_WritesTheTable()
    {
        Reply("{\"progress\":{\"career\":{\"id\":\"career\",\"currentLevel\":2}}}");

        Assert.Equal("{\"career\":{\"id\":\"career\",\"currentLevel\":2}}", _model.GetSerializedProgressData());
        Assert.Contains("\"level\":0,\"xp\":0", _model.GetSerializedCharacterData());
    }

    [Fact]
    public void BaseGameModel_UsesTheFrameworkStateTypes()
    {
        // The model starts without friends, so the reader has to create the object from the type
        // the base model declares.
        Reply("{\"friends\":{\"friendsCount\":2}}");

        Assert.IsType<FriendModel>(_model.friends);
    }

    /// <summary>
    /// A picture with only a size, enough to check by identity which image a variable returns.
    /// </summary>
    internal sealed record TestImage(int Width, int Height) : IVariableImage;
}
