/*
 * Checks the two friend list records, FriendModel and SuggestedFriendsModel: their empty start,
 * lookup by nick, and how server JSON is merged into them. Tests that take a list run once for
 * each record type in NewLists. The merging tests fill an existing list through _json, so they see
 * changes to a live object and not to a newly built one.
 */
using System;
using System.Collections.Generic;
using Dwellara.Data.Friends;
using Dwellara.Kernel.Json;
using Dwellara.Server;
using Dwellara.Template.Clans;
using Dwellara.Tests.Server;
using R3;
using Xunit;

namespace Dwellara.Tests.Data.Friends;

public sealed class FriendRecordsTests
{
    private readonly JsonSystem _json = new(new ClanMemberJsonCreationConverter(new NoClanMembers()));

    /// <summary>
    /// The getter builds new records on each read, so a count merged by one theory can't reach the
    /// one that expects empty lists.
    /// </summary>
    public static TheoryData<FriendListRecord> NewLists => new() { new FriendModel(), new SuggestedFriendsModel() };

    [Theory]
    [MemberData(nameof(NewLists))]
    public void NewList_IsEmpty(FriendListRecord list)
    {
        Assert.Empty(list.friends);
        Assert.Equal(0, list.friendsCount);
        Assert.Equal(0, list.FriendsCountProperty.CurrentValue);
        Assert.Equal(0, list.last_refresh);
    }

    [Fact]
    public void GetFriendByNick_UnknownOrNullNick_GivesNothing()
    {
        var list = new FriendModel();
        var ann = new Friend { Nick = "ann" };
        list.friends["ann"] = ann;

        Assert.Same(ann, list.GetFriendByNick("ann"));
        Assert.Null(list.GetFriendByNick("bo"));
        Assert.Null(list.GetFriendByNick(null));
    }

    [Theory]
    [MemberData(nameof(NewLists))]
    public void MergingFriendsCount_GoesThroughTheObservable(FriendListRecord list)
    {
        var seen = new List<int>();
        using var subscription = list.FriendsCountProperty.Subscribe(seen.Add);

        // Subscribing delivers the current 0 and the merge delivers 3; a merge that wrote around
        // the property would leave seen at { 0 }.
        _json.PopulateObject("{\"friendsCount\":3}", list);

        Assert.Equal(3, list.friendsCount);
        Assert.Equal(new[] { 0, 3 }, seen);
    }

    [Fact]
    public void ServerReply_IsReadUnderTheRecordsOwnKeys()
    {
        var list = new FriendModel();

        // Nick and todayGifted differ in casing, and the written text below must equal this one,
        // so key spelling, casing and order are all fixed here.
        _json.PopulateObject(
            "{\"friends\":{\"ann\":{\"Nick\":\"ann\",\"Avatar\":\"a7\",\"Level\":12,\"LastConnection\":1600000000,\"todayGifted\":true}}," +
            "\"last_refresh\":1600000100,\"friendsCount\":1}",
            list);

        var ann = list.GetFriendByNick("ann")!;
        Assert.Equal(("ann", "a7", 12, 1_600_000_000, true), (ann.Nick, ann.Avatar, ann.Level, ann.LastConnection, ann.todayGifted));
        Assert.Equal(1_600_000_100, list.last_refresh);
        Assert.Equal(
            "{\"friends\":{\"ann\":{\"Nick\":\"ann\",\"Avatar\":\"a7\",\"Level\":12,\"LastConnection\":1600000000,\"todayGifted\":true}}," +
            "\"last_refresh\":1600000100,\"friendsCount\":1}",
            _json.SerializeObject(list));
    }

    /// <summary>
    /// The converter needs a factory, but friend records hold no clan members, so a call to this
    /// one fails the test.
    /// </summary>
    private sealed class NoClanMembers : IClanMemberFactory
    {
        public IClanMember Create() => throw new InvalidOperationException("no clan members here");
    }
}
