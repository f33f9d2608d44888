using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Data.User;
using Dwellara.UI;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Engine.StateMachines;
using Dwellara.UI.Look;

namespace Dwellara.Game.Tutorials;

/// <summary>
/// Runs the tutorials' state machines, one at a time, and feeds the running one the game's events as texts. Owns the
/// tutorial canvas (active exactly while a machine runs), the pointers and one inactive machine object per tutorial.
/// </summary>
public sealed class TutorialsController : Behaviour
{
    public const string ObjectName = "TutorialsController";
    public const string CanvasName = "TutorialCanvas";
    public const string ShopSuffix = "_SHOP";

    private readonly List<Setting> _settings = new();
    private IContainer? _container;
    private ILog? _log;
    private UserModel? _user;
    private bool _initialized;

    public const string PointerName = UiNames.TutorialPointer;
    public const string ArrowName = "TutorialArrow";
    public const string WorldPointerName = "TutorialWorldPointer";
    public const int CanvasSortOrder = 800;

    public GameObject? _tutorialCanvas;
    public TutorialPointer? _pointer;
    public TutorialPointer? _arrow;
    public TutorialWorldPointer? _worldPointer;
    public TutorialRenderController? _renderController;

    public TutorialPointer Pointer => _pointer ?? throw new InvalidOperationException("The tutorials have no hand pointer.");

    public TutorialPointer Arrow => _arrow ?? throw new InvalidOperationException("The tutorials have no arrow.");

    public TutorialWorldPointer WorldPointer => _worldPointer ?? throw new InvalidOperationException("The tutorials have no world pointer.");

    public TutorialRenderController RenderController => _renderController ?? throw new InvalidOperationException("The tutorials have no intro renderer.");

    public StateMachineComponent? CurrentController { get; private set; }

    public ETutorial CurrentTutorial { get; private set; } = ETutorial.None;

    public bool IsInitialized => _initialized;

    public IReadOnlyList<Setting> Settings => _settings;

