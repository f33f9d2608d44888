/*
 * Decides when each tutorial may start, keeps its checkpoint and records its progress, while the
 * controller runs the step machines. TryToStartTutorial applies ShouldStartTutorial and then
 * StartTutorial; progress is recorded through CompleteStep, and FinishTutorial completes what is
 * left before it stops the machine. The shared state is the list of Tutorial objects, whose
 * LastCompletedStep is changed in place by the completion methods and by SyncWithServer. Asking a
 * start rule can itself complete a tutorial, so such a question may write preferences and send
 * analytics. Game state and locks go through ITutorialWorld.
 */
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using System;
using Dwellara.Data.Models;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Preferences;
using Dwellara.Engine.UI;
using Dwellara.Kernel.Tasks;
using Dwellara.Server;
using Dwellara.Server.Calls;
using Dwellara.Services.Analytics;
using Dwellara.Services.Analytics.Clients;
using Dwellara.UI.Frame;

namespace Dwellara.Game.Tutorials;

/// <summary>
/// The rules of the guided tutorials: which may start and which counts as done, each tutorial's checkpoint (kept in
/// the preferences, and on the game server once finished), their analytics, and the locks and presentation their
/// steps forward to the game.
/// </summary>
public sealed partial class TutorialSystem : ITutorialState
{
    public const string Tag = "#Tutorial# ";
    public const string SkillsUpgradeStatistic = "SKILLS_UPGRADE_COUNT";
    public const string FurniturePlacedStatistic = "FURNITURE_PLACED_COUNT";
    public const string BasicBed = "BASIC_BED";
    public const string FirstCustomizationMenu = "FirstCustomizationMenu";
    public const string AnalyticsCategory = "Tutorial";
    public const string SkippedLine = "Tutorials skipped by the settings: every tutorial counts as completed.";

    private readonly List<Tutorial> _tutorials = new();
    private readonly ITutorialWorld _world;
    private readonly IPreferences _preferences;
    private readonly IGameDynamicModel _dynamicModel;
    private readonly CallFactory _calls;
    private readonly IAnalyticsProvider _analytics;
    /// <summary>
    /// Optional: when null, only the Finish event for this client is left out; the other records
    /// still go through _analytics.
    /// </summary>
    private readonly IMobileAnalyticsClient? _mobileAnalytics;
    private readonly ILog _log;

    public TutorialSystem(TutorialSettings settings, TutorialsController controller, ITutorialWorld world, IPreferences preferences,
        IGameDynamicModel dynamicModel, CallFactory calls, IAnalyticsProvider analytics, ILog log,
        IMobileAnalyticsClient? mobileAnalytics = null, IContainer? container = null, UserModel? user = null,
        TutorialRunSettings? run = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Controller = controller ?? throw new ArgumentNullException(nameof(controller));
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
        _dynamicModel = dynamicModel ?? throw new ArgumentNullException(nameof(dynamicModel));
        _calls = calls ?? throw new ArgumentNullException(nameof(calls));
        _analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _mobileAnalytics = mobileAnalytics;
        if (container is not null)
            Controller.Attach(container, log, user);
        // Each checkpoint as last stored on this device; skipped tutorials count as done on this run only.
        var skip = run is { Skip: true };
        if (skip)
            _log.Info(Tag + SkippedLine);
        // A skipped tutorial begins with its checkpoint at Steps, in memory alone; otherwise the
        // checkpoint is read under the enum name, the same key CompleteStepLocal writes.
        foreach (var entry in settings.Tutorials)
            _tutorials.Add(new Tutorial(entry.Id, entry.Steps, skip ? entry.Steps : _preferences.GetInt(entry.Id.ToString())));
    }

    /// <summary>The scene's tutorials controller.</summary>
    public TutorialsController Controller { get; }

    /// <summary>The configured tutorials, in id order.</summary>
    public IReadOnlyList<Tutorial> Tutorials => _tutorials;

    public bool IsAnyTutorialRunning => Controller.IsPlayingAnyTutorial;

    bool ITutorialState.IsTutorialRunning => IsAnyTutorialRunning;

