using System;
using System.Collections.Generic;
using System.Globalization;
using Dwellara.Engine.Injection;
using Dwellara.Engine.StateMachines;
using Dwellara.Services.Analytics;
using Dwellara.UI.Framework;

namespace Dwellara.Template.Tutorials;

/// <summary>Base of the template tutorials' graph actions: the controller on the graph's owner object.</summary>
public abstract class TutorialControllerAction : FsmAction
{
    protected TutorialController Controller =>
        Owner?.GetComponent<TutorialController>()
        ?? throw new InvalidOperationException($"{GetType().Name} runs on an object without a tutorial controller.");
}

/// <summary>Lets taps reach only the named object (and the listed ones, without a report); reports each tap as a graph event.</summary>
public sealed class FilterInput : TutorialControllerAction
{
    public const string TouchUnhandledEvent = "OnTouchUnhandled";
    public const string TouchHandledEvent = "OnTouchHandled";

    /// <summary>No object bears this name, so a graph that forgets to name one blocks every tap.</summary>
    public string clickableObject = "fdsagdfhgfdhdgasd";

    public string[] clickableWithoutCallbackObjects = Array.Empty<string>();

    public override void OnEnter()
    {
        if (Controller.InputModule is { } module)
        {
            module.clickableObject = clickableObject;
            module.clickableWithoutCallbackObjects = (string[])clickableWithoutCallbackObjects.Clone();
            module.onTouchUnhandled = () => SendEvent(TouchUnhandledEvent);
            module.onTouchHandled = () => SendEvent(TouchHandledEvent);
        }
        Finish();
    }
}

/// <summary>Clears the input filter and its two reports.</summary>
public sealed class UnfilterInput : TutorialControllerAction
{
    public override void OnEnter()
    {
        Unfilter(Controller.InputModule);
        Finish();
    }

    public static void Unfilter(FilteredInputModule? module)
    {
        if (module is null)
            return;
        module.clickableObject = null;
        module.clickableWithoutCallbackObjects = null;
        module.onTouchUnhandled = null;
        module.onTouchHandled = null;
    }
}

/// <summary>Plays a sound effect by name.</summary>
public sealed class PlaySound : TutorialControllerAction
{
    public string soundName = "";

    private ISoundService? _soundService;

    [Inject]
    public void InjectSound(ISoundService? soundService = null) => _soundService = soundService;

    public override void OnEnter()
    {
        if (!string.IsNullOrEmpty(soundName))
            _soundService?.PlaySound(soundName);
        Finish();
    }
}

/// <summary>Records the tutorial's progress on the server (never lower than stored).</summary>
public sealed class SetTutorialProgress : TutorialControllerAction
{
    public int progressLevel;

    public override void OnEnter()
    {
        Controller.SetProgress(progressLevel);
        Finish();
    }
}

/// <summary>Reports every step after the last one reported up to this one, one design event each, then records it.</summary>
public sealed class TrackTutorialStep : TutorialControllerAction
{
    public const string Category = "Tutorial";

    public int tutorialStep;

    public override void OnEnter()
    {
        var controller = Controller;
        var tracked = controller.GetTrackingProgress();
        if (tracked < tutorialStep)
        {
            var categories = new List<string> { Category, controller.tutorialId };
            for (var step = tracked + 1; step <= tutorialStep; step++)
                controller.Analytics?.SendEvent(new DesignEvent(step.ToString(CultureInfo.InvariantCulture), null, categories, 0f));
            controller.SetTrackingProgress(tutorialStep);
        }
        Finish();
    }
}

/// <summary>Ends the tutorial: input free, the user record told no tutorial runs, completion reported, the controller told.</summary>
public sealed class FinishTutorial : TutorialControllerAction
{
    public TutorialController.OnTutorialFinished? finishCallback;

    private TutorialController? _controller;

    public override void OnEnter()
    {
        _controller = Controller;
        Finish();
        DoFinishTutorial(_controller);
    }

    public override void OnExit() => _controller = null;

    /// <summary>Does not write the progress: a graph records completion with a progress action of 100000.</summary>
    public void DoFinishTutorial(TutorialController controller)
    {
        Finish(controller, finishCallback);
    }

    internal static void Finish(TutorialController controller, TutorialController.OnTutorialFinished? callback)
    {
        ArgumentNullException.ThrowIfNull(controller);
        UnfilterInput.Unfilter(controller.InputModule);
        if (controller.User is { } user)
        {
            user.isTutorialRunning = false;
            user.currentTutorialId = "";
        }
        controller.TrackTutorialCompletion();
        callback?.Invoke();
    }
}

/// <summary>
/// A step a tutorial can start again from. The base step never resumes and skips nothing; a game's steps say when
/// the player resumes there and what skipping them gives.
/// </summary>
public class ResumableTutorialStep : TutorialControllerAction
{
    public int tutorialStep = -1;

    public override void OnEnter() => Finish();

    public virtual bool ShouldResume() => false;

    public virtual void SkipTutorialStep()
    {
    }
}

/// <summary>Resumes at the first step the stored progress has not reached; a skip records the step as reached.</summary>
public sealed class ProgressResumableStep : ResumableTutorialStep
{
    public override bool ShouldResume() => Controller.GetProgress() < tutorialStep;

    public override void SkipTutorialStep() => Controller.SetProgress(tutorialStep);
}
