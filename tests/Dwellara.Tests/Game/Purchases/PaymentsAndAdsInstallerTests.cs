/*
 * Builds a container from the payments and ads installer plus test doubles for what the installer
 * depends on, then resolves its services to check how they are shared.
 */
using Dwellara.Engine.Injection;
using Dwellara.Game.Ads;
using Dwellara.Game.Economy;
using Dwellara.Game.Ports;
using Dwellara.Game.Purchases;
using Dwellara.Game.Save;
using Dwellara.Game.Video;
using Dwellara.Kernel.Messaging;
using Dwellara.Kernel.Tasks;
using Dwellara.Services.Ads;
using Dwellara.Services.InApp;
using Dwellara.Tests.Game.Ads;
using Dwellara.Tests.Game.Save;
using Dwellara.Tests.Server;
using Dwellara.Tests.Services.InApp;
using Xunit;

namespace Dwellara.Tests.Game.Purchases;

[Collection(Dwellara.Tests.Game.GameData.ConfigurationCollection.Name)]
public sealed class PaymentsAndAdsInstallerTests
{
    [Fact]
    public void TheInstaller_MakesOneOfEach_AndTheBoostAnswersTheSalary()
    {
        using var slots = new SlotSystemFixture();
        var frame = new RecordingFrame();
        using var f = new ServerLinkFixture(new ServerLinkFixture.Options
        {
            SceneBindings = b =>
            {
                // One recording object answers for four interfaces.
                b.Instance(frame).As<IServerResponsePopups>().As<IGemEffects>().As<IAdScreens>().As<IGameSaver>();
                b.Instance(slots.Slots);
                b.Instance<IVideoAdSystem>(new FakeAdPlatform());
                b.Instance<IRestartChecks>(new RestartChecksState());
                b.Instance<IMessageBus>(new MessageBus());
                b.Instance<INativeInAppSystem>(new PurchasesControllerTests.ScriptedStore());
                // The null fixture is harmless only because the constructor merely stores it:
                // Purchase would dereference it, and no purchase is made here.
                b.Instance<IInAppSystem>(new PurchasesControllerTests.ScriptedInApps(null!));
                b.Instance<IInGameSystem>(new PurchasesControllerTests.ScriptedInGames(null!));
                b.Install(new PaymentsAndAdsInstaller());
            },
        });

        var video = f.Container.Resolve<VideoX2System>();
        // Both types must lead to one object; with two, a boost started on the system would not
        // show in the state that others read.
        Assert.Same(video, f.Container.Resolve<IVideoBoostState>());
        // Resolving twice tells a shared binding from one that builds a new object for each
        // request.
        Assert.Same(f.Container.Resolve<DwellaraVideoAdSystem>(), f.Container.Resolve<DwellaraVideoAdSystem>());
        // The concrete type shows that the game's own listener is the one bound to the interface.
        Assert.IsType<DwellaraVideoAdEventListener>(f.Container.Resolve<IVideoAdEventListener>());
        Assert.Same(f.Container.Resolve<PurchasesController>(), f.Container.Resolve<PurchasesController>());
    }
}
