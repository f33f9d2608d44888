using System;
using Dwellara.Data.Models;
using Dwellara.Data.Registries;
using Dwellara.Data.User;
using Dwellara.Engine.Application;
using Dwellara.Engine.Devices.AdvertisingId;
using Dwellara.Engine.Devices.GamesService;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Web;
using Dwellara.Game.GameData;
using Dwellara.Kernel.Json;
using Dwellara.Kernel.Scenes;
using Dwellara.Kernel.Tasks;
using Dwellara.Kernel.Utils;
using Dwellara.Kernel;
using Dwellara.Server;
using Dwellara.Server.Calls;
using Dwellara.Server.Seams;
using Dwellara.Server.User;
using Dwellara.Services.Analytics;
using Dwellara.Services.Analytics.Clients;
using Dwellara.Services.Store;
using Dwellara.Template.Clans;
using Dwellara.Template.Sales;
using Microsoft.Extensions.Configuration;
using KernelRoot = Dwellara.Kernel.Tasks.Kernel;

namespace Dwellara.Root;

/// <summary>
/// What a real run is given beyond the engine ports: its settings, content, HTTP transport and device services. The
/// host binds the device journal and callback queue itself.
/// </summary>
public sealed record GameServiceOptions
{
    public required IConfiguration Configuration { get; init; }

    /// <summary>The game-data documents shipped with the game (content/gamedata).</summary>
    public required IBuiltInTextResources BuiltInTexts { get; init; }

    public required IWebTransport Transport { get; init; }

    /// <summary>The platform games service; on the desktop, the local profile.</summary>
    public required IGamesService GamesService { get; init; }

    public required IAdvertisingIdService AdvertisingId { get; init; }

    /// <summary>The application facade: a development build sends analytics only when the settings ask for it.</summary>
    public required IApplication Application { get; init; }
}

/// <summary>
/// The services of a real run beyond the foundation: JSON, game data and registries, analytics, the user record and
/// its controller, platform sign-in, the device services, the server link's project object and the boot tasks of login.
/// </summary>
public static class GameServices
{
    public const string ServerLinkObjectName = "ServerLink";

    /// <summary>The project installers, in binding order; add them before the project context builds.</summary>
    public static IInstaller[] Installers(GameServiceOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var analytics = AnalyticsConfiguration.From(options.Configuration);
        return new IInstaller[]
        {
            new BindingsInstaller(binder => BindRunServices(binder, options)),
            new DIJsonInstaller(),
            new DiDwellaraDataInstaller(),
            new DIWarehousesInstaller(),
            new AnalyticsClientsInstaller(analytics.ResourceCurrencies, new AttributionScript()),
            new DIAnalyticsControllerInstaller(AnalyticsSettings.For(options.Application, analytics), analytics.AppsFlyer),
            new DIUserControllerInstaller(),
            new DIAuthenticationInstaller(),
        };
    }

    /// <summary>
    /// Makes the server link's project object under the kernel (request engine, downloader, geo-IP lookup, the image
    /// variables' loader and the server installer, added to the project) and the login's boot tasks under the boot graph; pass it to GameStart.Boot.
    /// </summary>
    public static LoginBootTasks AddServerLink(GameContexts contexts, GameObject bootGraph, CoreServerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(contexts);
        ArgumentNullException.ThrowIfNull(bootGraph);
        ArgumentNullException.ThrowIfNull(settings);
        var kernel = bootGraph.GetComponentInParent<KernelRoot>(includeInactive: true)
                     ?? throw new InvalidOperationException("The boot graph is not under the kernel.");
        var link = SceneObjects.Child(kernel.gameObject, ServerLinkObjectName);
        link.AddComponent<WebCallJsonEngine>();
        link.AddComponent<GenericDownloader>();
        var installer = link.AddComponent<DICoreServerInstaller>();
        installer.settings = settings;
        installer.GeoIpEngine = link.AddComponent<CallGeoIp>();
        contexts.AddInstaller(installer);
        var images = link.AddComponent<GameVariableImageHelper>();
        contexts.AddInstaller(new BindingsInstaller(binder =>
        {
            binder.Instance(images);
            // The template features' calls, so each can be made through the call factory.
            binder.Install(new DIBuildingServiceInstaller());
            binder.Install(new DICharacterServiceInstaller());
            binder.Install(new DIFriendsServiceInstaller());
            binder.Install(new DIItemServiceInstaller());
            binder.Install(new DIClanServiceInstaller());
        }));
        StopEngineOnRestart(kernel);
        return LoginBootTasks.Add(bootGraph);
    }

    /// <summary>Puts the request engine's stop first in the restart graph: the kernel stops only after it.</summary>
    private static void StopEngineOnRestart(KernelRoot kernel)
    {
        var restart = KernelObjects.FindRestartManager(kernel)?.restartTasks
                      ?? throw new InvalidOperationException("The kernel has no restart graph.");
        var stopKernel = restart.GetComponentInChildren<TaskStopKernel>(includeInactive: true)
                         ?? throw new InvalidOperationException("The restart graph does not stop the kernel.");
        var stopEngine = SceneObjects.Add<TaskStopWebCallEngine>(restart.gameObject, nameof(TaskStopWebCallEngine));
        (stopKernel.dependencies ??= new()).Add(stopEngine);
    }

    private static void BindRunServices(IBinder binder, GameServiceOptions options)
    {
        binder.Instance(options.Configuration).As<IConfiguration>();
        binder.Instance(options.BuiltInTexts).As<IBuiltInTextResources>();
        binder.Instance(options.Transport).As<IWebTransport>();
        binder.Instance(options.GamesService).As<IGamesService>();
        binder.Instance(options.AdvertisingId).As<IAdvertisingIdService>();
        binder.Single<AdvertisingIdentifier>().As<IAdvertisingIdentifier>();
        binder.Single<ManagedPictureCodec>().As<IPictureCodec>();
        binder.Single<PictureVariableImageCodec>().As<IVariableImageCodec>();
        binder.Single<WebVariableImageSource>().As<IVariableImageSource>();

        // The server link's seams, over the run's own settings, bus and engine.
        binder.Single<KernelCallSettings>().As<ICallGameSettings>().As<ICallKernelSettings>();
        binder.Single<LogServerAssertions>().As<IServerAssertions>();
        binder.Single<MessageBusSecondElapsedPublisher>().As<ISecondElapsedPublisher>();
        binder.Single<EngineFrameDeltaTime>().As<IFrameDeltaTime>();
        binder.Single<RankingDataHolder>().As<ICallRankingData>();
        binder.Single<ClanMemberFactory>().As<IClanMemberFactory>();
        binder.Single<ClanMemberJsonCreationConverter>().As<IJsonCreationConverter<IClanMember>>();
        binder.Single<IncrementalSalesWarehouse>().AsSelf().As<IWarehouse<IIncrementalSale>>();

        // What the user controller needs of the data, the rules and the server link.
        binder.Single<GameDataPremiumPricing>().As<IPremiumResourcePricing>();
        binder.Single<CharacterWarehouseLevels>().As<ICharacterLevelSource>();
    }

    private sealed class BindingsInstaller : IInstaller
    {
        private readonly Action<IBinder> _bind;

        public BindingsInstaller(Action<IBinder> bind) => _bind = bind;

        public void InstallBindings(IBinder binder) => _bind(binder);
    }
}
