/*
 * Checks how the core server installer fills the container and how it refuses to run when
 * something it needs is missing. The first three tests build a ServerLinkFixture, which brings up
 * a scene with the installer in it, and then look at the registered call types and the resolved
 * instances. The last two put bare installer components on game objects under a HeadlessHost and
 * call InstallBindings directly with RecordingBinder, so that just the checks made before binding
 * are exercised.
 */
using Dwellara.Data.Quests;
using Dwellara.Services.Analytics;
using Dwellara.Tests.Kernel.TestDoubles;
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Data.User;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Server;
using Dwellara.Server.Calls;
using Dwellara.Server.User;
using Dwellara.Shared.Protocol;
using Xunit;

namespace Dwellara.Tests.Server.Calls;

public sealed class DICoreServerInstallerTests
{
    /// <summary>
    /// The expected registration order, compared element by element, so moving an entry here or in
    /// the installer fails two tests. A new core call has to be inserted at the position where it
    /// is registered.
    /// </summary>
    private static readonly Type[] CoreCalls =
    {
        typeof(CallGameDataRefresh), typeof(CallEcho), typeof(CallUserRegister), typeof(CallUserUpdateToken), typeof(CallUserLogin),
        typeof(CallTestTid), typeof(CallUpdateNick), typeof(CallUpdateLink), typeof(CallCheckLink), typeof(CallRefreshRanking),
        typeof(CallRefreshCombatLog), typeof(CallUserFillWarehouse), typeof(CallUserConvertResource), typeof(CallResolveAttribution), typeof(CallInApp), typeof(CallInGame), typeof(CallProgressSet), typeof(CallSpinLaunch),
        typeof(CallAddMessage), typeof(CallGetHistory), typeof(CallQuestsClaim), typeof(CallQuestsRefresh), typeof(CallInBoxRefresh),
        typeof(CallInBoxClaim), typeof(CallInBoxDelete), typeof(CallChangeAvatar), typeof(CallPurchaseSale), typeof(CallRefreshSales),
        typeof(CallPurchaseIncrementalSale), typeof(CallRefreshIncrementalSales), typeof(CallStartOpen), typeof(CallOpenInstantly),
        typeof(CallFinishOpen), typeof(CallFinishOpenFree), typeof(CallFinishOpenInstantly),
    };

    [Fact]
    public void Scene_RegistersTheCoreCreatorsInOrder_WhileTheContainerStarts()
    {
        using var f = new ServerLinkFixture();

        // Compares only the first CoreCalls.Length registrations, so calls registered after the
        // core ones do not fail the test, while one slipped in before or between them does.
        Assert.Equal(CoreCalls, f.Calls.RegisteredTypes.Take(CoreCalls.Length));
        Assert.DoesNotContain(f.Log.Lines, l => l.Level is LogLevel.Error or LogLevel.Exception);
    }

    [Fact]
    public void Scene_ResolvesEveryBinding_AsOneSharedInstance()
    {
        using var f = new ServerLinkFixture();

        Assert.Empty(f.Scene.FindUnresolvableBindings());
        Assert.Same(f.Engine, f.Container.Resolve<IWebCallEngine>());
        Assert.Same(f.Settings, f.Container.Resolve<CoreServerSettings>());
        // The settings object also answers as the secret source, so a signer that takes
        // ISigningSecretSource works on the very object the fixture configured.
        Assert.Same(f.Settings, f.Container.Resolve<ISigningSecretSource>());
        Assert.Same(f.Container.Resolve<WebCallJsonEngineEventsHandler>(), f.Container.Resolve<IWebCallEngineEventsHandler>());
        Assert.Same(f.Container.Resolve<ServerTimeController>(), f.Container.Resolve<Dwellara.Kernel.Utils.ITimeProvider>());
        Assert.IsType<CallSecuritySigner>(f.Container.Resolve<ISecuritySigner>());
        Assert.IsType<WebCallDefaultScheduler>(f.Container.Resolve<IWebCallScheduler>());
        Assert.Same(f.Container.Resolve<UserModel>(), f.Create<CallInApp>().player);
        Assert.Same(f.Downloader, f.Container.Resolve<IGenericDownloader>());
        Assert.Same(f.GeoIp, f.Container.Resolve<ICallGeoIp>());
        Assert.IsType<CallUserController>(f.Container.Resolve<ICallUserController>());
        // Resolved twice on purpose: the type check above would also pass for a binding that
        // builds a new controller at each request.
        Assert.Same(f.Container.Resolve<ICallUserController>(), f.Container.Resolve<ICallUserController>());
    }

