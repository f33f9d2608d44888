using System;
using System.Collections.Generic;
using Dwellara.Data.Models;
using Dwellara.Data.User;
using Dwellara.Engine.Application;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;
using Dwellara.Engine.StateMachines;
using Dwellara.Kernel.Tasks;
using Dwellara.Server;
using Dwellara.Server.Calls;
using Dwellara.Services.Analytics;
using Dwellara.UI.Framework;

namespace Dwellara.Template.Tutorials;

/// <summary>
/// One template tutorial: its graph on the same object, and its progress on the server as the player-state rows
/// "tutorial_" + id (100000 once completed) and "tutorial_track_" + id (the last step reported to analytics). The
/// rows change only by the server's replies; progress is never sent lower than what is stored.
/// </summary>
public class TutorialController : Behaviour
{
    public const int COMPLETED_PROGRESS_LEVEL = 100000;
    public const string ProgressPrefix = "tutorial_";
    public const string TrackingPrefix = "tutorial_track_";

    public delegate void OnTutorialFinished();

    public StateMachineComponent? fsm;
    public string tutorialId = "";
    public bool isRunning;
    public OnTutorialFinished? finishCallback;

    protected UserModel? userModel;
    protected FilteredInputModule? inputModule;
    protected IAnalyticsProvider? analyticsProvider;
    protected IGameDynamicModel? gameDynamicModel;
    protected CallFactory? callFactory;
    protected GameSettings? _gameSettings;
    private IApplication? _application;

    public string progressId => ProgressPrefix + tutorialId;

    public string trackingProgressId => TrackingPrefix + tutorialId;

    /// <summary>The module the input actions filter.</summary>
    public FilteredInputModule? InputModule => inputModule;

    public UserModel? User => userModel;

    public IAnalyticsProvider? Analytics => analyticsProvider;

    /// <summary>Makes a controller on a new object under <paramref name="parent"/>, with its graph's machine there, stopped.</summary>
    public static T Create<T>(string tutorialId, FsmGraph graph, Transform? parent = null) where T : TutorialController, new()
    {
        ArgumentException.ThrowIfNullOrEmpty(tutorialId);
        ArgumentNullException.ThrowIfNull(graph);
        var owner = new GameObject("Tutorial_" + tutorialId);
        if (parent is not null)
            owner.transform.SetParent(parent, worldPositionStays: false);
        var machine = owner.AddComponent<StateMachineComponent>();
        machine.enabled = false;
        machine.SetGraph(graph);
        var controller = owner.AddComponent<T>();
        controller.fsm = machine;
        controller.tutorialId = tutorialId;
        return controller;
    }

    /// <inheritdoc cref="Create{T}"/>
    public static TutorialController Create(string tutorialId, FsmGraph graph, Transform? parent = null) =>
        Create<TutorialController>(tutorialId, graph, parent);

    /// <summary>The services it reads; the graph's actions get theirs from the same container.</summary>
    [Inject]
    public void InjectTutorialController(UserModel userModel, FilteredInputModule inputModule, IAnalyticsProvider analyticsProvider,
        IGameDynamicModel gameDynamicModel, CallFactory callFactory, GameSettings gameSettings, IApplication application, IContainer container)
    {
        this.userModel = userModel ?? throw new ArgumentNullException(nameof(userModel));
        this.inputModule = inputModule ?? throw new ArgumentNullException(nameof(inputModule));
        this.analyticsProvider = analyticsProvider ?? throw new ArgumentNullException(nameof(analyticsProvider));
        this.gameDynamicModel = gameDynamicModel ?? throw new ArgumentNullException(nameof(gameDynamicModel));
        this.callFactory = callFactory ?? throw new ArgumentNullException(nameof(callFactory));
        _gameSettings = gameSettings ?? throw new ArgumentNullException(nameof(gameSettings));
        _application = application ?? throw new ArgumentNullException(nameof(application));
        if (Graph is { } graph)
            graph.InjectActions(container ?? throw new ArgumentNullException(nameof(container)));
    }

    private FsmGraph? Graph => fsm?.Machine?.Graph;

    public bool CanBeEnabled()
    {
        if (fsm is null || Graph is null)
            return false;
        if (_application is { isDebugBuild: true } && _gameSettings is { TUTORIAL_DISABLED: true })
            return false;
        if (GetComponent<ITutorialCondition>() is { } condition && !condition.CanEnableTutorial())
            return false;
        return !IsTutorialCompleted();
    }

    public bool IsTutorialCompleted() => GetProgress() == COMPLETED_PROGRESS_LEVEL;

    public int GetProgress() => Dynamic.GetProgressLevel(progressId);

    public int GetTrackingProgress() => Dynamic.GetProgressLevel(trackingProgressId);

