/*
 * Checks the controller and funnel installers by building a scene and resolving what they bind.
 * BindWith supplies the dependencies that each installer expects from elsewhere, and the scene is
 * disposed when the test ends.
 */
using Dwellara.Data.User;
using Dwellara.Engine.Injection;
using Dwellara.Kernel.Messaging;
using Dwellara.Shared.Rules.Resources;
using Xunit;

namespace Dwellara.Tests.Data.User;

public sealed class UserInstallersTests
{
    [Fact]
    public void UserControllerInstaller_BindsOneControllerUnderItsInterfaces_AndInitializesItOnItsView()
    {
        var record = new UserModel();
        using var scene = new InstalledScene(
            new BindWith(b =>
            {
                b.Instance<IMessageBusGlobalSubscriber>(new MessageBusController(new MessageBus()));
                b.Instance<IPremiumResourcePricing>(new ResourcesPremiumPricing(new ResourcesWarehouse()));
                b.Instance<IUserConvertResourceSender>(new HeldConvertSender(UserJson.Create(), record));
                b.Instance<ICharacterLevelSource>(new FixedCharacterLevels());
            }),
            new DIUserControllerInstaller());

        var controller = scene.Container.Resolve<UserController>();

        // A second instance behind IInitializable would leave the resolved controller without its
        // view, so both must be the same object.
        Assert.Same(controller, scene.Container.Resolve<IInitializable>());
        Assert.Same(scene.Container.Resolve<UserView>(), controller.View);
        Assert.Same(controller.InitialView, controller.View);
        Assert.True(controller.View!.IsActive);
        // Covers bindings the test never resolved, which would otherwise hide a missing
        // dependency.
        Assert.Empty(scene.Scene.FindUnresolvableBindings());
    }

    [Fact]
    public void FunnelInstaller_BindsTheSettingsAndOneSystemOverTheRecord()
    {
        var settings = new FunnelSettings { funnelNames = { "organic", "paid" } };
        // Index 1 selects the second name, paid.
        var record = new UserModel { funnel = 1 };
        using var scene = new InstalledScene(new BindWith(b => b.Instance(record)), new FunnelSystemInstaller(settings));

        var funnel = scene.Container.Resolve<IFunnelSystem>();

        Assert.Same(settings, scene.Container.Resolve<FunnelSettings>());
        Assert.Same(funnel, scene.Container.Resolve<FunnelSystem>());
        Assert.Equal("paid", funnel.FunnelId);
    }
}