    string? ITutorialState.CurrentTutorialId => IsAnyTutorialRunning ? Controller.CurrentTutorial.ToString() : null;

    public void Initialize() => Controller.Initialize();

    // ---- Queries ----

    public bool ShouldStartAnyTutorial
    {
        // Not a plain read: ShouldStartTutorial completes a tutorial whose goal is already
        // reached, with preference writes, analytics and a server call. The search follows id
        // order and stops at the first tutorial that may start, so later ones are not examined.
        get
        {
            foreach (var tutorial in _tutorials)
            {
                if (ShouldStartTutorial(tutorial.Id))
                {
                    _log.Info(Tag + "Tutorial " + tutorial.Id + " should start.");
                    return true;
                }
            }
            return false;
        }
    }

    public bool ShouldTutorialAppear => ShouldStartAnyTutorial || IsAnyTutorialRunning;

    public bool CanShowMainMenu => CanShowFrame();

    public bool CanShowHeader => CanShowFrame();

    private bool CanShowFrame()
    {
        // With nothing due and nothing running the frame shows, whatever the controller's current
        // tutorial is; otherwise only character creation and career selection hide it.
        if (!ShouldStartAnyTutorial && !IsAnyTutorialRunning)
            return true;
        return Controller.CurrentTutorial is not (ETutorial.CreateCharacter or ETutorial.SelectCareer);
    }

    public Tutorial? Find(ETutorial tutorial)
    {
        foreach (var configured in _tutorials)
        {
            if (configured.Id == tutorial)
                return configured;
        }
        return null;
    }

    /// <summary>
    /// A tutorial that is not configured counts as not completed, which also holds back the later
    /// tutorials whose rule asks ArePreviousTutorialsCompleted.
    /// </summary>
    public bool IsCompleted(ETutorial tutorial) => Find(tutorial) is { IsCompleted: true };

    public bool AreAllStepsCompleted(ETutorial tutorial) => IsCompleted(tutorial);

    /// <summary>
    /// The comparison is strict because the checkpoint step may be recorded again: with a
    /// checkpoint of 3, step 2 is completed and step 3 is not.
    /// </summary>
    public bool IsStepCompleted(ETutorial tutorial, int step) => Find(tutorial) is { } found && step < found.LastCompletedStep;

    public bool IsLastStep(ETutorial tutorial, int step) => Find(tutorial) is { } found && step == found.Steps;

    public int FindCheckpoint(ETutorial tutorial) => Find(tutorial)?.LastCompletedStep ?? 0;

    /// <summary>The server's level of the tutorial; 0 without a record.</summary>
    public int FindProgress(ETutorial tutorial) =>
        _dynamicModel.GetProgressByTemplateId(tutorial.ToString()) is { } record ? Math.Max(0, record.currentLevel) : 0;

    public bool ArePreviousTutorialsCompleted(ETutorial tutorial)
    {
        if ((int)tutorial < 2)
            return true;
        // Relies on the enum values running without gaps from 1: for value 4 the tutorials 1, 2
        // and 3 must be completed. A gap would give an id that Find does not know, and the answer
        // would stay false. The check stops at the first incomplete one and logs it.
        for (var id = 1; id < (int)tutorial; id++)
        {
            var previous = (ETutorial)id;
            if (!IsCompleted(previous))
            {
                _log.Info(Tag + "Tutorial " + previous + " is not yet completed.");
                return false;
            }
        }
        return true;
    }