    /// <summary>Makes the controller with its canvas and one inactive machine per configured tutorial, each graph loaded by the loader.</summary>
    public static TutorialsController Create(TutorialSettings settings, FsmGraphLoader loader)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(loader);
        var root = new GameObject(ObjectName);
        var controller = root.AddComponent<TutorialsController>();
        // Above every menu and popup, under the black fade.
        var canvas = UiFactory.RootCanvas(CanvasName, waitForMainCamera: false);
        canvas.overrideSorting = true;
        canvas.sortingOrder = CanvasSortOrder;
        canvas.transform.SetParent(root.transform, worldPositionStays: false);
        controller._renderController = TutorialRenderController.Create(canvas, root.transform);
        controller._pointer = TutorialPointer.Create(canvas, PointerName, TutorialPointerArt.Hand);
        controller._arrow = TutorialPointer.Create(canvas, ArrowName, TutorialPointerArt.Arrow);
        controller._worldPointer = TutorialWorldPointer.Create(root.transform, WorldPointerName);
        canvas.gameObject.SetActive(false);
        controller._tutorialCanvas = canvas.gameObject;
        foreach (var entry in settings.Tutorials)
        {
            var graphJson = entry.GraphJson;
            var id = entry.Id;
            var machineObject = new GameObject(id + "Tutorial");
            machineObject.transform.SetParent(root.transform, worldPositionStays: false);
            machineObject.SetActive(false);
            var machine = machineObject.AddComponent<StateMachineComponent>();
            // Each start builds the graph afresh, so a replay starts clean.
            machine.SetGraph(() => loader.Load(graphJson, id.ToString()));
            controller._settings.Add(new Setting(id, machine));
        }
        return controller;
    }

    /// <summary>The container that injects the actions of a starting tutorial, the log, and the user record that tells the project's services a tutorial runs.</summary>
    public void Attach(IContainer container, ILog log, UserModel? user)
    {
        _container = container ?? throw new ArgumentNullException(nameof(container));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _user = user;
    }

    /// <summary>Once only: pointers hidden, canvas off, every machine off.</summary>
    public void Initialize()
    {
        if (_initialized)
            return;
        _initialized = true;
        Pointer.Initialize();
        Arrow.Initialize();
        RenderController.Attach(_container?.TryResolve<ITutorialCast>(), _container?.TryResolve<ITutorialCamera>());
        RenderController.Initialize();
        _tutorialCanvas?.SetActive(false);
        WorldPointer.gameObject.SetActive(false);
        Pointer.HideInstantly();
        Arrow.HideInstantly();
        foreach (var setting in _settings)
            setting.Controller.gameObject.SetActive(false);
    }

    public bool IsPlayingAnyTutorial => CurrentController is { } current && current.gameObject.activeInHierarchy && current.enabled;

    public bool IsPlaying(ETutorial tutorial) => Find(tutorial) is { } machine && machine.gameObject.activeInHierarchy;

    public void StartTutorial(ETutorial tutorial)
    {
        if (CurrentController is not null)
            FinishTutorial(CurrentTutorial);
        if (Find(tutorial) is { } stillActive && stillActive.gameObject.activeSelf)
        {
            Log.Warning("#Tutorial# Tutorial " + tutorial + " is already playing. Finishing it first.");
            FinishTutorial(tutorial);
        }
        var machine = Find(tutorial);
        if (machine is null)
        {
            Log.Error("#Tutorial# No controller defined for tutorial " + tutorial + " in " + name);
            return;
        }
        CurrentController = machine;
        CurrentTutorial = tutorial;
        SetUserFlags(tutorial);
        _tutorialCanvas?.SetActive(true);
        // Activation makes the start state pending; it is entered at the next update or event, after the injection below.
        machine.gameObject.SetActive(true);
        if (_container is not null && machine.Machine is { } running)
            running.Graph.InjectActions(_container);
        Log.Info("#Tutorial# Controller for tutorial " + tutorial + " started.");
    }

    public void FinishTutorial(ETutorial tutorial)
    {
        var machine = Find(tutorial);
        if (machine is null)
        {
            Log.Error("#Tutorial# No controller defined for tutorial " + tutorial + " in " + name);
            return;
        }
        _tutorialCanvas?.SetActive(false);
        machine.gameObject.SetActive(false);
        CurrentController = null;
        CurrentTutorial = ETutorial.None;
        SetUserFlags(ETutorial.None);
    }

    /// <summary>Sends the text to the running machine; nothing when none runs.</summary>
    public void SendEventToController(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (IsPlayingAnyTutorial)
            CurrentController!.Machine?.SendEvent(text);
    }

    /// <summary>Activates the marker, then shows it at the point.</summary>
    public void ShowWorldPointer(Vector3 worldPoint, Action? onFinished)
    {
        WorldPointer.gameObject.SetActive(true);
        WorldPointer.Show(worldPoint, onFinished);
    }

    /// <summary>Hides the marker and deactivates it once its hide has ended.</summary>
    public void HideWorldPointer(Action? onFinished) => WorldPointer.Hide(() =>
    {
        WorldPointer.gameObject.SetActive(false);
        onFinished?.Invoke();
    });

    /// <summary>The intro characters walk with the frame.</summary>
    protected override void Update() => _renderController?.Tick(Dwellara.Engine.Time.Time.deltaTime);

    public void SetVariables(StateMachine? stateMachine)
    {
    }

    /// <summary>The current machine's object variable of that name, or null.</summary>
    public object? GetSceneObjectReference(string name) => CurrentController?.Machine?.Variables.FindObject(name)?.Value;

    public void SetSceneObjectReference(StateMachine? stateMachine, string? variableName, GameObject? sceneObject)
    {
        if (stateMachine is null || string.IsNullOrEmpty(variableName) || sceneObject is null)
            return;
        if (stateMachine.Variables.FindObject(variableName) is not { } variable)
            return;
        variable.Value = sceneObject;
        Log.Info("#Tutorial# Variable " + variableName + " set to " + sceneObject.name);
    }

    public void SetObjectReferenceByname(StateMachine? stateMachine, string objectName, string variableName) =>
        SetSceneObjectReference(stateMachine, variableName, GameObject.Find(objectName));

    public void SetShopObjectReference(StateMachine? stateMachine, string variableName, GameObject? sceneObject) =>
        SetSceneObjectReference(stateMachine, variableName + ShopSuffix, sceneObject);

    private StateMachineComponent? Find(ETutorial tutorial)
    {
        foreach (var setting in _settings)
        {
            if (setting.Tutorial == tutorial)
                return setting.Controller;
        }
        return null;
    }

    private void SetUserFlags(ETutorial running)
    {
        if (_user is null)
            return;
        _user.isTutorialRunning = running != ETutorial.None;
        _user.currentTutorialId = running == ETutorial.None ? null : running.ToString();
    }

    private ILog Log => _log ?? Dwellara.Engine.Hosting.EngineLoop.Current.Log;

    /// <summary>A tutorial and its machine.</summary>
    public sealed record Setting(ETutorial Tutorial, StateMachineComponent Controller);
}
