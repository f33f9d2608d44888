/*
 * Verifies that the push and support installers can be composed over recorded and scripted
 * devices, and that the services they bind have the intended lifetimes. One project is built from
 * a lambda installer that supplies the ports, followed by the two installers under test. The
 * number of token handlers on the push fake then serves as the probe: it shows when the support
 * provider comes into being and that disposing the project lets it go.
 */
using System;
using Dwellara.Data.User;
using Dwellara.Engine.Application;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Devices.Push;
using Dwellara.Engine.Devices.Support;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Preferences;
using Dwellara.Kernel.Tasks;
using Dwellara.Services.Analytics.Clients;
using Dwellara.Services.Notifications;
using Dwellara.Services.Support;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.Tests.Services.Analytics;
using Xunit;

namespace Dwellara.Tests.Services.Notifications;

[Collection(ProjectContextCollection.Name)]
public sealed class NotificationInstallersTests
{
    /// <summary>
    /// Lets a test state its bindings inline as a lambda instead of declaring an installer class
    /// for them.
    /// </summary>
    private sealed class ActionInstaller : IInstaller
    {
        private readonly Action<IBinder> _install;

        public ActionInstaller(Action<IBinder> install) => _install = install;

        public void InstallBindings(IBinder binder) => _install(binder);
    }

    /// <summary>
    /// The handler count should read 0 after the build and the dependency check, 1 once the help
    /// system is used, and 0 again after disposal.
    /// </summary>
    [Fact]
    public void Installers_BindThePushServicesAndTheSupportFront_OverTheComposedPorts()
    {
        var log = new CapturingLog();
        var journal = new DeviceJournal();
        var queue = new ManualDeviceCallbackQueue();
        var push = new ScriptedPushMessaging(journal, queue);
        var project = new ProjectContext(new IInstaller[]
        {
            new ActionInstaller(b =>
            {
                b.Instance<ILog>(log);
                b.Instance<IApplication>(new FolderApplication("/tmp/unused"));
                b.Instance<IPreferences>(new InMemoryPreferences());
                b.Instance<IDeviceCallbackQueue>(queue);
                b.Instance<IPushMessagingDevice>(push);
                b.Instance<ISupportDevice>(new RecordingSupportDevice(journal, queue));
                b.Instance<IMobileAnalyticsClient>(new JournalMobileAnalyticsClient(journal, queue));
                b.Instance(new GameSettings());
                b.Instance<IPushTokenSender>(new ScriptedTokenSender(queue));
                // The signals take their event types as parameters, so the fixture's LoginOk fills
                // the login slot and a private bus keeps other messages out.
                b.Instance<IPushStartSignals>(new BusPushStartSignals<NotificationsFixture.LoginOk, EventRequestToken>(
                    new Dwellara.Kernel.Messaging.MessageBusController(new Dwellara.Kernel.Messaging.MessageBus())));
                b.Instance(new UserModel { id_user = "u-1" });
            }),
            new NotificationsInstaller(),
            new HelpshiftCoreInstaller(new SupportSettings { DomainName = "d" }.ToSettings()),
        }, log);
        project.Build();
        try
        {
            IContainer container = ((ISceneContext)project).Container;
            // Resolving twice must give the same object, which proves a single shared reporter.
            Assert.Same(container.Resolve<PushTokenReporter>(), container.Resolve<PushTokenReporter>());
            container.Resolve<PushMessagingStartup>().CheckDependencies(null);
            // The support provider is made on first use only.
            Assert.Equal(0, push.TokenHandlerCount);

            // First use of the help system creates the provider, and the provider attaches its
            // token handler. The handler count stays at 1 after the provider is resolved twice
            // more below, so resolving does not create another.
            container.Resolve<IHelpSystem>().ShowFAQS();

            Assert.Same(container.Resolve<IHelpProviderService>(), container.Resolve<IHelpProviderService>());
            Assert.Equal(1, push.TokenHandlerCount);
            // Joining the list into one string makes a failure print the unresolvable bindings
            // themselves.
            Assert.Equal("", string.Join("; ", project.FindUnresolvableBindings()));
        }
        finally
        {
            project.Dispose();
        }
        // Checked after the finally block because it is the disposal that has to detach the
        // handler.
        Assert.Equal(0, push.TokenHandlerCount);
    }
}