    /// <summary>Whether the goal of the tutorial is already reached (a later goal of the chain counts too).</summary>
    public bool ShouldBeCompleted(ETutorial tutorial)
    {
        // Until the career is initialised no goal counts as reached, whatever the statistics,
        // houses or parties answer.
        if (!_world.IsCareerInitialized)
            return false;
        // The goto case jumps form a chain down to ShowHousesMenu, entered at the asked tutorial,
        // and one reached goal is enough. A player with no skill upgrade, bed or placed furniture
        // but career tier 1 therefore has SelectCareer, BuyBed and PromoteJob all counted as
        // reached. ShowHousesMenu ends the chain, so there only the house index decides.
        switch (tutorial)
        {
            case ETutorial.CreateCharacter:
            case ETutorial.SelectCareer:
            case ETutorial.ImproveCareer:
                if (_world.GetStatistic(SkillsUpgradeStatistic) >= 1)
                    return true;
                goto case ETutorial.BuyBed;
            case ETutorial.BuyBed:
                if (_world.HasDecoration(BasicBed))
                    return true;
                goto case ETutorial.DecorateRoom;
            case ETutorial.DecorateRoom:
                if (_world.GetStatistic(FurniturePlacedStatistic) >= 1)
                    return true;
                goto case ETutorial.PromoteJob;
            case ETutorial.PromoteJob:
                if (_world.CareerTierIndex >= 1)
                    return true;
                goto case ETutorial.ShowHousesMenu;
            case ETutorial.ShowHousesMenu:
                return _world.CurrentHouseIndex > 0;
            case ETutorial.ShowCharactersMenu:
                return _world.SlotsUsed > 1;
            // Both share one goal, so one attended party settles the two tutorials together.
            case ETutorial.ShowStylistMenu:
            case ETutorial.EndFirstParty:
                return _world.AttendedParties >= 1;
            default:
                return false;
        }
    }

    /// <summary>The start rule of one tutorial; a tutorial whose goal is already reached is completed on the way.</summary>
    public bool ShouldStartTutorial(ETutorial tutorial)
    {
        // Holds the same object that Complete changes, so the second IsCompleted test below sees a
        // completion made by the first.
        var found = Find(tutorial);
        if (found is not { IsCompleted: true } && ShouldBeCompleted(tutorial))
            Complete(tutorial);
        if (found is { IsCompleted: true })
            return false;

        // Local functions keep the conditions lazy: && stops at the first that fails, so Previous,
        // which logs the incomplete tutorial, runs only after the career condition before it
        // holds.
        bool Career() => _world.IsCareerInitialized;
        bool NoCareer() => !_world.IsCareerInitialized;
        bool Previous() => ArePreviousTutorialsCompleted(tutorial);
        bool Main() => _world.IsOnMainMenu;
        bool Idle() => !Controller.IsPlayingAnyTutorial;

        switch (tutorial)
        {
            // The first two rules ask neither Idle nor Main, so they can answer true while a
            // tutorial is running.
            case ETutorial.CreateCharacter:
                return NoCareer();
            case ETutorial.SelectCareer:
                return NoCareer() && Previous();
            case ETutorial.ImproveCareer:
                return Career() && Previous() && Main() && Idle() && _world.GetStatistic(SkillsUpgradeStatistic) == 0;
            case ETutorial.BuyBed:
                return Career() && Previous() && Main() && Idle() && !_world.HasDecoration(BasicBed);
            case ETutorial.DecorateRoom:
                return Career() && Previous() && Main() && Idle() && _world.GetStatistic(FurniturePlacedStatistic) == 0;
            // Main is not asked here, so this one may start away from the main menu, for instance
            // right after a research upgrade.
            case ETutorial.PromoteJob:
                return Career() && Previous() && Idle() && _world.CanUnlockNextTier;
            case ETutorial.ShowHousesMenu:
                return Career() && Previous() && Idle() && Main() && _world.CanBuyNextHouse;
            // Exactly one used slot is needed: 0 is also the answer without a slot system, and 2
            // already meets the goal.
            case ETutorial.ShowCharactersMenu:
                return Career() && Previous() && Idle() && Main() && _world.SlotsUsed == 1 && _world.CanCreateNewSlot;
            // Does not ask for the previous tutorials, so it may start while earlier ones are
            // still open.
            case ETutorial.ShowStylistMenu:
                return Career() && Idle() && Main() && _world.IsStylistAvailable;
            // Of the other tutorials only the stylist one must be completed, and the party popup
            // takes the place of the main menu.
            case ETutorial.EndFirstParty:
                return Career() && IsCompleted(ETutorial.ShowStylistMenu) && Idle() && _world.IsPartyEndedPopupVisible;
            default:
                _log.Info(Tag + "No condition defined for tutorial " + tutorial + " start. Avoiding start.");
                return false;
        }
    }

