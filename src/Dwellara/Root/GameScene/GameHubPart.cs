using System;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Scenes;
using Dwellara.Game.Careers;
using Dwellara.Game.DayCycle;
using Dwellara.Game.Hub;
using Dwellara.Game.Notifications;
using Dwellara.Game.Ports;
using Dwellara.Game.Save;
using Dwellara.Game.Tasks;
using Dwellara.Kernel.Scenes;
using Dwellara.Kernel.Tasks;
using Dwellara.Server.Assets;
using Dwellara.Services.Notifications;
using Dwellara.UI;

namespace Dwellara.Root.GameScene;

/// <summary>What the hub part made, for the parts after it.</summary>
public sealed record GameHubParts(GameplaySystem Hub, Camera Camera);

/// <summary>
/// The hub's part of the game scene: the hub (which ticks the UI), the game camera with the sky, the screen fader
/// binding, the game's reminders, and the scene's start-up tasks (load the save, A/B test, start the game once the UI
/// is initialised, the look and career of a new character, welcome back) with the exit task that disposes the hub.
/// </summary>
public static class GameHubPart
{
    public const string HubObjectName = "GameplaySystem";
    public const string CameraObjectName = "GameCamera";
    public const string SkyObjectName = "Sky";
    public const string MaskPlanesObjectName = "MaskPlanes";
    public const string ExitGraphName = "ExitTasks";
    public const string RemindersObjectName = "Reminders";

    /// <param name="fader">The frame's fade; a plain one when the frame has none.</param>
    /// <param name="initUi">The enter step that initialises the UI: the game starts after it.</param>
    public static GameHubParts Build(SceneBuilder scene, SceneSteps steps, IScreenFader? fader, TaskInitializeUi initUi)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(steps);
        ArgumentNullException.ThrowIfNull(initUi);

        var hub = scene.CreateRoot(HubObjectName).AddComponent<GameplaySystem>();
        hub.sceneController = steps.Controller;
        hub.maskPlanesApplicator = Dwellara.Home.World.HouseWorldBuilder.MaskPlanes(scene.CreateRoot(MaskPlanesObjectName));

        var cameraObject = scene.CreateRoot(CameraObjectName);
        // The scene's main camera: the canvases choose their scaling once it is there.
        cameraObject.tag = Tags.MainCamera;
        var camera = cameraObject.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        var sky = scene.CreateRoot(SkyObjectName).AddComponent<SkySystem>();
        sky.skyCamera = camera;
        SkyDecor.Build(sky, cameraObject.transform);
        sky.ShowNightInstantly();
        hub.gameCamera = camera;

        scene.Install(new SceneObjectsInstaller(hub, sky, fader ?? CanvasScreenFader.Create()));
        // The game's reminders join the project's local notifications, when the run has them.
        if (ProjectContext.Container.TryResolve<LocalPushNotificationApi>() is not null)
            scene.CreateRoot(RemindersObjectName).AddComponent<DwellaraLocalNotificationGenerator>();

        AddEnterTasks(steps, initUi);
        AddExitTasks(steps.Controller);
        return new GameHubParts(hub, camera);
    }

    private static void AddEnterTasks(SceneSteps steps, TaskInitializeUi initUi)
    {
        var enterGraph = steps.EnterGraph;
        var load = SceneObjects.Add<TaskLoadSave>(enterGraph, nameof(TaskLoadSave));
        enterGraph.AddComponent<SaveLoadErrorPrompt>().retry = load.Retry;
        SceneSteps.DependsOn(load, steps.SetContext);
        var ab = SceneObjects.Add<TaskEnableABTesting>(enterGraph, nameof(TaskEnableABTesting));
        SceneSteps.DependsOn(ab, load);
        var start = SceneObjects.Add<TaskStartGame>(enterGraph, nameof(TaskStartGame));
        SceneSteps.DependsOn(start, load);
        SceneSteps.DependsOn(start, initUi);
        var look = SceneObjects.Add<TaskCustomCharacter>(enterGraph, nameof(TaskCustomCharacter));
        SceneSteps.DependsOn(look, start);
        // A new character chooses its career once its first look is left.
        SceneSteps.DependsOn(SceneObjects.Add<TaskChooseCareer>(enterGraph, nameof(TaskChooseCareer)), look);
        SceneSteps.DependsOn(SceneObjects.Add<TaskShowWelcomeMenu>(enterGraph, nameof(TaskShowWelcomeMenu)), start);
    }

    private static void AddExitTasks(SceneController controller)
    {
        var exit = controller.exitTasks ?? SceneObjects.Add<TaskManager>(controller.gameObject, ExitGraphName);
        exit.taskContainer = exit.gameObject;
        controller.exitTasks = exit;
        var disable = SceneObjects.Add<TaskDisableSelectSystem>(exit.gameObject, nameof(TaskDisableSelectSystem));
        SceneSteps.DependsOn(SceneObjects.Add<TaskNotifyExitScene>(exit.gameObject, nameof(TaskNotifyExitScene)), disable);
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
            binder.Instance(_hub).As<GameplaySystem>().As<IHouseMoveState>().As<IGameSaver>().As<IGameplayHub>().As<IRobotTimeSource>().As<IProgressKeeper>();
            binder.Instance(_sky);
            binder.Instance<IScreenFader>(_fader);
        }
    }
}
