using System;
using System.Collections.Generic;
using Dwellara.Engine.Objects;
using Dwellara.Kernel.Scenes;
using Dwellara.Kernel.Tasks;
using KernelRoot = Dwellara.Kernel.Tasks.Kernel;

namespace Dwellara.Tests.Kernel.Tasks;

/// <summary>
/// The kernel over three scenes, each with an enter and an exit graph of one recording boot task: Alpha (id 0, the
/// initial one, synchronous), Beta (id 1, load type chosen by the test) and Gamma (id 2, asynchronous); beside them
/// Overlay (id 3, additive, no controller) and Ghost (id 4), which is listed but has no build code. The kernel and its
/// boot graph (one recording boot task) are project objects.
/// </summary>
public sealed class KernelScenes : IDisposable
{
    private readonly Dictionary<string, (RecordingTask Enter, RecordingTask Exit)> _graphs = new();

    public KernelScenes(LOAD_TYPE betaLoadType = LOAD_TYPE.ASYNC, bool listAlpha = true, Action<GameObject>? projectObjects = null)
    {
        Settings = new KernelSettings { initialSceneId = 0 };
        if (listAlpha)
            Settings.scenes.Add(Model("Alpha", 0, LOAD_TYPE.SYNC));
        Settings.scenes.Add(Model("Beta", 1, betaLoadType));
        Settings.scenes.Add(Model("Gamma", 2, LOAD_TYPE.ASYNC));
        Settings.scenes.Add(new SceneModel { sceneName = "Overlay", id = 3, loadType = LOAD_TYPE.ADDITIVE_ASYNC });
        Settings.scenes.Add(Model("Ghost", 4, LOAD_TYPE.SYNC));

        var root = Host.Contexts.CreateProjectRoot("Kernel");
        Kernel = root.AddComponent<KernelRoot>();
        BootGraph = SceneObjects.Add<TaskManager>(root, "BootTasks");
        BootGraph.taskContainer = BootGraph.gameObject;
        BootTask = SceneObjects.Add<RecordingTask>(BootGraph.gameObject, "BootTask");
        BootTask.isBoot = true;
        BootTask.journal = Journal;
        Kernel.tasks = BootGraph;
        projectObjects?.Invoke(root);
        Host.Contexts.AddInstaller(new DIKernelInstaller(Settings, Kernel, new GameSettings()));

        foreach (var name in new[] { "Alpha", "Beta", "Gamma" })
            RegisterWithGraphs(name);
        Host.Register("Overlay", scene =>
        {
            Journal.Add("load Overlay");
            scene.CreateRoot("OverlayRoot");
        });
    }

    public KernelTestHost Host { get; } = new();
    public Journal Journal { get; } = new();
    public KernelSettings Settings { get; }
    public KernelRoot Kernel { get; }
    public TaskManager BootGraph { get; }
    public RecordingTask BootTask { get; }

    public SceneModel Scene(string name) => Settings.GetSceneByName(name)!;

    /// <summary>The enter graph's task of the scene as last loaded.</summary>
    public RecordingTask Enter(string scene) => _graphs[scene].Enter;

    public RecordingTask Exit(string scene) => _graphs[scene].Exit;

    /// <summary>Loads Alpha, which initialises the kernel, and runs frames until Alpha's enter graph has started.</summary>
    public void Boot()
    {
        Host.Load("Alpha");
        Host.Host.RunUntil(() => Enter("Alpha").Starts > 0, maxFrames: 10);
    }

    /// <summary>Runs frames until no main change runs; returns the frames run.</summary>
    public int RunUntilIdle(int maxFrames = 60) => Host.Host.RunUntil(() => !Kernel.changingMainScene, maxFrames);

    public void Dispose() => Host.Dispose();

    private static SceneModel Model(string name, int id, LOAD_TYPE loadType) => new()
    {
        sceneName = name,
        id = id,
        sceneControllerName = name + "Controller",
        loadType = loadType,
    };

    private void RegisterWithGraphs(string name)
    {
        Host.Register(name, scene =>
        {
            Journal.Add("load " + name);
            var controller = scene.CreateRoot(name + "Controller").AddComponent<SceneController>();
            controller.enterTasks = Graph(controller.gameObject, name + "Enter", out var enter);
            controller.exitTasks = Graph(controller.gameObject, name + "Exit", out var exit);
            _graphs[name] = (enter, exit);
        });
    }

    private TaskManager Graph(GameObject parent, string taskName, out RecordingTask task)
    {
        var manager = SceneObjects.Add<TaskManager>(parent, taskName + "Graph");
        manager.taskContainer = manager.gameObject;
        task = SceneObjects.Add<RecordingTask>(manager.gameObject, taskName);
        task.isBoot = true;
        task.journal = Journal;
        return manager;
    }
}

/// <summary>A loading screen that records what the kernel asks of it; its show transition ends when the test says.</summary>
public sealed class FakeLoadingScreen : ILoadingScreen
{
    private readonly KernelRoot _kernel;

    public FakeLoadingScreen(KernelRoot kernel, bool visible = false)
    {
        _kernel = kernel;
        IsVisible = visible;
    }

    public bool IsVisible { get; private set; }
    public List<string> Calls { get; } = new();
    public List<float> ProgressValues { get; } = new();

    public float Progress
    {
        set => ProgressValues.Add(value);
    }

    public void Show(bool wasTransitioning)
    {
        Calls.Add($"Show({wasTransitioning})");
        IsVisible = true;
    }

    public void Hide(bool wasTransitioning)
    {
        Calls.Add($"Hide({wasTransitioning})");
        IsVisible = false;
    }

    /// <summary>The end of the show transition.</summary>
    public void FinishShowing() => _kernel.MarksLoadingScreenAsShown();
}