    // ---- Start and completion ----

    /// <summary>At the scene's start: the server's levels replace the local ones they pass, and the checkpoint steps back one for a replay.</summary>
    public void SyncWithServer()
    {
        foreach (var tutorial in _tutorials)
        {
            // CompleteStepLocal stores each server step without analytics or a server call, so
            // syncing reports nothing again. A progress of 0 skips the loop and leaves the local
            // checkpoint.
            var progress = FindProgress(tutorial.Id);
            for (var step = 1; step <= progress; step++)
                CompleteStepLocal(tutorial, step);
            // An unfinished tutorial replays its last step: checkpoint 3 of 5 becomes 2, and 0
            // stays 0. The step back is made in memory only and is not written to the preferences.
            // A server level beyond the last step, say 7 of 5, is cut to 5.
            if (tutorial.LastCompletedStep < tutorial.Steps)
                tutorial.LastCompletedStep = Math.Max(0, tutorial.LastCompletedStep - 1);
            else
                tutorial.LastCompletedStep = tutorial.Steps;
        }
    }

    public void CompleteFinishedTutorials()
    {
        foreach (var tutorial in _tutorials)
        {
            if (tutorial.IsCompleted || !ShouldBeCompleted(tutorial.Id))
                continue;
            _log.Info(Tag + "Tutorial " + tutorial.Id + " was not completed correctly but can't be repeated. Forcing complete now.");
            Complete(tutorial.Id);
        }
    }

    public bool TryToStartTutorial(ETutorial tutorial, bool hideAllMenus)
    {
        // False also covers the case where the rule found the goal reached and completed the
        // tutorial instead of starting it.
        if (!ShouldStartTutorial(tutorial))
            return false;
        StartTutorial(tutorial, hideAllMenus);
        return true;
    }

    public bool TryToStartMoneyRelatedTutorial() => TryToStartTutorial(ETutorial.ShowHousesMenu, true);

    public bool TryToStartTutorialAfterMenuClosed(string menuName)
    {
        // The order is the priority: || stops at the first tutorial that starts, so one closed
        // menu starts at most one. A failed attempt may still complete its tutorial.
        if (TryToStartTutorial(ETutorial.PromoteJob, false)
            || TryToStartTutorial(ETutorial.ShowHousesMenu, true)
            || TryToStartTutorial(ETutorial.ShowCharactersMenu, true)
            || TryToStartTutorial(ETutorial.ShowStylistMenu, true))
            return true;
        return menuName == FirstCustomizationMenu && TryToStartTutorial(ETutorial.SelectCareer, true);
    }

    /// <summary>Starts the tutorial's machine without asking its start rule.</summary>
    public void StartTutorial(ETutorial tutorial, bool hideAllMenus)
    {
        if (hideAllMenus)
            _world.HideAllMenus();
        _log.Info(Tag + "Starting tutorial " + tutorial + ".");
        Controller.StartTutorial(tutorial);
    }

    /// <summary>Completes the tutorial, then stops its machine.</summary>
    public void FinishTutorial(ETutorial tutorial)
    {
        // Does nothing when the tutorial is already completed, so finishing after a normal run
        // does not send the Finish records again; the machine is stopped either way.
        Complete(tutorial);
        Controller.FinishTutorial(tutorial);
        _log.Info(Tag + "Tutorial " + tutorial + " finished.");
    }

    /// <summary>Records every step from the checkpoint (again) up to the last.</summary>
    public void Complete(ETutorial tutorial)
    {
        var found = Find(tutorial);
        if (found is null)
        {
            _log.Error(Tag + "No tutorial with id " + tutorial + " is defined. Ignoring 'Complete' operation.");
            return;
        }
        // Guards the loop, which would otherwise record the last step, its Finish events and its
        // server call a second time.
        if (found.IsCompleted)
            return;
        _log.Info(Tag + "Completing tutorial " + tutorial + ".");
        // With checkpoint 2 of 4 this records 2, 3 and 4. CompleteStep moves the checkpoint as it
        // goes; only the start value is taken from it.
        for (var step = found.LastCompletedStep; step <= found.Steps; step++)
            CompleteStep(tutorial, step);
    }

