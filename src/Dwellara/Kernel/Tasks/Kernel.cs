using System;
using System.Collections;
using Dwellara.Engine.Application;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Routines;
using Dwellara.Engine.Scenes;
using Dwellara.Kernel.Scenes;

namespace Dwellara.Kernel.Tasks;

/// <summary>
/// The root of the running game: runs the boot graph, enters the current scene once boot has completed, and
/// changes scenes one main change at a time (exit graph, load, enter graph), with an optional loading screen.
/// </summary>
public class Kernel : Behaviour, IInitializable
{
    public const int TargetFrameRate = 60;

    /// <summary>The boot graph.</summary>
    public TaskManager? tasks;

    private KernelSettings? _settings;
    private IApplication? _application;
    private ILog? _log;
    private Coroutine? _changeRoutine;
    private Coroutine? _bootRoutine;
    private bool _hasLoadingScreenFinishedShowing;

    /// <summary>The scene the kernel considers current; set at start-up and at the start of every main change.</summary>
    public SceneModel? currentScene { get; private set; }

    /// <summary>The scene that was current before the last main change.</summary>
    public SceneModel? previousScene { get; private set; }

    /// <summary>A main change runs, from its start to its very end.</summary>
    public bool changingMainScene { get; private set; }

    /// <summary>A main change has not yet loaded its scene; new main changes are refused meanwhile.</summary>
    public bool enterMainSceneLocked { get; private set; }

    /// <summary>The screen shown from start-up (the splash): the first entry into the game scene loads behind it.</summary>
    public ILoadingScreen? bootLoadingScreen;

    public KernelSettings settings => _settings ?? throw NotInjected();

    private ILog Log => _log ?? throw NotInjected();

    [Inject]
    private void InjectKernel(KernelSettings kernelSettings, IApplication application, ILog log)
    {
        _settings = kernelSettings;
        _application = application;
        _log = log;
    }

    /// <summary>Called by the container once the installers have run.</summary>
    public void Initialize()
    {
        (_application ?? throw NotInjected()).targetFrameRate = TargetFrameRate;
        currentScene = settings.GetSceneByName(SceneManager.GetActiveScene().name);
        if (currentScene is null)
            Log.Warning("The initial scene isn't defined in KernelSettings. Add it to fix the error.");
        StartTasks();
    }

    /// <summary>Starts the boot routine: the boot graph, then the current scene's enter graph.</summary>
    public void StartTasks()
    {
        Log.Info("#Kernel# Kernel initialized. Start tasks can now be started.");
        _bootRoutine = StartCoroutine(Boot());
    }

    /// <summary>Stops the boot routine, the boot graph and both graphs of the current scene's controller.</summary>
    public void StopTasks()
    {
        if (_bootRoutine is not null)
        {
            StopCoroutine(_bootRoutine);
            _bootRoutine = null;
        }
        if (tasks.IsAlive())
            tasks!.StopTasks();
        var controller = currentScene?.sceneController;
        if (controller.IsAlive())
            controller!.StopTasks();
    }

    /// <summary>Enters the scene with that id; an unknown id is logged and changes nothing.</summary>
    public void EnterScene(int sceneId, ILoadingScreen? loadingScreen = null)
    {
        var scene = settings.GetSceneById(sceneId);
        if (scene is null)
        {
            Log.Error("The scene doesn't exist, id: " + sceneId);
            return;
        }
        EnterScene(scene, loadingScreen);
    }

    /// <summary>
    /// Changes scene. An additive scene without a controller loads beside the others at once; any other scene is a
    /// main change, refused while another one is still loading and replacing one that is already entering.
    /// </summary>
    public void EnterScene(SceneModel newScene, ILoadingScreen? loadingScreen = null)
    {
        ArgumentNullException.ThrowIfNull(newScene);
        if (string.IsNullOrEmpty(newScene.sceneControllerName) && newScene.isAdditive)
        {
            StartCoroutine(SceneLoad.LoadScene(newScene));
            return;
        }
        if (enterMainSceneLocked)
        {
            Log.Error("EnterScene ignored, already changing scene");
            return;
        }
        if (_changeRoutine is not null && !_changeRoutine.isDone)
            StopCoroutine(_changeRoutine);
        _changeRoutine = StartCoroutine(ChangeMainScene(newScene, loadingScreen));
    }

