using System;
using System.Collections.Generic;
using Dwellara.Data.Currency;
using Dwellara.Data.Save;
using Dwellara.Data.Entities;
using Dwellara.Data.Goals;
using Dwellara.Data.Models;
using Dwellara.Data.Quests;
using Dwellara.Data.Registries;
using Dwellara.Data.User;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Scenes;
using Dwellara.Game.Analytics;
using Dwellara.Game.Careers;
using Dwellara.Game.Currency;
using Dwellara.Game.DailyPrizes;
using Dwellara.Game.Economy;
using Dwellara.Game.GameData;
using Dwellara.Game.Hub;
using Dwellara.Game.Offers;
using Dwellara.Game.Parties;
using Dwellara.Game.Quests;
using Dwellara.Game.Purchases;
using Dwellara.Game.Save;
using Dwellara.Home;
using Dwellara.Kernel;
using Dwellara.Kernel.Json;
using Dwellara.Kernel.Messaging;
using Dwellara.Kernel.Scenes;
using Dwellara.Kernel.Tasks;
using Dwellara.Kernel.Utils;
using Dwellara.Server;
using Dwellara.Server.Assets;
using Dwellara.Server.Calls;
using Dwellara.Server.User;
using Dwellara.Services.Ads;
using Dwellara.Services.Analytics;
using Dwellara.Services.Analytics.Clients;
using Dwellara.Services.Analytics.Tasks;
using Dwellara.Services.Notifications;
using Dwellara.Services.Support;
using Dwellara.Root.GameScene;
using Dwellara.UI;
using Dwellara.UI.Frame;
using Microsoft.Extensions.Configuration;
using KernelRoot = Dwellara.Kernel.Tasks.Kernel;

namespace Dwellara.Root;

/// <summary>
/// What the game is made of: per context (the project, the boot scene, the game scene) every installer, in the order
/// it binds. The platform hands in its ports; a subsystem joins the game by a line here.
/// </summary>
public static class DwellaraRoot
{
    public const string ServerLinkObjectName = "ServerLink";

    /// <summary>
    /// The project context's first installers, which every run has: the engine ports, the message bus, the task
    /// settings and the debugging settings (which connect the <see cref="Debug"/> facade to the engine log).
    /// </summary>
    public static IInstaller[] Foundation(EnginePorts ports, TaskManagerSettings taskSettings, DebugSettings? debugSettings = null) => new IInstaller[]
    {
        new EnginePortsInstaller(ports),
        new DIMessageBusInstaller(),
        new DITaskManagerInstaller(taskSettings),
        debugSettings ?? new DebugSettings(),
    };

    /// <summary>The project context's installers after the foundation and the platform's devices: the game's services.</summary>
    public static IInstaller[] Services(PlatformPorts platform, ProjectContext project)
    {
        ArgumentNullException.ThrowIfNull(platform);
        ArgumentNullException.ThrowIfNull(project);
        var analytics = AnalyticsSettings.From(platform.Configuration);
        return new IInstaller[]
        {
            new PlatformPortsInstaller(platform),
            new DIRootContextInstaller(project),
            new DIJsonInstaller(),
            new DiDwellaraDataInstaller(),
            new DIWarehousesInstaller(),
            new DIWarehouseFillingInstaller(),
            new AnalyticsClientsInstaller(analytics.ResourceCurrencies, new AttributionScript()),
            new DIAnalyticsControllerInstaller(AnalyticsSwitches.For(platform.Application, analytics), analytics.AppsFlyer),
            new DiAssertionSystemInstaller(),
            new DIUserControllerInstaller(),
            new DIAuthenticationInstaller(),
        };
    }

    // The project context's last installers are made with the kernel's objects in Boot: the kernel's own
    // (DIKernelInstaller), the server link's (DICoreServerInstaller, on the ServerLink object), the image variables'
    // loader on that object, then the template features' calls (see AddServerLink).

    /// <summary>The boot scene's installers: none; the boot scene only runs the kernel's boot graph.</summary>
    public static IInstaller[] BootSceneInstallers() => Array.Empty<IInstaller>();