    /// <summary>Records one step; a step below the checkpoint is ignored, the checkpoint step itself is accepted again.</summary>
    public void CompleteStep(ETutorial tutorial, int step)
    {
        var found = Find(tutorial);
        if (found is null)
        {
            _log.Error(Tag + "No tutorial with id " + tutorial + " is defined. Ignoring step " + step.ToString(CultureInfo.InvariantCulture) + ".");
            return;
        }
        // A step may also jump ahead: from checkpoint 1, step 3 is accepted and moves the
        // checkpoint straight to 3.
        if (step < found.LastCompletedStep)
            return;
        CompleteStepLocal(found, step);
        _log.Info(Tag + "Tutorial " + tutorial + " step " + step.ToString(CultureInfo.InvariantCulture) + " completed.");
        if (found.IsCompleted)
        {
            found.LastCompletedStep = found.Steps;
            SendFinished(found);
        }
        // Only the last step is sent to the server; earlier steps are kept in the preferences of
        // this device.
        if (step == found.Steps)
            SaveOnServer(found, step);
        // The number joins tutorial and step: value 3, step 2 gives 3002, which stays unambiguous
        // while steps are below 1000. The second record carries the padded step, 02, under the
        // tutorial's name.
        Send(new DesignEvent(((int)tutorial * 1000 + step).ToString(CultureInfo.InvariantCulture), categories: new List<string> { AnalyticsCategory }));
        Send(new DesignEvent(step.ToString("00", CultureInfo.InvariantCulture), categories: new List<string> { AnalyticsCategory, tutorial.ToString(), "Steps" }));
        if (step == 1)
            Send(new DesignEvent("Start", categories: new List<string> { AnalyticsCategory, tutorial.ToString() }));
    }

    private void CompleteStepLocal(Tutorial tutorial, int step)
    {
        // Memory first, then storage: a failed preference write is logged and the tutorial goes
        // on, while any other exception reaches the caller with the checkpoint already moved.
        tutorial.LastCompletedStep = step;
        try
        {
            _preferences.SetInt(tutorial.Id.ToString(), step);
        }
        catch (PreferenceWriteException e)
        {
            // The step still counts for this run; the next start reads the server or the last stored step.
            _log.Error(Tag + "Step of tutorial " + tutorial.Id + " not stored: " + e.Message);
        }
    }

    private void SaveOnServer(Tutorial tutorial, int step)
    {
        // When no call can be created the save is dropped without a log line.
        var call = _calls.Create<CallProgressSet>();
        if (call is null)
            return;
        call.chapter = tutorial.ProgressId;
        call.currentLevel = step;
        _log.Info(Tag + "Saving tutorial " + tutorial.Id + " on the server at step " + step.ToString(CultureInfo.InvariantCulture) + ".");
        // Both callbacks are empty, so the outcome is not looked at here; the checkpoint on this
        // device does not depend on it.
        call.Call(_ => { }, _ => { });
    }

    private void SendFinished(Tutorial tutorial)
    {
        var categories = new List<string> { AnalyticsCategory, tutorial.Id.ToString() };
        Send(new DesignEvent("Finish", categories: categories));
        // For BuyBed the name becomes DESIGN:Tutorial:BuyBed:Finish, each category being followed
        // by a colon.
        _mobileAnalytics?.LogEvent("DESIGN:" + string.Join(string.Empty, categories.ConvertAll(c => c + ":")) + "Finish",
            Array.Empty<KeyValuePair<string, object>>());
    }

    private void Send(DesignEvent record) => _analytics.SendEvent(record);

    // ---- Presentation and locks, forwarded ----

    /// <summary>The input lock of a tutorial that lets no element take input: no element bears this name.</summary>
    public const string NoElementName = "#Tutorial#NoElement#";

    public const string MissingObjectLine = "Unable to find object with name ";

