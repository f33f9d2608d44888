/*
 * Sets up an engine container with what a tutorial controller and its start-up task are injected
 * with, and replaces the server call, the sound service and the analytics provider by doubles. The
 * three doubles write to one shared list, so a test can compare the exact order of rows, sounds
 * and events. A test makes a controller from graph JSON, optionally stores levels first, then
 * enables the controller or hands it to a start-up task. A sent row is answered inside the call
 * itself, so the new level can be read without running a frame. Disposing the fixture disposes the
 * engine under it.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Dwellara.Data.Models;
using Dwellara.Data.User;
using Dwellara.Engine.Application;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Engine.StateMachines;
using Dwellara.Kernel.Tasks;
using Dwellara.Server;
using Dwellara.Server.Calls;
using Dwellara.Services.Analytics;
using Dwellara.Template.Progress;
using Dwellara.Template.Tutorials;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.Tests.Services.Analytics;
using Dwellara.UI.Framework;

namespace Dwellara.Tests.Template.Tutorials;

/// <summary>
/// Template tutorials over the player's state, an input module, a sound service and a call factory whose "Progress/Set"
/// is written to <see cref="Trace"/> ("Progress/Set CHAPTER LEVEL") and, as the server's reply would, raises the row.
/// Analytics records go to the trace too, in the order they were made.
/// </summary>
internal sealed class TemplateTutorialFixture : IDisposable
{
    /// <summary>
    /// Some expected strings in the tests spell this id out, as in "design 0 [Tutorial,sample] 0",
    /// so a change here has to be made there too.
    /// </summary>
    public const string Id = "sample";

    private readonly EngineFixture _engine;

    public TemplateTutorialFixture()
    {
        Calls = new CallFactory(new CapturingLog());
        // Registered under the CallProgressSet type, so code that asks the factory for that call
        // gets the recording subclass.
        Calls.Add(typeof(CallProgressSet), new ProgressCreator(this), ignoreOverwrite: false);
        // The order of the installers matters: the first assigns Module, and the second reads it
        // when its lambda runs, so the other way round it would bind null.
        _engine = new EngineFixture(_ => new IInstaller[]
        {
            new BindingInstaller(_ => Module = new GameObject("Events").AddComponent<FilteredInputModule>()),
            new BindingInstaller(b =>
            {
                b.Instance(User);
                b.Instance(Module);
                b.Instance<IAnalyticsProvider>(new TraceAnalytics(Trace));
                b.Instance<IGameDynamicModel>(State);
                b.Instance(Calls);
                b.Instance(Settings);
                b.Instance<IApplication>(Application);
                b.Instance<ISoundService>(new TraceSound(Trace));
                b.Instance(new TaskManagerSettings());
            }),
        });
    }

    /// <summary>
    /// The container is given these same instances, so what a test changes here after construction
    /// is what the injected controllers and tasks read.
    /// </summary>
    public UserModel User { get; } = new();
    public FilteredInputModule Module { get; private set; } = null!;
    public GameDynamicModel State { get; } = new();
    public CallFactory Calls { get; }
    public GameSettings Settings { get; } = new();
    public StubApplication Application { get; } = new();
    /// <summary>
    /// The doubles keep a reference to this list, so a test calls Clear on it to leave out earlier
    /// entries.
    /// </summary>
    public List<string> Trace { get; } = new();

    /// <summary>Whether a sent row reaches the player's state, as the server's reply does.</summary>
    public bool ServerAnswers { get; set; } = true;

    public IContainer Container => _engine.Container;

    /// <summary>The template's sample tutorial graph, as shipped.</summary>
    public static string SampleGraph => File.ReadAllText(Path.Combine(Dwellara.Tests.Data.Save.RepositoryPaths.Root, "content", "template", "tutorials", "example_sales.json"));

    /// <summary>A controller of the graph, injected as the scene does.</summary>
    public TutorialController Controller(string graphJson, string id = Id)
    {
        // The graph is loaded with the template's own action set, so the type names in the JSON
        // are the ones the template supports. The controller comes back injected but not started.
        var graph = new FsmGraphLoader(DITutorialControllersInstaller.Actions()).Load(graphJson, id);
        var controller = TutorialController.Create(id, graph);
        Container.Inject(controller);
        return controller;
    }

    /// <summary>
    /// The returned task has not begun; WaitDependencies is what starts it.
    /// </summary>
    public TaskInitTutorial InitTask(TutorialController controller)
    {
        var task = new GameObject(nameof(TaskInitTutorial)).AddComponent<TaskInitTutorial>();
        task.tutorial = controller;
        Container.Inject(task);
        return task;
    }

    /// <summary>
    /// Writes the row straight into the player's state, without a call or a trace entry. Tests use
    /// it to arrange a stored level, and the recorded call uses it as its reply.
    /// </summary>
    public void Holds(string chapter, int level) => State.SetProgress(chapter, new ProgressDynamicModel { id = chapter, currentLevel = level });

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            _engine.Host.Step();
    }

    public static string CurrentState(TutorialController controller) => controller.fsm?.Machine?.CurrentState?.Name ?? "(none)";

    public void Dispose() => _engine.Dispose();

    private sealed class RecordedProgressSet : CallProgressSet
    {
        private readonly TemplateTutorialFixture _f;

        public RecordedProgressSet(TemplateTutorialFixture f) => _f = f;

        /// <summary>
        /// Answers at once and invokes neither callback. Both parameters must be present, and the
        /// level must be a boxed int, or the casts throw.
        /// </summary>
        public override void Call(Action<CallBase>? actionOnOk, Action<CallBase>? actionOnFail)
        {
            var chapter = (string)callParameters["chapter"]!;
            var level = (int)callParameters["current_level"]!;
            _f.Trace.Add(command + " " + chapter + " " + level);
            // The larger level is kept, as on the server: with 2 stored, a sent 1 leaves 2. The
            // trace entry is made before this check, so an unanswered call is still recorded.
            if (_f.ServerAnswers)
                _f.Holds(chapter, Math.Max(level, _f.State.GetProgressLevel(chapter)));
        }
    }

    private sealed class ProgressCreator : ICallCreator
    {
        private readonly TemplateTutorialFixture _f;

        public ProgressCreator(TemplateTutorialFixture f) => _f = f;

        public CallBase CreateCall() => new RecordedProgressSet(_f);
    }

    private sealed class TraceSound : ISoundService
    {
        private readonly List<string> _trace;

        public TraceSound(List<string> trace) => _trace = trace;

        public void PlaySound(string name) => _trace.Add("sound " + name);
    }

    private sealed class TraceAnalytics : IAnalyticsProvider
    {
        private readonly List<string> _trace;

        public TraceAnalytics(List<string> trace) => _trace = trace;

        public void Initialize()
        {
        }

        public void SetUserId(string userId)
        {
        }

        public void SetCurrencyCode(string currencyCode)
        {
        }

        public void Resume()
        {
        }

        public bool SendEvent(IEvent? analyticsEvent)
        {
            // A design event becomes, for example, "design 2 [Tutorial,sample] 0": name,
            // categories, value. Missing categories give empty brackets, and a null event falls to
            // the last arm and gives "event " with no type name.
            _trace.Add(analyticsEvent switch
            {
                DesignEvent d => "design " + d.Name + " [" + string.Join(",", d.Categories ?? Array.Empty<string>()) + "] " + d.Value,
                TutorialCompletionEvent c => "completed " + c.tutorialId + " " + c.success,
                _ => "event " + analyticsEvent?.GetType().Name,
            });
            return true;
        }
    }
}
