/*
 * Runs premium conversions from UserController through the real UserConvertResourceSender and the
 * server link, with scripted web answers in place of a server. ConvertScene prepares the session,
 * prices and logged-in record. A test then scripts the answer, starts a conversion and calls
 * RunUntilIdle before checking the posted data, the balances or the sync errors. Balances change
 * as soon as the conversion starts, while sync errors appear only once the link has run.
 */
using System.Collections.Generic;
using Dwellara.Data.User;
using Dwellara.Engine.Web;
using Dwellara.Kernel.Tasks;
using Dwellara.Server;
using Dwellara.Shared.Rules.Resources;
using Dwellara.Tests.Server;
using Xunit;

namespace Dwellara.Tests.Data.User;

public sealed class UserConvertResourceSenderTests
{
    /// <summary>
    /// Serves both as the address the scripted answers are registered under and as the one the
    /// request is expected to use.
    /// </summary>
    private static readonly string ConvertUrl = ServerLinkFixture.Url("User/ConvertResource");

    /// <summary>The server link's scene with a controller over the real sender; gems 50, coins 200 after login.</summary>
    private sealed class ConvertScene : System.IDisposable
    {
        public ConvertScene()
        {
            Link = new ServerLinkFixture();
            Link.Settings.session = "S-CONVERT";
            var resources = new ResourcesWarehouse();
            resources.InitWithArray(new[]
            {
                new ResourceStaticModel { id = "gems", premium = true },
                new ResourceStaticModel { id = "coins", premium_conversion_range = new[] { 1, 100 }, premium_conversion_value = new[] { 5, 30 } },
            });
            Controller = new UserController(Link.Bus, new UserView(), new ResourcesPremiumPricing(resources),
                Link.Container.Resolve<IUserConvertResourceSender>(), new FixedCharacterLevels());
            Controller.Initialize();
            // The record is filled before Show, as in a login. It is the link's own user record,
            // so the player object in a later reply updates what the controller reads.
            Link.Json.PopulateObject("{\"id_user\":\"u1\",\"resources\":{\"gems\":50,\"coins\":200}}", Link.User);
            Controller.Show(Link.User);
            // Listens on the same bus the controller was given; otherwise its errors would not be
            // collected.
            Link.Bus.SubscribeToGlobalBus<SyncErrorEvent>(e => SyncErrors.Add((SyncErrorEvent)e));
        }

        public ServerLinkFixture Link { get; }
        public UserController Controller { get; }
        public List<SyncErrorEvent> SyncErrors { get; } = new();

        public void Dispose() => Link.Dispose();
    }

    [Fact]
    public void Sender_IsTheServerLinksOwn_OneSharedInstance()
    {
        using var f = new ServerLinkFixture();

        var sender = f.Container.Resolve<IUserConvertResourceSender>();

        Assert.IsType<UserConvertResourceSender>(sender);
        Assert.Same(sender, f.Container.Resolve<IUserConvertResourceSender>());
    }

    [Fact]
    public void Conversion_PostsAmountThenResourceThenSession_AndTheReplySetsBothBalances()
    {
        using var s = new ConvertScene();
        // The errorCode of 99 must be ignored because result is 1. Gems differ from the local 45,
        // so 44 can only come from the reply; coins would be 203 either way.
        s.Link.Scripted.Answer(ConvertUrl,
            ScriptedAnswer.Reply("{\"result\":1,\"errorCode\":99,\"player\":{\"resources\":{\"gems\":44,\"coins\":203}}}"));

        Assert.True(s.Controller.ConvertResourcesFromPremium("gems", "coins", 3));
        Assert.Equal(45, s.Controller.GetResourceAmount("gems"));
        s.Link.RunUntilIdle();

        var request = Assert.Single(s.Link.Scripted.Requests);
        Assert.Equal(ConvertUrl, request.Url);
        // The text is compared whole, so the order of the fields counts: the request's own
        // parameters, then the session, then the common fields.
        Assert.Equal(
            "{\"amount\":3,\"resource\":\"coins\",\"session\":\"S-CONVERT\",\"version\":0.1,\"protocol_version\":2,\"os\":\"ANDROID\",\"time_zone_diff\":0}",
            request.Field("data"));
        Assert.Equal(44, s.Controller.GetResourceAmount("gems"));
        Assert.Equal(203, s.Controller.GetResourceAmount("coins"));
        Assert.Empty(s.SyncErrors);
    }

    [Theory]
    [InlineData("{\"result\":0,\"errorCode\":904}")]
    [InlineData("{\"result\":0,\"errorCode\":100}")]
    [InlineData("not json")]
    public void RefusedOrBrokenReply_PostsOneSyncErrorOnTheGlobalBus(string reply)
    {
        using var s = new ConvertScene();
        // A refusal with either code and a reply that isn't JSON all end in the same single event
        // carrying 0; the server's code is not passed on.
        s.Link.Scripted.Answer(ConvertUrl, ScriptedAnswer.Reply(reply));

        Assert.True(s.Controller.ConvertResourcesFromPremium("gems", "coins", 3));
        s.Link.RunUntilIdle();

        Assert.Equal(new[] { new SyncErrorEvent(0) }, s.SyncErrors);
    }

    [Fact]
    public void NetworkFailure_AfterItsTries_PostsOneSyncError()
    {
        using var s = new ConvertScene();
        // Each attempt gets the same failure. The request count shows that the retries were used
        // up, and the error is posted once, not once per attempt.
        s.Link.Scripted.Answer(ConvertUrl, ScriptedAnswer.Failure());

        s.Controller.ConvertResourcesFromPremium("gems", "coins", 3);
        s.Link.RunUntilIdle();

        Assert.Equal(CallBase.DefaultTries, s.Link.Scripted.Requests.Count);
        Assert.Equal(new[] { new SyncErrorEvent(0) }, s.SyncErrors);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void SessionHeldByAnotherDevice_RunsNoCallback_WhileCallsOnAnInvalidSessionAreBlocked(bool block, int syncErrors)
    {
        using var s = new ConvertScene();
        // With blocking on, the reply for a session held elsewhere runs no failure callback, so no
        // sync error is posted. With it off, the same reply counts as an ordinary failure and
        // posts one. The trace line is written in both cases.
        s.Link.KernelSettings._blockCallOnInvalidSession = block;
        s.Link.Scripted.Answer(ConvertUrl, ScriptedAnswer.Reply("{\"result\":2,\"errorCode\":101}"));

        s.Controller.ConvertResourcesFromPremium("gems", "coins", 3);
        s.Link.RunUntilIdle();

        Assert.Equal(syncErrors, s.SyncErrors.Count);
        Assert.Contains("another device User/ConvertResource", s.Link.Trace);
    }
}