    /// <summary>The game scene's installers, made anew each time the scene loads; a development build adds the debug overlay's.</summary>
    public static IInstaller[] GameSceneInstallers(IConfiguration configuration, bool developmentBuild = false)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        var installers = new IInstaller[]
        {
            new DwellaraSaveInstaller(SaveSettings.From(configuration)),
            new CustomAtlasSettings(),
            new InstanceInstaller(binder => binder.Instance(AssetSettings.From(configuration))),
            new DISlotSystemInstaller(),
            new DwellaraCurrencyInstaller(),
            new DIGameplayInstaller(),
            new GameModulesInstaller(),
            new BonusSystemInstaller(),
            new CareerInstaller(),
            new PartiesInstaller(),
            new DwellaraDailyPrizesInstaller(),
            new OffersInstaller(),
            new Dwellara.Game.Gacha.BoxGachaInstaller(),
            new PaymentsAndAdsInstaller(),
            new HomeInstaller(),
            new Dwellara.Characters.CharactersInstaller(),
            new Dwellara.Characters.Audio.AudioInstaller(),
            new Dwellara.Game.VideoCurrency.VideoCurrencyInstaller(),
            new PartyCatwalkInstaller(),
            new Dwellara.Characters.Customization.CustomizationInstaller(),
            new DIInventoryServiceInstaller(),
            new DwellaraQuestsInstaller(),
            new DwellaraAnalyticsInstaller(),
            new GoalsInstaller(),
            new IdfaInstaller(),
            new HelpshiftCoreInstaller(SupportSettings.From(configuration).ToSettings()),
            new Dwellara.Game.Tutorials.TutorialInstaller(run: Dwellara.Game.Tutorials.TutorialRunSettings.From(configuration)),
            new Dwellara.Template.Achievements.DwellaraAchievementSystemInstaller(),
        };
        return developmentBuild ? System.Linq.Enumerable.ToArray(System.Linq.Enumerable.Append(installers, new Dwellara.Template.Editor.DIGameEditorInstaller())) : installers;
    }

    /// <summary>
    /// Adds the game's services to the project, makes the kernel with the server link under it, registers the scenes
    /// and loads the boot scene; the kernel starts its boot graph (login among it) while that scene loads.
    /// </summary>
    /// <param name="example">The template's example game (or one of its samples) in the game scene's place; none for the game.</param>
    public static GameRun Start(EngineLoop engine, GameContexts contexts, PlatformPorts platform, GameRunSettings settings, ExampleRun? example = null)
    {
        ArgumentNullException.ThrowIfNull(contexts);
        ArgumentNullException.ThrowIfNull(platform);
        ArgumentNullException.ThrowIfNull(settings);
        foreach (var installer in Services(platform, contexts.Project))
            contexts.AddInstaller(installer);
        var developmentBuild = platform.Application.isEditor || platform.Application.isDebugBuild;
        var kernel = example is null
            ? MakeKernel(engine, contexts, settings.Kernel, settings.Game,
                new SceneInstallers(BootSceneInstallers, () => GameSceneInstallers(platform.Configuration, developmentBuild)), platform.Configuration, developmentBuild)
            : MakeExampleKernel(engine, contexts, settings.Kernel, settings.Game, example, developmentBuild);
        var bootGraph = KernelObjects.BootGraph(kernel);
        var login = AddServerLink(contexts, bootGraph, settings.Server);
        AnalyticsBootTasks.Add(bootGraph, login.LoginOrRegister);
        foreach (var installer in PushBootTasks.Add(bootGraph, login.LoginOrRegister).Bindings())
            contexts.AddInstaller(installer);
        AddWarehousesTask(bootGraph, login.LoginOrRegister);
        engine.Scenes.LoadScene(BootScene.SceneName);
        ShowSplash(contexts, kernel, settings.Kernel, settings.Game);
        // A boot step that fails says which and why, in the log (the task does) and on screen.
        contexts.Container.Resolve<TaskFailures>().Failed += (task, reason) => BootFailureScreen.Show(task, reason);
        return new GameRun(kernel, login);
    }

    /// <summary>
    /// The splash over the boot: the game scene loads behind it, the player's id shows once signed in, and a failed
    /// sign-in raises its popup there. The project's container gives it its services.
    /// </summary>
    private static void ShowSplash(GameContexts contexts, KernelRoot kernel, KernelSettings kernelSettings, GameSettings gameSettings)
    {
        var splash = Dwellara.Screens.Boot.SplashScreen.Create();
        kernel.bootLoadingScreen = splash;
        splash.Shown = kernel.MarksLoadingScreenAsShown;
        contexts.Container.Inject(splash);
        splash.Initialize(null, gameSettings.APP_VERSION.ToString(System.Globalization.CultureInfo.InvariantCulture),
            () => kernelSettings.GetSceneById(GameScenes.GameSceneId)?.loadProgress ?? 0f);
        if (splash._newVersionPopup is { } newVersion)
            newVersion.StoreUrl = gameSettings.URL_GOOGLE_PLAY;
    }

    /// <summary>
    /// Makes the kernel's objects, registers the game's scenes and loads the boot scene; the kernel is initialised
    /// while that scene loads and starts its boot graph. <paramref name="addBootTasks"/> gets the boot graph's object
    /// first, to add the boot tasks of other subsystems under it. With the game scene's installers and configuration the
    /// game scene is the whole game (<see cref="GameSceneComposition"/>); without them, the UI alone.
    /// </summary>
    public static KernelRoot Boot(
        EngineLoop engine, GameContexts contexts, KernelSettings kernelSettings, GameSettings gameSettings,
        Action<GameObject>? addBootTasks = null, SceneInstallers? sceneInstallers = null, IConfiguration? configuration = null)
    {
        var kernel = MakeKernel(engine, contexts, kernelSettings, gameSettings, sceneInstallers, configuration);
        addBootTasks?.Invoke(KernelObjects.BootGraph(kernel));
        engine.Scenes.LoadScene(BootScene.SceneName);
        return kernel;
    }

    /// <summary>The kernel's objects with the example's scene in the game scene's place and its level scene (id 2).</summary>
    private static KernelRoot MakeExampleKernel(EngineLoop engine, GameContexts contexts, KernelSettings kernelSettings, GameSettings gameSettings,
        ExampleRun example, bool developmentBuild)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(kernelSettings);
        engine.MakeCurrent();
        if (kernelSettings.GetSceneById(ExampleSceneComposition.LevelSceneModel().id) is null)
            kernelSettings.scenes.Add(ExampleSceneComposition.LevelSceneModel());
        var kernel = KernelObjects.Create(contexts, kernelSettings, gameSettings);
        Func<IInstaller[]> installers = () => ExampleSceneComposition.Installers(example.ContentPath, developmentBuild);
        void Build(SceneBuilder scene, GameObject enterGraph) => ExampleSceneComposition.Build(scene, enterGraph, example, developmentBuild);
        GameScenes.Register(engine.Scenes, new SceneInstallers(BootSceneInstallers, installers), Build);
        engine.Scenes.Register(new ExampleSceneComposition.LevelScene(installers, Build));
        return kernel;
    }

    /// <summary>The kernel's objects, and the game's scenes registered with the engine; nothing loads yet.</summary>
    private static KernelRoot MakeKernel(EngineLoop engine, GameContexts contexts, KernelSettings kernelSettings, GameSettings gameSettings,
        SceneInstallers? sceneInstallers, IConfiguration? configuration, bool developmentBuild = false)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.MakeCurrent();
        var kernel = KernelObjects.Create(contexts, kernelSettings, gameSettings);
        // The hub needs the game scene's installers; a boot without them (the UI's own checks) has the UI alone.
        if (sceneInstallers is null || configuration is null)
            GameScenes.Register(engine.Scenes, null, GameSceneComposition.BuildUiOnly);
        else
            GameScenes.Register(engine.Scenes, sceneInstallers, (scene, enterGraph) => GameSceneComposition.Build(scene, enterGraph, configuration, developmentBuild));
        return kernel;
    }

    /// <summary>
    /// Makes the server link's project object under the kernel (request engine, downloader, geo-IP lookup, the image
    /// variables' loader and the server installer, added to the project) and the login's boot tasks under the boot graph.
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
        contexts.AddInstaller(new InstanceInstaller(binder => binder.Instance(images)));
        // The template features' calls, so each can be made through the call factory.
        contexts.AddInstaller(new DIBuildingServiceInstaller());
        contexts.AddInstaller(new DICharacterServiceInstaller());
        contexts.AddInstaller(new DIFriendsServiceInstaller());
        contexts.AddInstaller(new DIItemServiceInstaller());
        contexts.AddInstaller(new DIClanServiceInstaller());
        StopEngineOnRestart(kernel);
        return LoginBootTasks.Add(bootGraph);
    }

    /// <summary>The registries are filled from the player's state once the login reply has brought it.</summary>
    private static void AddWarehousesTask(GameObject bootGraph, Task login)
    {
        var task = SceneObjects.Add<TaskInitWarehouses>(bootGraph, nameof(TaskInitWarehouses));
        task.isBoot = true;
        (task.dependencies ??= new()).Add(login);
    }

    /// <summary>Puts the request engine's stop in the restart graph after the progress is kept: the kernel stops only after it.</summary>
    private static void StopEngineOnRestart(KernelRoot kernel)
    {
        var restart = KernelObjects.FindRestartManager(kernel)?.restartTasks
                      ?? throw new InvalidOperationException("The kernel has no restart graph.");
        var stopKernel = restart.GetComponentInChildren<TaskStopKernel>(includeInactive: true)
                         ?? throw new InvalidOperationException("The restart graph does not stop the kernel.");
        var stopEngine = SceneObjects.Add<TaskStopWebCallEngine>(restart.gameObject, nameof(TaskStopWebCallEngine));
        if (restart.GetComponentInChildren<TaskKeepProgress>(includeInactive: true) is { } keep)
            (stopEngine.dependencies ??= new()).Add(keep);
        (stopKernel.dependencies ??= new()).Add(stopEngine);
    }

    /// <summary>Binds one object made with the kernel's objects.</summary>
    private sealed class InstanceInstaller : IInstaller
    {
        private readonly Action<IBinder> _bind;

        public InstanceInstaller(Action<IBinder> bind) => _bind = bind;

        public void InstallBindings(IBinder binder) => _bind(binder);
    }
}