    /// <summary>Sends the level unless the stored one is complete, or at least as high (100000 is sent unless stored).</summary>
    public bool SetProgress(int level)
    {
        var stored = Dynamic.GetProgressByTemplateId(progressId);
        if (stored is not null
            && (stored.currentLevel == COMPLETED_PROGRESS_LEVEL || (level != COMPLETED_PROGRESS_LEVEL && stored.currentLevel >= level)))
            return false;
        return DoSetProgress(level, progressId);
    }

    public bool SetTrackingProgress(int level)
    {
        var stored = Dynamic.GetProgressByTemplateId(trackingProgressId);
        if (stored is not null && stored.currentLevel >= level)
            return false;
        return DoSetProgress(level, trackingProgressId);
    }

    /// <summary>Sends the row without callbacks: only the reply's merge changes the local row.</summary>
    public bool DoSetProgress(int level, string id)
    {
        var call = (callFactory ?? throw NotInjected()).Create<CallProgressSet>();
        if (call is null)
            return false;
        call.chapter = id;
        call.currentLevel = level;
        call.Call(null, null);
        return true;
    }

    public void TrackTutorialCompletion() => analyticsProvider?.SendEvent(new TutorialCompletionEvent(tutorialId));

    /// <summary>Starts the graph in the state to resume from; with none, records the tutorial as completed and finishes.</summary>
    public void Enable()
    {
        if (isRunning)
            return;
        var chosen = ChooseStartState();
        if (chosen is not null && fsm?.Machine is { } machine)
        {
            isRunning = true;
            if (userModel is not null)
            {
                userModel.isTutorialRunning = true;
                userModel.currentTutorialId = tutorialId;
            }
            fsm.enabled = true;
            machine.Enabled = true;
            machine.Start();
            machine.SwitchState(chosen.Name);
            return;
        }
        if (SetProgress(COMPLETED_PROGRESS_LEVEL))
            TrackTutorialCompletion();
        finishCallback?.Invoke();
    }

    public void Disable()
    {
        isRunning = false;
        if (userModel is not null && string.Equals(userModel.currentTutorialId, tutorialId, StringComparison.Ordinal))
        {
            userModel.isTutorialRunning = false;
            userModel.currentTutorialId = "";
        }
        StopGraph();
    }

    public virtual void ResetTutorial()
    {
    }

    /// <summary>Skips every resumable step from the earliest one that would resume on, then finishes as the graph's finish does.</summary>
    public virtual void SkipTutorial()
    {
        var graph = Graph;
        if (graph is null)
            return;
        ResumableTutorialStep? found = null;
        FinishTutorial? finish = null;
        foreach (var state in graph.States)
        {
            foreach (var action in state.Actions)
            {
                if (action is ResumableTutorialStep step && step.ShouldResume() && (found is null || step.tutorialStep < found.tutorialStep))
                {
                    found = step;
                    break;
                }
                if (action is FinishTutorial f)
                    finish ??= f;
            }
        }
        foreach (var action in graph.Actions)
        {
            if (action is ResumableTutorialStep step && (found is null || step.tutorialStep >= found.tutorialStep))
                step.SkipTutorialStep();
        }
        if (finish is not null)
        {
            finish.DoFinishTutorial(this);
            return;
        }
        // A graph without a finish action still ends as one would.
        FinishTutorial.Finish(this, null);
        OnFinished();
    }

    /// <summary>
    /// The state to start in: the last state all of whose actions are resumable steps that should resume, each earlier
    /// than the step chosen before it; a state without actions always qualifies. Finish actions get the finish handler.
    /// </summary>
    private FsmState? ChooseStartState()
    {
        var graph = Graph;
        if (graph is null)
            return null;
        FsmState? chosenState = null;
        ResumableTutorialStep? chosenStep = null;
        foreach (var state in graph.States)
        {
            var passes = true;
            foreach (var action in state.Actions)
            {
                if (action is FinishTutorial finish)
                {
                    finish.finishCallback = OnFinished;
                    passes = false;
                    break;
                }
                if (action is ResumableTutorialStep step && step.ShouldResume()
                    && (chosenStep is null || step.tutorialStep < chosenStep.tutorialStep))
                    continue;
                passes = false;
                break;
            }
            if (!passes)
                continue;
            chosenState = state;
            chosenStep = state.Actions.Count > 0 ? state.Actions[^1] as ResumableTutorialStep : null;
        }
        return chosenState;
    }

    private void OnFinished()
    {
        StopGraph();
        isRunning = false;
        finishCallback?.Invoke();
    }

    private void StopGraph()
    {
        if (fsm is null)
            return;
        fsm.Machine?.Stop();
        fsm.enabled = false;
    }

    private IGameDynamicModel Dynamic => gameDynamicModel ?? throw NotInjected();

    private InvalidOperationException NotInjected() => new($"Tutorial controller '{tutorialId}' was not injected.");

    /// <summary>The graph's actions of one kind, in state order.</summary>
    public IEnumerable<T> ActionsOf<T>() where T : FsmAction
    {
        if (Graph is not { } graph)
            yield break;
        foreach (var action in graph.Actions)
        {
            if (action is T typed)
                yield return typed;
        }
    }
}
