/*
 * Covers the tracking menu and the server call that asks for its flags. IdfaSystem is tested
 * directly, since it needs no engine for this. The call runs over a scripted server link: the
 * answer is registered first, then the call is sent and the link runs until idle, and only then
 * are the reply fields read.
 */
using Dwellara.Services.Ads;
using Dwellara.Tests.Server;
using Dwellara.Engine.Web;
using Xunit;

namespace Dwellara.Tests.Services.Ads;

public sealed class AdvertisingTrackingTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ShowMenu_CallsTheContinuationAtOnce_AndTrackingStaysEnabled(bool showPrevious)
    {
        var idfa = new IdfaSystem();
        int continued = 0;

        // No frame is run between the call and the checks, so the continuation has to be invoked
        // inside ShowMenu, exactly once for either argument.
        idfa.ShowMenu(showPrevious, () => continued++);

        Assert.Equal(1, continued);
        Assert.True(idfa.AdvertisingTrackingEnabled);
        Assert.False(idfa.AdvertisingTrackingPending);
        Assert.False(idfa.ShouldShowMenu());
    }

    [Fact]
    public void Installer_MakesTheCreatorAtOnce_AndTheCallReadsBothReplyFlags()
    {
        using var f = new ServerLinkFixture(new ServerLinkFixture.Options { SceneBindings = b => b.Install(new IdfaInstaller()) });
        // The answer must be in place before Send, because the scripted server replies by address.
        f.Scripted.Answer(ServerLinkFixture.Url(CallAdvertisingTrackingRequest.Command),
            ScriptedAnswer.Reply("{\"result\":1,\"errorCode\":0,\"show_previous\":true,\"is_enabled\":true}"));
        Assert.Same(f.Analytics, f.Container.Resolve<IdfaSystem>().Analytics);

        var call = f.Create<CallAdvertisingTrackingRequest>();
        Assert.Equal("Config/AdvertisingTrackingRequest", call.command);
        f.Send(call);
        f.RunUntilIdle();

        // The trace holds other steps too, so only the lines starting with "ok " are compared;
        // exactly one proves a single successful completion.
        Assert.Equal(new[] { "ok Config/AdvertisingTrackingRequest" }, f.Trace.FindAll(t => t.StartsWith("ok ", System.StringComparison.Ordinal)));
        Assert.True(call.showPrevious);
        Assert.True(call.isEnabled);
        // The request adds no fields of its own: the data holds just these four values.
        Assert.Equal("{\"version\":0.1,\"protocol_version\":2,\"os\":\"ANDROID\",\"time_zone_diff\":0}", Assert.Single(f.Scripted.Requests).Field("data"));
    }

    [Fact]
    public void ReplyWithoutTheFlags_LeavesThemFalse()
    {
        using var f = new ServerLinkFixture(new ServerLinkFixture.Options { SceneBindings = b => b.Install(new IdfaInstaller()) });
        f.Scripted.Answer(ServerLinkFixture.Url(CallAdvertisingTrackingRequest.Command), ScriptedAnswer.Reply("{\"result\":1}"));
        var call = f.Create<CallAdvertisingTrackingRequest>();

        f.Send(call);
        f.RunUntilIdle();

        // The result is checked as well, to show that the reply was read and the flags are false
        // because they were absent.
        Assert.Equal(1, call.result);
        Assert.False(call.showPrevious);
        Assert.False(call.isEnabled);
    }
}