    [Fact]
    public void UserModel_IsLeftToAnotherInstaller_WhenTheInstallerIsToldSo()
    {
        using var f = new ServerLinkFixture(new ServerLinkFixture.Options { BindUserModel = false });

        // With the option off nothing in this scene binds UserModel, so the lookup yields null.
        // The call list stays the same, because registering a creator does not need the model yet.
        Assert.Null(f.Container.TryResolve<UserModel>());
        Assert.Equal(CoreCalls, f.Calls.RegisteredTypes.Take(CoreCalls.Length));
    }

    [Fact]
    public void Installer_WithoutTheEngineOnItsObject_OrWithoutSettings_SaysWhatIsMissing()
    {
        using var host = new HeadlessHost(new CapturingLog());
        // This installer has settings but no engine beside it, and bare below has the engine but
        // no settings. Both also lack the downloader and the GeoIp lookup, so the messages show
        // that engine and settings are checked before those.
        var alone = new Dwellara.Engine.Objects.GameObject("Server").AddComponent<DICoreServerInstaller>();
        alone.settings = new CoreServerSettings(new ServerLinkSettings
        {
            Servers = new Dictionary<string, string> { ["local"] = ServerLinkFixture.BaseUrl },
            BucketUrl = ServerLinkFixture.BaseUrl,
        }, new CapturingLog());
        var bare = new Dwellara.Engine.Objects.GameObject("Bare").AddComponent<DICoreServerInstaller>();
        bare.gameObject.AddComponent<WebCallJsonEngine>();

        var noEngine = Assert.Throws<InvalidOperationException>(() => alone.InstallBindings(new RecordingBinder()));
        var noSettings = Assert.Throws<InvalidOperationException>(() => bare.InstallBindings(new RecordingBinder()));

        Assert.Contains(nameof(WebCallJsonEngine), noEngine.Message);
        Assert.Contains("settings", noSettings.Message);
    }

    [Fact]
    public void Installer_WithoutTheDownloaderOrTheGeoIpLookup_SaysWhichIsMissing()
    {
        using var host = new HeadlessHost(new CapturingLog());
        var settings = new CoreServerSettings(new ServerLinkSettings
        {
            Servers = new Dictionary<string, string> { ["local"] = ServerLinkFixture.BaseUrl },
            BucketUrl = ServerLinkFixture.BaseUrl,
        }, new CapturingLog());
        var noDownloader = new Dwellara.Engine.Objects.GameObject("A").AddComponent<DICoreServerInstaller>();
        noDownloader.settings = settings;
        noDownloader.gameObject.AddComponent<WebCallJsonEngine>();
        var noGeoIp = new Dwellara.Engine.Objects.GameObject("B").AddComponent<DICoreServerInstaller>();
        noGeoIp.settings = settings;
        noGeoIp.gameObject.AddComponent<WebCallJsonEngine>();
        // With the downloader added, this installer gets past the check that stops noDownloader
        // and fails at the next missing piece, the GeoIpEngine member.
        noGeoIp.gameObject.AddComponent<GenericDownloader>();

        var downloader = Assert.Throws<InvalidOperationException>(() => noDownloader.InstallBindings(new RecordingBinder()));
        var geoIp = Assert.Throws<InvalidOperationException>(() => noGeoIp.InstallBindings(new RecordingBinder()));

        Assert.Contains(nameof(GenericDownloader), downloader.Message);
        Assert.Contains(nameof(DICoreServerInstaller.GeoIpEngine), geoIp.Message);
    }

    /// <summary>
    /// A binder whose methods all throw NotSupportedException. Assert.Throws wants exactly
    /// InvalidOperationException, so an installer that bound anything before finishing its checks
    /// would fail these tests with the wrong exception type.
    /// </summary>
    private sealed class RecordingBinder : IBinder
    {
        public InstanceBinding Instance<T>(T instance) where T : class => throw new NotSupportedException();
        public InstanceBinding Instance(object instance) => throw new NotSupportedException();
        public SingleBinding Single<T>() where T : class => throw new NotSupportedException();
        public TransientBinding Transient<T>() where T : class => throw new NotSupportedException();
        public SingleBinding Factory<TFactory>() where TFactory : class => throw new NotSupportedException();
        public void Install(IInstaller installer) => throw new NotSupportedException();
    }
}
