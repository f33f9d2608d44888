/*
 * Installs the game data bindings into a server link and checks that the three game calls can be
 * created with their command, session, parameters and injected models.
 */
using System.Linq;
using Dwellara.Game.GameData;
using Dwellara.Game.Purchases;
using Dwellara.Game.Video;
using Dwellara.Server;
using Dwellara.Tests.Server;
using Xunit;

namespace Dwellara.Tests.Game.Purchases;

public sealed class GameCallsTests
{
    [Fact]
    public void TheGameDataInstaller_RegistersTheGamesThreeCalls_EachWithItsCommandAndSession()
    {
        using var f = new ServerLinkFixture(new ServerLinkFixture.Options { SceneBindings = b => b.Install(new DiDwellaraDataInstaller()) });
        // The session is set first because the parameters of all three calls carry it.
        f.Settings.session = "S-1";

        var premium = f.Create<CallUsePremium>();
        premium.amount = 12;
        var claim = f.Create<CallClaimInapp>();
        claim.inApp = "dwellara_no_ads";
        var video = f.Create<CallClaimVideoPrize>();

        Assert.Equal(("/User/UsePremium", "/User/ClaimInapp", "/User/ClaimVideoPrize"), (premium.command, claim.command, video.command));
        // The session comes before the call's own value. The amount was assigned after creation,
        // so the parameters must reflect the later assignment.
        Assert.Equal(new object?[] { "S-1", 12 }, premium.callParameters.Values.ToArray());
        Assert.Equal(new object?[] { "S-1", "dwellara_no_ads" }, claim.callParameters.Values.ToArray());
        Assert.Equal(new[] { "session" }, video.callParameters.Keys.ToArray());
        // The call has to share the link's user object.
        Assert.Same(f.User, premium.player);
        Assert.Same(f.Container.Resolve<Dwellara.Data.Models.IGameDynamicModel>(), claim.dynamicData);
        Assert.Contains(typeof(CallClaimVideoPrize), f.Calls.RegisteredTypes);
    }
}
