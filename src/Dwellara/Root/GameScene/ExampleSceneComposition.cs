using System;
using System.Collections.Generic;
using System.IO;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Scenes;
using Dwellara.Engine.UI;
using Dwellara.Engine.UI.Events;
using Dwellara.Kernel.Scenes;
using Dwellara.Kernel.Tasks;
using Dwellara.Kernel.Utils;
using Dwellara.Shared.Tutorials;
using Dwellara.Template.Examples;
using Dwellara.Template.Systems;
using Dwellara.Template.Tutorials;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;
using UiNames = Dwellara.UI.UiNames;

namespace Dwellara.Root.GameScene;

/// <summary>
/// The example game's scene: the template's systems (every template installer the game leaves out), the example UI
/// with its sample menus on primitives, the gameplay that ticks it, the template's sample tutorial, and in a
/// development build the debug overlay.
/// </summary>
public static class ExampleSceneComposition
{
    public const string LevelSceneName = "ExampleLevel";
    public const string LevelSceneController = "ExampleLevelSceneController";
    public const string GameplayObjectName = "ExampleGameplay";

    /// <summary>The scene's installers: the template systems' and, in a development build, the overlay's.</summary>
    public static IInstaller[] Installers(string? contentPath, bool developmentBuild)
    {
        var installers = new List<IInstaller>
        {
            new Dwellara.Template.DIFactoriesInstaller(),
            new DIBuildingInstaller(),
            new DIBuildingsEventsDispatcher(),
            new DIItemInstaller(),
            new DIChestInstaller(),
            new DIGachaInstaller(),
            new DISalesInstaller(),
            new DICharacterInstaller(),
            new DIPlayerInstaller(),
            new DIQuestsSystemInstaller(),
            new DIInboxSystemInstaller(),
            new DIFriendSystemInstaller(),
            new DiClanSystemInstaller(),
            new DiCombatLogInstaller(),
            new DIRankingInstaller(),
            new Dwellara.Template.Statistics.DIStatisticsSystemInstaller(),
            new Dwellara.Template.Seasons.DISeasonsInstaller(),
            new Dwellara.Template.Achievements.DiAchievementSystemInstallerExampe(),
            new DIColorLibraryInstaller(ExampleColors()),
        };
        if (contentPath is not null)
        {
            var folder = Path.Combine(contentPath, "template", TemplateTutorialFiles.FolderName);
            installers.Add(DITutorialControllersInstaller.FromFiles(TemplateTutorialFiles.ReadFolder(folder)));
        }
        if (developmentBuild)
            installers.Add(new Dwellara.Template.Editor.DIGameEditorInstaller());
        return installers.ToArray();
    }

    /// <summary>The example's colour library: the theme's colours by name.</summary>
    public static ColorLibrary ExampleColors() => new()
    {
        defaultColor = UiTheme.Ink,
        colors = new[]
        {
            new ColorLibraryNode("accent", UiTheme.Accent),
            new ColorLibraryNode("paper", UiTheme.Paper),
            new ColorLibraryNode("positive", UiTheme.Positive),
            new ColorLibraryNode("danger", UiTheme.Danger),
        },
    };

    /// <summary>The example scene's objects and enter steps.</summary>
    public static void Build(SceneBuilder scene, GameObject enterGraph, ExampleRun run, bool developmentBuild)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(enterGraph);
        ArgumentNullException.ThrowIfNull(run);
        // No camera in this scene: the canvas chooses its match for the window at once.
        var root = UiFactory.RootCanvas(UiNames.UiRoot, waitForMainCamera: false);
        var events = scene.CreateRoot(UiNames.EventSystem);
        events.AddComponent<EventSystem>();
        var inputModule = events.AddComponent<FilteredInputModule>();

        var systemObject = scene.CreateRoot(UiNames.UISystem);
        var ui = systemObject.AddComponent<ExampleUISystem>();
        var holder = systemObject.AddComponent<ContainerHolder>();
        ExampleSceneLayout.Build(ui, root.transform, () => holder.container);
        ui._startMenu = run.Sample switch
        {
            ExampleRun.City => ui._cityMenu,
            ExampleRun.Inventory => ui._inventoryMenu,
            ExampleRun.Level => ui._levelMenu,
            _ => null,
        };
        ui._loadingScreen = ExampleSceneLayout.LoadingScreen(root.transform);
        if (ui._levelMenu is not null)
            ui._levelMenu.loadingScreen = ui._loadingScreen;
        ui.InjectDependencies(inputModule);
        scene.Install(new BindInstaller(binder =>
        {
            binder.Instance(ui).AsSelf().As<UISystem>();
            binder.Instance(inputModule).AsSelf();
        }));

        var gameplay = scene.CreateRoot(GameplayObjectName).AddComponent<ExampleGameplaySystem>();
        gameplay._uiSystem = ui;
        // The example's test reminders join the push system when the scene injects them.
        gameplay.gameObject.AddComponent<TestNotificationGenerator>();
        systemObject.AddComponent<GameTemplateMenu>();
        systemObject.AddComponent<UINotificationController>();
        SceneObjects.Add<TaskStartExmapleGameplay>(enterGraph, nameof(TaskStartExmapleGameplay))._gameplaySystem = gameplay;
        if (developmentBuild)
            GameEditorPart.Build(scene);
    }

    /// <summary>The scene a level cell enters: the example scene again, under the kernel's scene id 2.</summary>
    public sealed class LevelScene : ControlledScene
    {
        private readonly Action<SceneBuilder, GameObject> _build;

        public LevelScene(Func<IEnumerable<IInstaller>> installers, Action<SceneBuilder, GameObject> build)
            : base(LevelSceneController, installers)
        {
            _build = build ?? throw new ArgumentNullException(nameof(build));
        }

        public override string Name => LevelSceneName;

        protected override void AddEnterTasks(SceneBuilder scene, GameObject enterGraph)
        {
            SceneObjects.Add<TaskSetSceneContext>(enterGraph, nameof(TaskSetSceneContext)).isBoot = true;
            _build(scene, enterGraph);
        }
    }

    /// <summary>The scene model of the level scene, for the kernel's settings.</summary>
    public static SceneModel LevelSceneModel() => new()
    {
        sceneName = LevelSceneName,
        id = LevelCellView.LevelSceneId,
        sceneControllerName = LevelSceneController,
        loadType = LOAD_TYPE.ASYNC,
    };

    /// <summary>Keeps the scene's container for what is made after the scene is built (the sales menu's buttons).</summary>
    private sealed class ContainerHolder : Behaviour
    {
        public IContainer? container;

        [Inject]
        public void Construct(IContainer sceneContainer) => container = sceneContainer;
    }

    private sealed class BindInstaller : IInstaller
    {
        private readonly Action<IBinder> _bind;

        public BindInstaller(Action<IBinder> bind) => _bind = bind;

        public void InstallBindings(IBinder binder) => _bind(binder);
    }
}
