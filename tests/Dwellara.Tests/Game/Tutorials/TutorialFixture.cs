/*
 * Runs the tutorial system on a headless engine, with fakes around it, so that a test can drive
 * frames and read back what the tutorials did. The constructor runs the caller's early hook, turns
 * step counts and graphs into settings, installs the bindings in layers and resolves the system,
 * which the test then initializes itself. World, State and Preferences are the inputs a test
 * changes; the design events and the progress call share one list, so their relative order can be
 * asserted, while commands to the world go to a list of their own. Two helpers write small graphs
 * as JSON for tutorials that only wait or listen.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using System;
using Dwellara.Data.Models;
using Dwellara.Engine.Logging;
using Dwellara.Game.Tutorials;
using Dwellara.Kernel.Messaging;
using Dwellara.Screens.Dialog;
using Dwellara.Server;
using Dwellara.Server.Calls;
using Dwellara.Services.Analytics;
using Dwellara.Services.Analytics.Clients;
using Dwellara.Template.Progress;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.UI.Frame;

namespace Dwellara.Tests.Game.Tutorials;

/// <summary>
/// The tutorials as the installer binds them, over a game world the test sets, an in-memory preference store, the
/// player's state and a call factory whose "Progress/Set" is recorded. <see cref="Trace"/> lists the analytics records
/// and the server calls in the order they were made.
/// </summary>
public sealed class TutorialFixture : IDisposable
{
    /// <summary>Steps of the fixture's tutorials (a one-step tutorial among them).</summary>
    public static readonly IReadOnlyDictionary<ETutorial, int> DefaultSteps = new Dictionary<ETutorial, int>
    {
        [ETutorial.CreateCharacter] = 2, [ETutorial.SelectCareer] = 3, [ETutorial.ImproveCareer] = 3, [ETutorial.BuyBed] = 5,
        [ETutorial.DecorateRoom] = 4, [ETutorial.PromoteJob] = 1, [ETutorial.ShowHousesMenu] = 3, [ETutorial.ShowCharactersMenu] = 3,
        [ETutorial.ShowStylistMenu] = 3, [ETutorial.EndFirstParty] = 2,
    };

    /// <summary>
    /// Owned by the fixture: the container, the host and the captured log all come from it, so they
    /// are used only before Dispose.
    /// </summary>
    private readonly EngineFixture _engine;

    /// <param name="graphs">A tutorial's graph JSON; a graph that waits in an empty state otherwise.</param>
    public TutorialFixture(IReadOnlyDictionary<ETutorial, int>? steps = null, Func<ETutorial, string>? graphs = null,
        Action<TutorialFixture>? before = null, Action<Dwellara.Engine.Injection.IBinder>? bindings = null)
    {
        // Set before the hook runs, because StoreCompleted looks up the step counts here.
        _steps = steps ?? DefaultSteps;
        // Runs before the system exists, so checkpoints stored now are in place when it is made.
        // World, Preferences, State, Bus and Trace are ready by then, but Calls, System and
        // everything read from the engine are still null.
        before?.Invoke(this);
        // Entries come from the keys of the step table alone: a tutorial left out of it has no
        // entry, and its graph is not asked for.
        var settings = new TutorialSettings(_steps.Select(s => new TutorialSettings.Entry(s.Key, s.Value, (graphs ?? WaitingGraph)(s.Key))));
        Calls = new CallFactory(new CapturingLog());
        // Registered under the type of the real call, so the code under test gets the recording
        // one when it asks the factory for CallProgressSet.
        Calls.Add(typeof(CallProgressSet), new ProgressCreator(Trace), ignoreOverwrite: false);
        // The order of the installers matters, since a later binding replaces an earlier one. The
        // fakes come first, then the tutorials, then the test's world, and the caller's own
        // bindings last, so that they can replace even that world.
        _engine = new EngineFixture(_ => new Dwellara.Engine.Injection.IInstaller[]
        {
            new BindingInstaller(b =>
            {
                b.Instance<IMessageBus>(Bus);
                b.Instance<Dwellara.Engine.Preferences.IPreferences>(Preferences);
                b.Instance<IGameDynamicModel>(State);
                b.Instance(Calls);
                b.Instance<IAnalyticsProvider>(Analytics);
                b.Instance<IMobileAnalyticsClient>(Mobile);
            }),
            new TutorialInstaller(settings),
            // The test's world replaces the game's.
            new BindingInstaller(b =>
            {
                b.Instance<ITutorialWorld>(World);
                bindings?.Invoke(b);
            }),
        });
        // Making the system does not start it. The test calls Initialize once its world and stored
        // progress are as it wants them.
        System = _engine.Container.Resolve<TutorialSystem>();
    }

    public FakeWorld World { get; } = new();
    public InMemoryPreferences Preferences { get; } = new();
    public GameDynamicModel State { get; } = new();
    public MessageBus Bus { get; } = new();
    public CallFactory Calls { get; }
    public List<string> Trace { get; } = new();
    /// <summary>
    /// Made on first read, because a property initializer cannot use another instance member such
    /// as Trace. The container and the test get the same object.
    /// </summary>
    public TraceAnalytics Analytics => _analytics ??= new TraceAnalytics(Trace);
    private TraceAnalytics? _analytics;
    public TraceMobile Mobile => _mobile ??= new TraceMobile(Trace);
    private TraceMobile? _mobile;
    public TutorialSystem System { get; }
    public TutorialsController Controller => System.Controller;
    public CaptureLogSink Log => _engine.Capture;
    /// <summary>
    /// Worked out again on each enumeration, so it includes lines logged since the last look.
    /// </summary>
    public IEnumerable<string> Lines => _engine.Capture.Entries.Select(e => e.Text);

    public Dwellara.Engine.Hosting.HeadlessHost Host => _engine.Host;

    /// <summary>Runs the frames of that many seconds.</summary>
    public void Advance(float seconds) => _engine.Host.Advance(seconds);

    /// <summary>
    /// Counts frames where Advance counts seconds; use it when a test depends on what happens in
    /// one exact frame. Zero frames do nothing.
    /// </summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            _engine.Host.Step();
    }

    /// <summary>The tutorials' checkpoints stored as their last steps (completed on this device); call it before the system is made.</summary>
    public void StoreCompleted(params ETutorial[] tutorials)
    {
        // The key is the enum's name and the value its step total: with the default steps, BuyBed
        // is stored as 5. A tutorial missing from the step table throws here.
        foreach (var tutorial in tutorials)
            Preferences.Values[tutorial.ToString()] = _steps[tutorial];
    }

    private readonly IReadOnlyDictionary<ETutorial, int> _steps;

    /// <summary>
    /// Writes the player's state and leaves the preferences alone, so a test can make server and
    /// device disagree, for instance level 3 here against a stored 5.
    /// </summary>
    public void ServerHolds(ETutorial tutorial, int level) =>
        State.SetProgress(tutorial.ToString(), new ProgressDynamicModel { id = tutorial.ToString(), currentLevel = level });

    /// <summary>A graph whose start state has no actions and no way out: the tutorial runs until finished from outside.</summary>
    public static string WaitingGraph(ETutorial tutorial) =>
        "{ \"name\": \"" + tutorial + "\", \"start\": \"Wait\", \"states\": [ { \"name\": \"Wait\" } ] }";

    /// <summary>A graph that moves from "Wait" through one state per text, in order, each entered by that text.</summary>
    public static string ListeningGraph(ETutorial tutorial, params string[] texts)
    {
        // Gives one state more than there are texts, the last without a way out. For "A" and "B"
        // the machine goes from Wait by A to Got1 and by B to Got2; with no texts only Wait is
        // left. The texts go into the JSON as they are, so they must hold no quotes or
        // backslashes.
        var states = new List<string>();
        for (var i = 0; i <= texts.Length; i++)
        {
            var name = i == 0 ? "Wait" : "Got" + i;
            var transition = i < texts.Length ? ", \"transitions\": [ { \"event\": \"" + texts[i] + "\", \"to\": \"Got" + (i + 1) + "\" } ]" : "";
            states.Add("{ \"name\": \"" + name + "\"" + transition + " }");
        }
        return "{ \"name\": \"" + tutorial + "\", \"start\": \"Wait\", \"states\": [ " + string.Join(", ", states) + " ] }";
    }

    /// <summary>The running machine's state name, or null.</summary>
    public string? CurrentState(ETutorial tutorial) =>
        Controller.Settings.Single(s => s.Tutorial == tutorial).Controller is { } machine && machine.gameObject.activeSelf
            ? machine.Machine?.CurrentState?.Name
            : null;

    /// <summary>
    /// Needs the machine's object to exist already, whereas CurrentState answers null when there is
    /// none. Both throw for a tutorial without an entry in the settings.
    /// </summary>
    public bool IsMachineActive(ETutorial tutorial) => Controller.Settings.Single(s => s.Tutorial == tutorial).Controller.gameObject.activeSelf;

    public void Dispose() => _engine.Dispose();

    /// <summary>A game world whose answers the test sets, and which counts what the tutorials ask of it.</summary>
    public sealed class FakeWorld : ITutorialWorld
    {
        /// <summary>
        /// A statistic that is not set reads as zero.
        /// </summary>
        public Dictionary<string, int> Statistics { get; } = new();
        public HashSet<string> Decorations { get; } = new();
        /// <summary>
        /// Holds the commands in call order. UI locks and tap blocking are not listed here; they
        /// are kept as the current value in AllowedElement and WorldTapsBlocked.
        /// </summary>
        public List<string> Commands { get; } = new();

        public bool IsCareerInitialized { get; set; }
        public int GetStatistic(string statisticId) => Statistics.GetValueOrDefault(statisticId);
        public bool HasDecoration(string decorationId) => Decorations.Contains(decorationId);
        public int CareerTierIndex { get; set; }
        public bool CanUnlockNextTier { get; set; }
        public int CurrentHouseIndex { get; set; }
        public bool CanBuyNextHouse { get; set; }
        /// <summary>
        /// Starts at one while the other counts start at zero, so a test that wants no used slot
        /// has to set it.
        /// </summary>
        public int SlotsUsed { get; set; } = 1;
        public bool CanCreateNewSlot { get; set; }
        public int AttendedParties { get; set; }
        public bool IsStylistAvailable { get; set; }
        public bool IsOnMainMenu { get; set; }
        public bool IsPartyEndedPopupVisible { get; set; }
        /// <summary>
        /// Locks do not nest: a second LockUi replaces the first element, and a single UnlockUi
        /// brings back null, which means not locked.
        /// </summary>
        public string? AllowedElement { get; private set; }
        public bool WorldTapsBlocked { get; private set; }

        public void HideAllMenus() => Commands.Add("HideAllMenus");
        public void PauseSystems() => Commands.Add("Pause");
        public void ResumeSystems() => Commands.Add("Resume");
        public void LockCamera() => Commands.Add("LockCamera");
        public void UnlockCamera() => Commands.Add("UnlockCamera");
        /// <summary>
        /// The vector's text follows the current culture, as do the cover durations below, so an
        /// expected line should be formatted the same way and not typed out.
        /// </summary>
        public void LockCameraOnPosition(Vector3 position) => Commands.Add("LockCameraOn " + position);
        public void BlockWorldTaps(bool blocked) => WorldTapsBlocked = blocked;
        public void LockUi(string allowedElementName) => AllowedElement = allowedElementName;
        public void UnlockUi() => AllowedElement = null;

        /// <summary>When set, the dialog box and the black cover report only when the test calls <see cref="Release"/>.</summary>
        public bool Hold { get; set; }
        public List<Action> Held { get; } = new();
        public List<(TextData Text, CharacterData Character, BackgroundData Background)> Lines { get; } = new();

        public void Release()
        {
            // Copied and cleared before anything runs, because a callback may show the next line
            // and so add to Held. Adding during the loop would throw, and clearing afterwards
            // would lose the new callback; this way it waits for the next Release.
            var held = Held.ToList();
            Held.Clear();
            foreach (var callback in held)
                callback();
        }

        private void Report(Action? callback)
        {
            // Without a callback there is nothing to hold, so Held counts only reports that
            // somebody is waiting for.
            if (callback is null)
                return;
            // With Hold off the callback runs before the calling method returns, so a chain of
            // dialog lines can play out within one call.
            if (Hold)
                Held.Add(callback);
            else
                callback();
        }

        public void ShowDialog(TextData textData, CharacterData characterData, BackgroundData backgroundData, Action? onLineShown)
        {
            // Recorded before reporting: the callback may give the next command at once, and the
            // list would otherwise show the two in reverse.
            Commands.Add("Dialog " + textData.text);
            Lines.Add((textData, characterData, backgroundData));
            Report(onLineShown);
        }

        public void HideDialog(Action? onFinished)
        {
            Commands.Add("HideDialog");
            Report(onFinished);
        }

        public void ShowBlackCover(float duration, Action? onFinished)
        {
            Commands.Add("BlackCover " + duration);
            Report(onFinished);
        }

        public void HideBlackCover(float duration, Action? onFinished)
        {
            Commands.Add("HideBlackCover " + duration);
            Report(onFinished);
        }
        public void SetCharacterEnabled(bool enabled) => Commands.Add(enabled ? "EnableCharacter" : "DisableCharacter");
        public void SetVehicleOnScene(bool onScene) => Commands.Add(onScene ? "VehicleOnScene" : "VehicleOutside");
        public void FakeDayLight() => Commands.Add("FakeDayLight");
        public void LockDayProgress(bool locked) => Commands.Add(locked ? "LockDay" : "UnlockDay");

        public bool EnsureDecoration(string decorationId)
        {
            Commands.Add("EnsureDecoration " + decorationId);
            // True only when the decoration was not there yet. Asking twice for the same one gives
            // true, then false, with two commands listed; HasDecoration sees it from the first
            // call on.
            return Decorations.Add(decorationId);
        }

        public void SaveGame() => Commands.Add("Save");
    }

    public sealed class TraceAnalytics : IAnalyticsProvider
    {
        private readonly List<string> _trace;

        public TraceAnalytics(List<string> trace) => _trace = trace;

        public List<DesignEvent> Records { get; } = new();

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
            // Only design events are expected here; another kind of event throws at this cast.
            var record = (DesignEvent)analyticsEvent!;
            Records.Add(record);
            // An event without categories is written with empty brackets, and several categories
            // are joined by commas without spaces, as in "Name [a,b]".
            _trace.Add(record.Name + " [" + string.Join(",", record.Categories ?? Array.Empty<string>()) + "]");
            return true;
        }
    }

    public sealed class TraceMobile : IMobileAnalyticsClient
    {
        private readonly List<string> _trace;

        public TraceMobile(List<string> trace) => _trace = trace;

        public List<string> Events { get; } = new();

        public void SetCustomKey(string name, string value)
        {
        }

        public void SetAnalyticsCollectionEnabled(bool enabled)
        {
        }

        public void SetUserProperty(string name, string value)
        {
        }

        public void SetUserId(string userId)
        {
        }

        /// <summary>
        /// Keeps the number of parameters and not their contents: an event "open" with two
        /// parameters becomes "open(2)".
        /// </summary>
        public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters) => Events.Add(name + "(" + parameters.Count + ")");
    }

    /// <summary>"Progress/Set" as the trace line "Progress/Set CHAPTER LEVEL", sent nowhere.</summary>
    private sealed class RecordedProgressSet : CallProgressSet
    {
        private readonly List<string> _trace;

        public RecordedProgressSet(List<string> trace) => _trace = trace;

        /// <summary>
        /// Neither callback is invoked, so the caller hears of no success and no failure, as if the
        /// answer were still on its way.
        /// </summary>
        public override void Call(Action<CallBase>? actionOnOk, Action<CallBase>? actionOnFail) =>
            _trace.Add(command + " " + callParameters["chapter"] + " " + callParameters["current_level"]);
    }

    private sealed class ProgressCreator : ICallCreator
    {
        private readonly List<string> _trace;

        public ProgressCreator(List<string> trace) => _trace = trace;

        /// <summary>
        /// A new call each time, so parameters do not carry over from one to the next; the shared
        /// list keeps them all in order.
        /// </summary>
        public CallBase CreateCall() => new RecordedProgressSet(_trace);
    }
}
