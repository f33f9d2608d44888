/*
 * Checks how server replies are merged into a UserModel through the JSON facade. Observables are
 * updated in place, so subscribers survive a reply, and ids the reply lacks are kept. Keys differ
 * in how they treat null: some keep their value, plain text keys take the null. Derived members
 * are computed from other fields and ignore both replies and their own setters.
 */
using System;
using System.Collections.Generic;
using Dwellara.Data.User;
using R3;
using Xunit;

namespace Dwellara.Tests.Data.User;

public sealed class UserModelTests
{
    /// <summary>
    /// xUnit creates a new test class instance for each test case, so this facade isn't shared
    /// between them.
    /// </summary>
    private readonly Dwellara.Kernel.Json.JsonSystem _json = UserJson.Create();

    [Fact]
    public void NewRecord_HoldsTheInitialValues()
    {
        var record = new UserModel();

        // Zero would select the first funnel name, so -1 marks a record without a funnel.
        Assert.Equal(-1, record.funnel);
        Assert.Equal("", record.id_user);
        Assert.Equal("", record.nick.Value);
        Assert.Equal(0, record.elo.Value);
        Assert.Empty(record.resources);
        Assert.Equal("notRanked", record.arena_rank);
        Assert.Equal("", record.test_ab_current);
        Assert.Null(record.clanId);
        Assert.Null(record.Campaign);
        Assert.False(record.IsUserModelLinked);
        // Follows from the empty A/B test name above, since the tag needs both of its parts.
        Assert.Equal("default", record.player_tag_1);
    }

    [Fact]
    public void Reply_MergesResources_KeepingObservablesAndIdsTheReplyLacks()
    {
        var record = new UserModel();
        _json.PopulateObject("{\"resources\":{\"gems\":5,\"coins\":100}}", record);
        var gems = record.resources["gems"];
        var coins = record.resources["coins"];

        // Gems are updated, wood is added and coins are absent. The existing observables must stay
        // the same objects, because holders of the old reference would otherwise miss later
        // values.
        _json.PopulateObject("{\"resources\":{\"gems\":9,\"wood\":3}}", record);

        Assert.Same(gems, record.resources["gems"]);
        Assert.Same(coins, record.resources["coins"]);
        Assert.Equal(9, gems.Value);
        Assert.Equal(100, coins.Value);
        Assert.Equal(3, record.resources["wood"].Value);
        // A merged id keeps its place and a new one goes to the end.
        Assert.Equal(new[] { "gems", "coins", "wood" }, record.resources.Keys);
    }

    [Fact]
    public void Reply_ObservableValues_ChangeInPlace_AndTheirSubscribersHearIt()
    {
        var record = new UserModel();
        _json.PopulateObject("{\"resources\":{\"gems\":5},\"nick\":\"Ana\",\"elo\":1000}", record);
        var nick = record.nick;
        var elo = record.elo;
        var heardGems = new List<int>();
        var heardElo = new List<int>();
        var heardNick = new List<string?>();
        // Each subscription first delivers the current value, which is why the heard lists begin
        // with the values of the first reply.
        using var a = record.resources["gems"].Subscribe(heardGems.Add);
        using var b = elo.Subscribe(heardElo.Add);
        using var c = nick.Subscribe(heardNick.Add);

        _json.PopulateObject("{\"resources\":{\"gems\":7},\"nick\":\"Bea\",\"elo\":1010}", record);

        Assert.Same(nick, record.nick);
        Assert.Same(elo, record.elo);
        Assert.Equal(new[] { 5, 7 }, heardGems);
        Assert.Equal(new[] { 1000, 1010 }, heardElo);
        Assert.Equal(new[] { "Ana", "Bea" }, heardNick);
    }

    [Fact]
    public void Reply_NullResourcesOrElo_KeepsTheObservablesAndValues()
    {
        var record = new UserModel();
        _json.PopulateObject("{\"resources\":{\"gems\":5,\"coins\":2},\"elo\":30}", record);
        var gems = record.resources["gems"];
        var elo = record.elo;

        // Null is tried at two levels: for the whole resources object and elo here, then for a
        // single entry below. In the second reply gems keep 5 while coins still move from 2 to 4,
        // so one null doesn't stop the rest of the merge.
        _json.PopulateObject("{\"resources\":null,\"elo\":null}", record);
        _json.PopulateObject("{\"resources\":{\"gems\":null,\"coins\":4}}", record);

        Assert.Same(gems, record.resources["gems"]);
        Assert.Equal(5, gems.Value);
        Assert.Equal(4, record.resources["coins"].Value);
        Assert.Same(elo, record.elo);
        Assert.Equal(30, elo.Value);
    }

    /// <summary>
    /// Each row holds the JSON key, a reader for the member it fills and a sample value. Several
    /// keys differ from their member's name, such as af_adset and AdSet, so a renamed key shows up
    /// here.
    /// </summary>
    public static TheoryData<string, Func<UserModel, object?>, object?> NullIgnoredKeys => new()
    {
        { "data_save_time", r => r.data_save_time, 11 },
        { "video_reward_time", r => r.video_reward_time, 12 },
        { "video_reward_steps", r => r.video_reward_steps, 13 },
        { "test_ab_current", r => r.test_ab_current, "t" },
        { "test_ab_current_variant", r => r.test_ab_current_variant, "t" },
        { "test_ab_data_variant", r => r.test_ab_data_variant, "t" },
        { "af_adset_id", r => r.AfAdsetId, "t" },
        { "is_retargeting", r => r.IsRetargeting, "t" },
        { "appsflyer_id", r => r.ServerAppsflyerId, "t" },
        { "media_source", r => r.MediaSource, "t" },
        { "campaign", r => r.Campaign, "t" },
        { "af_adset", r => r.AdSet, "t" },
        { "af_channel", r => r.AfChannel, "t" },
        { "af_ad_type", r => r.AfAdType, "t" },
        { "advertising_id", r => r.AdvertisingId, "t" },
    };

