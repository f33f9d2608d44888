/*
 * Sends single user calls through the server link and checks what their replies change: the live
 * user model, the players' state, the settings and the callbacks. Tests either create a call and
 * pass it to Send, or go through the CallUserController front, which takes its call from the
 * container. Both roads queue the call, so RunUntilIdle must come before the assertions.
 */
using System.Collections.Generic;
using System.Linq;
using Dwellara.Engine.Web;
using Dwellara.Server;
using Dwellara.Server.User;
using Dwellara.Shared.Protocol;
using Xunit;

namespace Dwellara.Tests.Server.User;

public sealed class UserCallsTests
{
    /// <summary>
    /// The cast gives the tests the concrete class and fails if the container maps the interface to
    /// another one.
    /// </summary>
    private static CallUserController Front(ServerLinkFixture f) => (CallUserController)f.Container.Resolve<ICallUserController>();

    [Fact]
    public void CheckLinkReply_MergesThePlayerAndTheLevel()
    {
        using var f = new ServerLinkFixture();
        // The player object is merged into the live user model. The nested GooglePlay entry is
        // what makes IsUserModelLinked true.
        f.Scripted.Answer(ServerLinkFixture.Url("User/CheckLink"), ScriptedAnswer.Reply(
            "{\"result\":1,\"playerLevel\":7,\"player\":{\"nick\":\"Ann\",\"social_network_data\":{\"GooglePlay\":{\"id\":\"g-1\"}}}}"));
        var call = f.Create<CallCheckLink>();
        call.id = "g-1";

        f.Send(call);
        f.RunUntilIdle();

        Assert.Equal(7, call.playerLevel);
        Assert.Equal("Ann", f.User.nick.Value);
        Assert.True(f.User.IsUserModelLinked);
    }

    [Fact]
    public void AttributionReply_MergesThePlayerAndThePlayersState()
    {
        using var f = new ServerLinkFixture();
        // One reply feeds two models: "player" goes to the user, "dynamicData" to the state kept
        // per player id.
        f.Scripted.Answer(ServerLinkFixture.Url("User/ResolveAttribution"), ScriptedAnswer.Reply(
            "{\"result\":1,\"player\":{\"media_source\":\"ads\"},\"dynamicData\":{\"players\":{\"p1\":{\"ownedItemsId\":[\"i1\"]}}}}"));

        f.Send(f.Create<CallResolveAttribution>());
        f.RunUntilIdle();

        Assert.Equal("ads", f.User.MediaSource);
        Assert.Equal(new[] { "i1" }, f.Dynamic.GetPlayer("p1")?.ownedItemsId);
    }

    [Fact]
    public void LoginReply_CannotReachTheInjectedServices()
    {
        using var f = new ServerLinkFixture();
        // A filled device cache lets the login finish without a download, so the reply's handling
        // is tested alone.
        f.Preferences.SetString("gdbn", LoginFixture.BundleName);
        f.Preferences.SetString("gdc", LoginFixture.Md5(LoginFixture.GameDataText));
        f.Preferences.SetString("gdf", LoginFixture.GameDataText);
        // These names match services held by the call. If they were merged, the session would read
        // "stolen" and the null members would break the steps after the reply.
        var reply = LoginFixture.Reply(extra: "{\"serverSettings\":{\"session\":\"stolen\"},\"userController\":null,\"json\":null}");
        f.Scripted.Answer(LoginFixture.LoginUrl, ScriptedAnswer.Reply(reply));

        f.Send(f.Create<CallUserLogin>());
        f.RunUntilIdle();

        Assert.Equal("S-1", f.Settings.session);
        Assert.Contains("ok User/Login", f.Trace);
    }

    [Fact]
    public void ChangeNick_TakesItsCallFromTheContainer_AndSendsTheNick()
    {
        using var f = new ServerLinkFixture();
        f.Settings.session = "S";
        f.Scripted.Answer(ServerLinkFixture.Url("User/UpdateNick"), ScriptedAnswer.Reply("{\"result\":1,\"player\":{\"nick\":\"Bea\"}}"));
        var outcome = new List<string>();

        // Both callbacks write to one list, so a wrong, missing or doubled callback shows in the
        // comparison.
        Front(f).ChangeNick("Bea", () => outcome.Add("ok"), code => outcome.Add("fail " + code));
        f.RunUntilIdle();

        Assert.Equal(new[] { "ok" }, outcome);
        Assert.Equal("Bea", f.User.nick.Value);
        // A prefix is enough: the call's own parameters come first and the common ones follow.
        Assert.StartsWith("{\"session\":\"S\",\"nick\":\"Bea\",", f.Scripted.Requests.Single().Field("data"));
    }

    [Fact]
    public void ChangeAvatar_SendsTheDesignEventBeforeTheOkAction()
    {
        using var f = new ServerLinkFixture();
        f.Scripted.Answer(ServerLinkFixture.Url("User/ChangeAvatar"), ScriptedAnswer.Reply("{\"result\":1}"));
        // Minus one means the callback never ran, while 0 would mean it ran before the event was
        // sent.
        var seenDesigns = -1;

        Front(f).ChangeAvatar("a2", () => seenDesigns = f.Analytics.Designs.Count(d => d.Name == "PLAYER:AVATAR_CHANGE"), null);
        f.RunUntilIdle();

        Assert.Equal(1, seenDesigns);
    }

    [Theory]
    [InlineData("fill")]
    [InlineData("convert")]
    public void ResourceCommands_OnFailure_GiveTheCallsErrorCode(string command)
    {
        using var f = new ServerLinkFixture();
        // Whatever address is called gets this failure, so the address itself has to be checked
        // separately below.
        f.Scripted.Unrouted = ScriptedAnswer.Reply("{\"result\":0,\"errorCode\":201}");
        var outcome = new List<string>();

        if (command == "fill")
            Front(f).FillWarehouse("wood", () => outcome.Add("ok"), code => outcome.Add("fail " + code));
        else
            Front(f).ConvertResource("wood", 5, () => outcome.Add("ok"), code => outcome.Add("fail " + code));
        f.RunUntilIdle();

        // Code 201 from the reply reaches the fail action as BuildingsNoResources, and the ok
        // action stays silent.
        Assert.Equal(new[] { "fail " + ErrorCodes.BuildingsNoResources }, outcome);
        Assert.Equal(command == "fill" ? ServerLinkFixture.Url("User/FillWarehouse") : ServerLinkFixture.Url("User/ConvertResource"),
            f.Scripted.Requests.Single().Url);
        Assert.Equal("GooglePlay", Front(f).GetSolcialNetwork());
    }
}
