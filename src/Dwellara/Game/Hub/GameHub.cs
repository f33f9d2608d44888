using System;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Scenes;
using Dwellara.Game.DayCycle;
using Dwellara.Game.Ports;
using Dwellara.Game.Save;
using Dwellara.Game.Tasks;
using Dwellara.Kernel.Scenes;
using Dwellara.Kernel.Tasks;
using Dwellara.Server.Assets;
using Dwellara.UI;

namespace Dwellara.Game.Hub;

/// <summary>
/// The hub's part of the game scene: the hub, the game camera with the sky, the screen fader, the game's reminders, and the scene's
/// start-up tasks (load the save, A/B test, start the game, the look and career of a new character, welcome back)
/// with the exit task that disposes the hub. Runs after the UI's part, whose initialisation the start waits for.
/// </summary>
public static class GameHub
{
    public const string HubObjectName = "GameplaySystem";
    public const string CameraObjectName = "GameCamera";
    public const string SkyObjectName = "Sky";
    public const string ExitGraphName = "ExitTasks";
    public const string RemindersObjectName = "Reminders";

    public static GameplaySystem Build(SceneBuilder scene, GameObject enterGraph)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(enterGraph);
        var controller = enterGraph.GetComponentInParent<SceneController>(includeInactive: true)
                         ?? throw new InvalidOperationException("The enter graph is not under a scene controller.");

        var hub = scene.CreateRoot(HubObjectName).AddComponent<GameplaySystem>();
        hub.sceneController = controller;

        var camera = scene.CreateRoot(CameraObjectName).AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        var sky = scene.CreateRoot(SkyObjectName).AddComponent<SkySystem>();
        sky.skyCamera = camera;
        sky.ShowNightInstantly();
        hub.gameCamera = camera;
        // The game frame's fade covers travel and character changes; a scene without the frame gets a plain one.
        IScreenFader fader = GameObject.Find(UiNames.Fade)?.GetComponent<Dwellara.UI.Frame.FadeController>() is { } frameFade
            ? frameFade
            : CanvasScreenFader.Create();

        scene.Install(new SceneObjectsInstaller(hub, sky, fader));
        // The game's reminders join the project's local notifications, when the run has them.
        if (ProjectContext.Container.TryResolve<Dwellara.Services.Notifications.LocalPushNotificationApi>() is not null)
            scene.CreateRoot(RemindersObjectName).AddComponent<Notifications.DwellaraLocalNotificationGenerator>();

        // The hub ticks the UI system from now on.
        var ui = GameObject.Find(UiNames.UISystem)?.GetComponent<UISystemTicker>();
        if (ui is not null)
            ui.enabled = false;

        AddEnterTasks(enterGraph);
        AddExitTasks(controller);
        return hub;
    }

    private static void AddEnterTasks(GameObject enterGraph)
    {
        var setContext = enterGraph.GetComponentInChildren<TaskSetSceneContext>(includeInactive: true)
                         ?? throw new InvalidOperationException("The enter graph does not publish the scene's context.");
        var initUi = enterGraph.GetComponentInChildren<TaskInitializeUi>(includeInactive: true);

        var load = SceneObjects.Add<TaskLoadSave>(enterGraph, nameof(TaskLoadSave));
        enterGraph.AddComponent<SaveLoadErrorPrompt>().retry = load.Retry;
        DependsOn(load, setContext);
        var ab = SceneObjects.Add<TaskEnableABTesting>(enterGraph, nameof(TaskEnableABTesting));
        DependsOn(ab, load);
        var start = SceneObjects.Add<TaskStartGame>(enterGraph, nameof(TaskStartGame));
        DependsOn(start, load);
        if (initUi is not null)
            DependsOn(start, initUi);
        DependsOn(SceneObjects.Add<TaskCustomCharacter>(enterGraph, nameof(TaskCustomCharacter)), start);
        DependsOn(SceneObjects.Add<TaskChooseCareer>(enterGraph, nameof(TaskChooseCareer)), start);
        DependsOn(SceneObjects.Add<TaskShowWelcomeMenu>(enterGraph, nameof(TaskShowWelcomeMenu)), start);
    }

    private static void DependsOn(Task task, Task dependency) => (task.dependencies ??= new()).Add(dependency);

    private static void AddExitTasks(SceneController controller)
    {
        var exit = controller.exitTasks ?? SceneObjects.Add<TaskManager>(controller.gameObject, ExitGraphName);
        exit.taskContainer = exit.gameObject;
        controller.exitTasks = exit;
        var disable = SceneObjects.Add<TaskDisableSelectSystem>(exit.gameObject, nameof(TaskDisableSelectSystem));
        DependsOn(SceneObjects.Add<TaskNotifyExitScene>(exit.gameObject, nameof(TaskNotifyExitScene)), disable);
    }

    /// <summary>The scene's own objects the hub's installers bind.</summary>
    private sealed class SceneObjectsInstaller : IInstaller
    {
        private readonly GameplaySystem _hub;
        private readonly SkySystem _sky;
        private readonly IScreenFader _fader;

        public SceneObjectsInstaller(GameplaySystem hub, SkySystem sky, IScreenFader fader)
        {
            _hub = hub;
            _sky = sky;
            _fader = fader;
        }

        public void InstallBindings(IBinder binder)
        {
            binder.Instance(_hub).As<GameplaySystem>().As<Careers.IHouseMoveState>().As<Ports.IGameSaver>().As<Ports.IGameplayHub>().As<Notifications.IRobotTimeSource>();
            binder.Instance(_sky);
            binder.Instance<IScreenFader>(_fader);
        }
    }
}
