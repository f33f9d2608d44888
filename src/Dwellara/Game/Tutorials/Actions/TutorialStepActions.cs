using System;
using Dwellara.Engine.Injection;
using Dwellara.Engine.StateMachines;

namespace Dwellara.Game.Tutorials.Actions;

/// <summary>Base of the tutorial graph actions that reach the tutorial system; injected when their tutorial starts.</summary>
public abstract class TutorialAction : FsmAction
{
    private TutorialSystem? _tutorialSystem;

    [Inject]
    public void InjectTutorialSystem(TutorialSystem tutorialSystem) => _tutorialSystem = tutorialSystem;

    protected TutorialSystem TutorialSystem =>
        _tutorialSystem ?? throw new InvalidOperationException($"{GetType().Name} was not injected with the tutorial system.");
}

/// <summary>Records one step of a tutorial; finishes at once.</summary>
public sealed class CompleteTutorialStep : TutorialAction
{
    public ETutorial Tutorial;
    public int Step;

    public override void OnEnter()
    {
        TutorialSystem.CompleteStep(Tutorial, Step);
        Finish();
    }
}

/// <summary>Starts a tutorial's machine without asking its start rule (the running machine is finished first); finishes at once.</summary>
public sealed class StartTutorial : TutorialAction
{
    public ETutorial Tutorial;

    public override void OnEnter()
    {
        // Starting stops this action's own machine, so finish first.
        Finish();
        TutorialSystem.StartTutorial(Tutorial, true);
    }
}

/// <summary>Frees the input, then completes the tutorial and stops its machine; finishes at once.</summary>
public sealed class FinishTutorial : TutorialAction
{
    public ETutorial Tutorial;

    public override void OnEnter()
    {
        Finish();
        TutorialSystem.UnlockInput();
        TutorialSystem.FinishTutorial(Tutorial);
    }
}