    /// <summary>Stops a running main change (releasing its lock) and enters the previous scene again.</summary>
    public void RestartScene()
    {
        if (changingMainScene)
        {
            StopCoroutine(_changeRoutine);
            changingMainScene = false;
            // A change stopped before its load would otherwise keep the lock for good.
            enterMainSceneLocked = false;
        }
        if (previousScene is null)
        {
            Log.Error("#Kernel# RestartScene ignored, there is no previous scene");
            return;
        }
        EnterScene(previousScene);
    }

    /// <summary>Called by a loading screen when its show transition has ended.</summary>
    public void MarksLoadingScreenAsShown() => _hasLoadingScreenFinishedShowing = true;

    private IEnumerator Boot()
    {
        Log.Info("#Kernel# Starting kernel initial tasks.");
        if (tasks.IsAlive())
        {
            tasks!.StartTasks();
            while (!tasks.bootCompleted)
                yield return null;
        }
        _bootRoutine = null;
        try
        {
            var scene = currentScene ?? throw new InvalidOperationException("The current scene is not known.");
            var controller = scene.sceneController;
            if (!controller.IsAlive())
                throw new InvalidOperationException($"Scene {scene.sceneName} has no active object '{scene.sceneControllerName}' with a scene controller.");
            controller!.Enter();
        }
        catch (Exception ex)
        {
            Log.Warning("Unable to enter current scene from kernel: " + ex.Message);
        }
    }

    private IEnumerator ChangeMainScene(SceneModel newScene, ILoadingScreen? loadingScreen)
    {
        changingMainScene = true;
        enterMainSceneLocked = true;
        previousScene = currentScene;
        if (previousScene is not null)
            previousScene.loadProgress = 0f;
        currentScene = newScene;

        if (Exists(loadingScreen) && !loadingScreen!.IsVisible)
        {
            loadingScreen.Show(false);
            while (!_hasLoadingScreenFinishedShowing)
                yield return null;
        }

        var previousController = previousScene?.sceneController;
        if (previousController.IsAlive())
            yield return previousController!.ExitAndWait();

        // Between the old scene's exit and the new scene's load.
        GC.Collect();

        if (!SceneManager.IsLoaded(newScene.sceneName))
        {
            if (!EngineLoop.Current.Scenes.IsRegistered(newScene.sceneName))
            {
                Log.Error("#Kernel# Scene " + newScene.sceneName + " can't be loaded: the engine has no scene of that name.");
            }
            else
            {
                // Its own routine, so a load that throws ends only the load and the change goes on.
                var load = StartCoroutine(SceneLoad.LoadScene(newScene));
                if (Exists(loadingScreen))
                {
                    while (newScene.loadProgress < 1f && !load.isDone)
                    {
                        loadingScreen!.Progress = newScene.loadProgress;
                        yield return null;
                    }
                    loadingScreen!.Progress = 1f;
                }
                else
                {
                    yield return load;
                }
            }
        }

        enterMainSceneLocked = false;

        if (newScene.id != settings.initialSceneId)
        {
            var controller = newScene.sceneController;
            if (controller.IsAlive())
                yield return controller!.EnterAndWait();
        }

        if (Exists(loadingScreen))
            loadingScreen!.Hide(false);
        _hasLoadingScreenFinishedShowing = false;
        newScene.loadProgress = 0f;
        changingMainScene = false;
    }

    /// <summary>A loading screen that is a scene object counts only while it is not destroyed.</summary>
    private static bool Exists(ILoadingScreen? screen) => screen is not null && (screen is not EngineObject o || o.IsAlive());

    private InvalidOperationException NotInjected() =>
        new($"The kernel on '{name}' was not injected: bind it with the kernel installer.");
}
