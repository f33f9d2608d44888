/*
 * Covers the inbox from its texts up to its server calls. The first tests resolve a TextType
 * directly, either through a localization sheet or from the message's own translations. The others
 * drive CoreInBoxSystem through the template fixture: a scripted refresh loads the inbox, then a
 * claim or delete is sent and the cached messages are read back. Calls complete only when the link
 * is run until idle, so assertions come after that.
 */
using System.Collections.Generic;
using System.Linq;
using Dwellara.Engine.Logging;
using Dwellara.Template.Inbox;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.Template.Systems;
using Xunit;

namespace Dwellara.Tests.Template.Inbox;

public sealed class InBoxTests
{
    /// <summary>
    /// The part before the first slash names the sheet and the next part the entry; further parts
    /// are dropped, so REWARDS/WELCOME/EXTRA looks up WELCOME in REWARDS. A key without a slash
    /// uses the MESSAGES sheet. Lookups must hold exactly one pair, so trying several sheets in
    /// turn would fail.
    /// </summary>
    [Theory]
    [InlineData("REWARDS/WELCOME", "REWARDS", "WELCOME")]
    [InlineData("WELCOME", "MESSAGES", "WELCOME")]
    [InlineData("REWARDS/WELCOME/EXTRA", "REWARDS", "WELCOME")]
    public void ATranslatedText_IsLookedUpInTheSheetItsKeyNames(string key, string sheet, string lookedUp)
    {
        var texts = new DictionaryLocalization().Add(sheet, lookedUp, "Hello");
        var log = new CapturingLog();

        var text = new TextType { translate = true, key = key }.GetText(texts, log);

        Assert.Equal("Hello", text);
        Assert.Equal(new[] { (sheet, lookedUp) }, texts.Lookups);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The current language is taken from the localization object even though no sheet is read. ES
    /// has no entry in the message, and the result is an empty string, not the EN text.
    /// </summary>
    [Theory]
    [InlineData("EN", "Hi")]
    [InlineData("ES", "")]
    public void AnUntranslatedText_IsTheMessagesOwnForTheLanguage_AndEmptyWhenItHasNone(string language, string expected)
    {
        var texts = new DictionaryLocalization();
        texts.SetLanguage(language);

        var text = new TextType { translate = false, translations = new Dictionary<string, string> { ["EN"] = "Hi" } }.GetText(texts, new CapturingLog());

        Assert.Equal(expected, text);
    }

    [Fact]
    public void ATranslatedTextWithoutAKey_IsEmpty_AndLogged()
    {
        var log = new CapturingLog();

        Assert.Equal("", new TextType { translate = true, key = "" }.GetText(new DictionaryLocalization(), log));

        Assert.Equal("#InBox# The translation key of the title is empty or null, but the 'translate' field is set to true.", Assert.Single(log.Lines).Text);
    }

    [Fact]
    public void WithNoInbox_TheIdsAreEmpty_TheCountIsZero_AndAMessageIsNullWithoutALine()
    {
        using var f = new TemplateFixture();
        var inbox = f.Get<CoreInBoxSystem>();
        // Counted after the system is resolved, so lines logged during setup do not matter; only
        // the reads below must stay silent.
        var before = f.Link.Log.Lines.Count;

        Assert.Empty(inbox.GetMessagesIds());
        Assert.Empty(inbox.GetSortedMessagesIds());
        Assert.Equal(0, inbox.GetMessageCount());
        Assert.Null(inbox.GetMessage("m1"));
        Assert.Equal(before, f.Link.Log.Lines.Count);
    }

    /// <summary>
    /// The three expirations are deliberately out of step with the listing order: late 300, soon
    /// 100, mid 200. Listing order and expiration order therefore give different results, and the
    /// type "odd" matches no known message type.
    /// </summary>
    private const string Inbox = "\"inbox\":{\"last_refresh\":5,\"message_count\":3,\"messages\":{" +
        "\"late\":{\"id\":\"late\",\"type\":\"REWARDS\",\"expiration\":300,\"body\":{\"loot\":[{\"type\":\"RESOURCES\",\"json\":\"gems\",\"value\":5}]}}," +
        "\"soon\":{\"id\":\"soon\",\"type\":\"MESSAGE\",\"expiration\":100}," +
        "\"mid\":{\"id\":\"mid\",\"type\":\"odd\",\"expiration\":200}}}";

    [Fact]
    public void ARefreshedInbox_ListsItsMessages_InOrderAndByExpiration()
    {
        using var f = new TemplateFixture();
        f.Answer("/InBox/Refresh", "{\"result\":1,\"dynamicData\":{" + Inbox + "}}");
        var inbox = f.Get<CoreInBoxSystem>();
        var outcome = "";

        inbox.Refresh(_ => outcome = "ok", _ => outcome = "fail");
        f.Link.RunUntilIdle();

        Assert.Equal("ok", outcome);
        Assert.Equal(new[] { "late", "soon", "mid" }, inbox.GetMessagesIds());
        Assert.Equal(new[] { "soon", "mid", "late" }, inbox.GetSortedMessagesIds());
        Assert.Equal(3, inbox.GetMessageCount());
        Assert.Equal(Message.MessageType.REWARDS, inbox.GetMessage("late")!.GetType(f.Link.Log));
        // A type text that cannot be matched reads as NONE, and the message itself stays in the
        // inbox.
        Assert.Equal(Message.MessageType.NONE, inbox.GetMessage("mid")!.GetType(f.Link.Log));
        // Once an inbox is loaded, an unknown id is logged as an error as well as giving null;
        // without an inbox the same read logs nothing.
        Assert.Null(inbox.GetMessage("gone"));
        Assert.Contains(f.Link.Log.Lines, l => l.Level == LogLevel.Error && l.Text == "#InBox# The InBoxModel does not contains a message with key: gone");
    }

    [Fact]
    public void AClaim_SendsTheMessageId_AndItsReplySetsBalancesAndMessages()
    {
        using var f = new TemplateFixture();
        f.SetResource("gems", 1);
        f.Answer("/InBox/Refresh", "{\"result\":1,\"dynamicData\":{" + Inbox + "}}");
        var inbox = f.Get<CoreInBoxSystem>();
        inbox.Refresh(null, null);
        f.Link.RunUntilIdle();
        // The reply carries one message but a message_count of 2, which shows that GetMessageCount
        // returns the server's number and does not count the entries. The gems value 6 is the new
        // balance, not an amount to add to the 1 set above.
        f.Answer("/InBox/Claim", "{\"result\":1,\"player\":{\"resources\":{\"gems\":6}},\"dynamicData\":{\"inbox\":{\"message_count\":2,\"messages\":{" +
            "\"soon\":{\"id\":\"soon\",\"expiration\":100}}}},\"prizes\":[{\"type\":\"RESOURCES\",\"json\":\"gems\",\"value\":5}]}");
        // Stays null unless the success callback runs, so a claim that never completes fails the
        // comparison below.
        CallPrizes? prizes = null;

        inbox.Claim("late", c => prizes = new CallPrizes(c.prizes.Count, c.prizes[0].value), null);
        f.Link.RunUntilIdle();

        // The refresh was the first request, so the claim is the last one.
        var sent = TemplateFixture.Data(f.Link.Scripted.Requests.Last());
        Assert.Equal("late", (string?)sent["message_id"]);
        Assert.NotNull((string?)sent["session"]);
        Assert.Equal(new CallPrizes(1, 5), prizes);
        Assert.Equal(6, f.Link.UserController.GetResourceAmount("gems"));
        Assert.Equal(new[] { "soon" }, inbox.GetMessagesIds());
        Assert.Equal(2, inbox.GetMessageCount());
    }

    /// <summary>
    /// The refused reply carries no inbox data, and the deleted message must still be listed:
    /// removal follows the server's answer, not the request.
    /// </summary>
    [Fact]
    public void ARefusedDelete_ChangesNothing()
    {
        using var f = new TemplateFixture();
        f.Answer("/InBox/Refresh", "{\"result\":1,\"dynamicData\":{" + Inbox + "}}");
        var inbox = f.Get<CoreInBoxSystem>();
        inbox.Refresh(null, null);
        f.Link.RunUntilIdle();
        f.Answer("/InBox/Delete", "{\"result\":0,\"errorCode\":3}");
        var outcome = "";

        inbox.Delete("soon", _ => outcome = "ok", c => outcome = "fail " + c.errorCode);
        f.Link.RunUntilIdle();

        Assert.Equal("fail 3", outcome);
        Assert.Equal(new[] { "late", "soon", "mid" }, inbox.GetMessagesIds());
    }

    /// <summary>
    /// A record compares by value, so the prizes captured in the callback can be checked with one
    /// Equal.
    /// </summary>
    private sealed record CallPrizes(int Count, int FirstValue);
}