    /// <summary>Shows the hand pointer over the named UI element; false (and the error line) when no object bears the name.</summary>
    public bool ShowUiPointer(string elementName, Vector2 offset) => ShowOver(Controller.Pointer, elementName, offset);

    public bool ShowUiArrow(string elementName, Vector2 offset) => ShowOver(Controller.Arrow, elementName, offset);

    public void HideUiPointer() => Controller.Pointer.Hide();

    public void HideUiArrow() => Controller.Arrow.Hide();

    private bool ShowOver(TutorialPointer pointer, string elementName, Vector2 offset)
    {
        // An object without a RectTransform also gives false, but without the error line, since
        // FindObject did find it.
        if (FindObject(elementName)?.transform is RectTransform element)
        {
            pointer.ShowPointerOver(element, offset);
            return true;
        }
        return false;
    }

    /// <summary>The active scene object of that name; the error line when there is none.</summary>
    public GameObject? FindObject(string? objectName)
    {
        // A null or empty name skips the scene search and goes straight to the error line.
        var found = string.IsNullOrEmpty(objectName) ? null : GameObject.Find(objectName);
        if (found is null)
            _log.Error(MissingObjectLine + objectName);
        return found;
    }

    /// <summary>Shows the world pointer at the named object plus the offset; without such an object the error line, and done at once.</summary>
    public void ShowWorldPointerOver(string objectName, Vector3 offset, Action? onFinished)
    {
        // Calling onFinished even without an object lets a waiting step go on when there is
        // nothing to point at.
        if (FindObject(objectName) is { } found)
            ShowWorldPointer(found.transform.position + offset, onFinished);
        else
            onFinished?.Invoke();
    }

    public void ShowWorldPointer(Vector3 worldPoint, Action? onFinished) => Controller.ShowWorldPointer(worldPoint, onFinished);

    public void HideWorldPointer(Action? onFinished) => Controller.HideWorldPointer(onFinished);

    public void ShowBlackCover(float duration, Action? onFinished) => _world.ShowBlackCover(duration, onFinished);

    public void HideBlackCover(float duration, Action? onFinished) => _world.HideBlackCover(duration, onFinished);

    public void ShowDialog(TextData textData, CharacterData characterData, BackgroundData backgroundData, Action? onLineShown) =>
        _world.ShowDialog(textData, characterData, backgroundData, onLineShown);

    public void HideDialog(Action? onFinished) => _world.HideDialog(onFinished);

    public void PauseSystems() => _world.PauseSystems();

    public void ResumeSystems() => _world.ResumeSystems();

    public void LockCamera() => _world.LockCamera();

    public void UnlockCamera() => _world.UnlockCamera();

    /// <summary>
    /// The same release serves both camera locks, the plain one and the one on an element.
    /// </summary>
    public void UnlockCameraFromSceneElement() => _world.UnlockCamera();

    public void LockCameraOnElement(string objectName, Vector3 offset)
    {
        // Without the object only the error line is written and the camera keeps its state.
        if (FindObject(objectName) is { } found)
            _world.LockCameraOnPosition(found.transform.position + offset);
    }

    /// <summary>No UI element takes input and world taps are blocked.</summary>
    public void LockInput() => LockInput(NoElementName);

    public void LockInput(string allowedElementName)
    {
        // Two separate locks are set, the UI filter and the world taps. UnlockInput releases both,
        // whereas UnlockUI and UnlockSelectSystem each free only one.
        LockUI(allowedElementName);
        _world.BlockWorldTaps(true);
    }

    public void LockUI(string allowedElementName)
    {
        _log.Info("#Input# Only " + allowedElementName + " takes input.");
        _world.LockUi(allowedElementName);
    }

    public void LockSelectSystem() => _world.BlockWorldTaps(true);

    public void UnlockSelectSystem() => _world.BlockWorldTaps(false);

    public void UnlockInput()
    {
        UnlockUI();
        _world.BlockWorldTaps(false);
    }

    public void UnlockUI()
    {
        _log.Info("#Input# Input unlocked.");
        _world.UnlockUi();
    }
}