    [Theory]
    [MemberData(nameof(NullIgnoredKeys))]
    public void NullIgnoredKey_IsReadUnderItsKey_AndANullKeepsTheValue(string key, Func<UserModel, object?> read, object? value)
    {
        var record = new UserModel();
        // Text needs quotes in the JSON and a number must not have them: t becomes "t", while 11
        // stays 11.
        var text = value is string s ? "\"" + s + "\"" : value!.ToString();

        _json.PopulateObject("{\"" + key + "\":" + text + "}", record);
        // The value must survive this null. As the first reply set it, the final check also proves
        // that the key was read.
        _json.PopulateObject("{\"" + key + "\":null}", record);

        Assert.Equal(value, read(record));
    }

    [Fact]
    public void PlainTextKey_TakesANull()
    {
        var record = new UserModel();
        _json.PopulateObject("{\"clanId\":\"c1\",\"device\":\"pc\"}", record);

        // Unlike the keys in NullIgnoredKeys, these accept null, so a reply can clear them.
        _json.PopulateObject("{\"clanId\":null,\"device\":null}", record);

        Assert.Null(record.clanId);
        Assert.Null(record.device);
    }

    [Theory]
    [InlineData(null, null, "default")]
    [InlineData("", "B", "default")]
    [InlineData("Price", "", "default")]
    [InlineData("Price", "B", "Price/B")]
    public void PlayerTag_IsDefaultWhileEitherAbPartIsEmpty(string? test, string? variant, string expected)
    {
        // Null and empty parts are treated alike, and one missing part is enough for the default;
        // only Price with B gives Price/B.
        var record = new UserModel { test_ab_current = test, test_ab_current_variant = variant };

        Assert.Equal(expected, record.player_tag_1);
    }

    [Fact]
    public void Reply_WithNullAbTest_KeepsThePreviousNameAndTag()
    {
        var record = new UserModel();
        _json.PopulateObject("{\"test_ab_current\":\"Price\",\"test_ab_current_variant\":\"B\"}", record);

        // The null is ignored, so the variant is never paired with a missing name and the tag
        // stays Price/B instead of falling back to default.
        _json.PopulateObject("{\"test_ab_current\":null}", record);

        Assert.Equal("Price", record.test_ab_current);
        Assert.Equal("Price/B", record.player_tag_1);
    }

    [Fact]
    public void TutorialFlagsAndDerivedMembers_AreNeverTakenFromAReply()
    {
        // Starts with values that differ from the reply's, so an overwrite would be noticed.
        var record = new UserModel { isTutorialRunning = true, currentTutorialId = "T1" };

        _json.PopulateObject(
            "{\"id_user\":\"u1\",\"isTutorialRunning\":false,\"currentTutorialId\":\"T9\",\"Id\":\"x\",\"player_tag_1\":\"x\"," +
            "\"IsUserModelLinked\":true,\"LastAttackRecieved\":\"x\",\"last_attack_recieved\":\"12\"}",
            record);

        Assert.True(record.isTutorialRunning);
        Assert.Equal("T1", record.currentTutorialId);
        // The reply carries both id_user and Id; the result is u1 because Id is derived from
        // id_user. LastAttackRecieved likewise shows the 12 from last_attack_recieved and not the
        // x sent under its own name.
        Assert.Equal("u1", record.Id);
        Assert.Equal("12", record.LastAttackRecieved);
        // No linked account was in the reply, so the true it claimed has no effect.
        Assert.False(record.IsUserModelLinked);
    }

    [Fact]
    public void DerivedSetters_DoNothing()
    {
        var record = new UserModel { id_user = "u1", shield_until = "5", last_attack_recieved = "6" };

        // The assignments compile and run without an exception but change nothing; to change these
        // values, set the underlying fields.
        record.Id = "other";
        record.ShieldUntil = "other";
        record.LastAttackRecieved = "other";

        Assert.Equal("u1", record.Id);
        Assert.Equal("5", record.ShieldUntil);
        Assert.Equal("6", record.LastAttackRecieved);
    }

    [Fact]
    public void Reply_LinkedAccounts_AreReadAndMakeTheRecordLinked()
    {
        var record = new UserModel();

        _json.PopulateObject(
            "{\"isfirstSessionOfDay\":true,\"first_session\":1700000000,\"funnel\":2,\"clanVisuals\":{\"flag\":\"red\"}," +
            "\"social_network_data\":{\"google\":{\"id\":\"g1\",\"social_network\":\"google\",\"real_name\":\"Ana\"," +
            "\"email\":\"a@b\",\"extra\":\"x\"}}}",
            record);

        var google = record.social_network_data!["google"];
        // The reply doesn't contain this flag; it turns true because social_network_data now holds
        // an account.
        Assert.True(record.IsUserModelLinked);
        Assert.Equal(("g1", "google", "Ana", "a@b", "x"), (google.id, google.social_network, google.real_name, google.email, google.extra));
        Assert.True(record.isfirstSessionOfDay);
        Assert.Equal(1700000000, record.first_session);
        Assert.Equal(2, record.funnel);
        Assert.Equal("red", record.clanVisuals!["flag"]);
    }
}
