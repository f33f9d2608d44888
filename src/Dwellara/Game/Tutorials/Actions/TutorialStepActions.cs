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

/// <summary>Saves the game; finishes at once.</summary>
public sealed class SaveGame : TutorialAction
{
    private ITutorialWorld? _world;

    [Inject]
    public void InjectWorld(ITutorialWorld world) => _world = world;

    public override void OnEnter()
    {
        _world?.SaveGame();
        Finish();
    }
}

/// <summary>Shows one dialog line; finishes when the box reports the line shown, hiding the box first when asked.</summary>
public sealed class ShowDialog : TutorialAction
{
    public string Sheet = string.Empty;
    public string TextKey = string.Empty;
    public string? SubTextKey;
    public Dwellara.UI.Frame.eTextSpeed TextSpeed = Dwellara.UI.Frame.eTextSpeed.NORMAL;
    public string Character = string.Empty;
    public Dwellara.UI.Frame.eExpression Expression = Dwellara.UI.Frame.eExpression.MOUTH_OPEN;
    public bool ShowBackground = true;
    public bool BlockUI = true;
    public bool HideOnExit;

    public override void OnEnter()
    {
        var text = new Dwellara.UI.Frame.TextData(Sheet, TextKey, string.IsNullOrEmpty(SubTextKey) ? null : SubTextKey, TextSpeed);
        var character = new Dwellara.UI.Frame.CharacterData(Character, Expression);
        var background = new Dwellara.UI.Frame.BackgroundData(ShowBackground, BlockUI);
        var hideOnExit = HideOnExit;
        TutorialSystem.ShowDialog(text, character, background, () =>
        {
            if (hideOnExit)
                TutorialSystem.HideDialog(null);
            Finish();
        });
    }
}

/// <summary>Hides the dialog box; finishes when it has hidden.</summary>
public sealed class HideDialog : TutorialAction
{
    public override void OnEnter() => TutorialSystem.HideDialog(Finish);
}

/// <summary>The hand pointer over the named UI element; finishes at once, also when no element bears the name.</summary>
public sealed class ShowUiPointerOverElement : TutorialAction
{
    public string ElementName = string.Empty;
    public System.Numerics.Vector2 Offset;

    public override void OnEnter()
    {
        TutorialSystem.ShowUiPointer(ElementName, Offset);
        Finish();
    }
}

/// <summary>The arrow over the named UI element; finishes at once, also when no element bears the name.</summary>
public sealed class ShowUiArrowOverElement : TutorialAction
{
    public string ElementName = string.Empty;
    public System.Numerics.Vector2 Offset;

    public override void OnEnter()
    {
        TutorialSystem.ShowUiArrow(ElementName, Offset);
        Finish();
    }
}

public sealed class HideUiPointer : TutorialAction
{
    public override void OnEnter()
    {
        TutorialSystem.HideUiPointer();
        Finish();
    }
}

public sealed class HideUiArrow : TutorialAction
{
    public override void OnEnter()
    {
        TutorialSystem.HideUiArrow();
        Finish();
    }
}

/// <summary>The world pointer at the named object plus the offset; finishes when its show has ended.</summary>
public sealed class ShowWorldPointerOverElement : TutorialAction
{
    public string ObjectName = string.Empty;
    public System.Numerics.Vector3 Offset;

    public override void OnEnter() => TutorialSystem.ShowWorldPointerOver(ObjectName, Offset, Finish);
}

/// <summary>Hides the world pointer; finishes when its hide has ended and it is deactivated.</summary>
public sealed class HideWorldPointer : TutorialAction
{
    public override void OnEnter() => TutorialSystem.HideWorldPointer(Finish);
}

/// <summary>Fades the screen to black over the duration; finishes when the fade ends.</summary>
public sealed class ShowBlackCover : TutorialAction
{
    public float Duration;

    public override void OnEnter() => TutorialSystem.ShowBlackCover(Duration, Finish);
}

/// <summary>Fades the black away over the duration; finishes when the fade ends.</summary>
public sealed class HideBlackCover : TutorialAction
{
    public float Duration;

    public override void OnEnter() => TutorialSystem.HideBlackCover(Duration, Finish);
}

/// <summary>Base of the tutorial actions that call one operation and finish at once.</summary>
public abstract class TutorialCommand : TutorialAction
{
    protected abstract void Run(TutorialSystem tutorials);

    public override void OnEnter()
    {
        Run(TutorialSystem);
        Finish();
    }
}

public sealed class PauseSystems : TutorialCommand
{
    protected override void Run(TutorialSystem tutorials) => tutorials.PauseSystems();
}

public sealed class ResumeSystems : TutorialCommand
{
    protected override void Run(TutorialSystem tutorials) => tutorials.ResumeSystems();
}

public sealed class LockCamera : TutorialCommand
{
    protected override void Run(TutorialSystem tutorials) => tutorials.LockCamera();
}

public sealed class UnlockCamera : TutorialCommand
{
    protected override void Run(TutorialSystem tutorials) => tutorials.UnlockCamera();
}

public sealed class UnlockCameraFromSceneElement : TutorialCommand
{
    protected override void Run(TutorialSystem tutorials) => tutorials.UnlockCameraFromSceneElement();
}

/// <summary>Locks the camera on the named object's position plus the offset.</summary>
public sealed class LockCameraOnElement : TutorialCommand
{
    public string ObjectName = string.Empty;
    public System.Numerics.Vector3 Offset;

    protected override void Run(TutorialSystem tutorials) => tutorials.LockCameraOnElement(ObjectName, Offset);
}

/// <summary>No UI element takes input; world taps are blocked.</summary>
public sealed class LockInput : TutorialCommand
{
    protected override void Run(TutorialSystem tutorials) => tutorials.LockInput();
}

/// <summary>Only the named UI element takes input; world taps are blocked.</summary>
public sealed class LockInputToElement : TutorialCommand
{
    public string ElementName = string.Empty;

    protected override void Run(TutorialSystem tutorials) => tutorials.LockInput(ElementName);
}

public sealed class UnlockInput : TutorialCommand
{
    protected override void Run(TutorialSystem tutorials) => tutorials.UnlockInput();
}

/// <summary>UI input free again; the world-tap block stays as it is.</summary>
public sealed class UnlockUiInput : TutorialCommand
{
    protected override void Run(TutorialSystem tutorials) => tutorials.UnlockUI();
}

public sealed class LockSelectSystem : TutorialCommand
{
    protected override void Run(TutorialSystem tutorials) => tutorials.LockSelectSystem();
}

public sealed class UnlockSelectSystem : TutorialCommand
{
    protected override void Run(TutorialSystem tutorials) => tutorials.UnlockSelectSystem();
}
