using System;
using Dwellara.Engine.Injection;
using Dwellara.Engine.StateMachines;
using Dwellara.UI.Frame;

namespace Dwellara.Game.Tutorials.Actions;

/// <summary>Base of the tutorial graph actions that drive the game's UI system.</summary>
public abstract class UIAction : FsmAction
{
    private ITutorialUi? _ui;

    [Inject]
    public void InjectUi(ITutorialUi? ui = null) => _ui = ui;

    protected ITutorialUi UI => _ui ?? throw new InvalidOperationException($"{GetType().Name} was not injected with the UI system.");
}

/// <summary>Base of the UI actions that call one operation and finish at once.</summary>
public abstract class UICommand : UIAction
{
    protected abstract void Run(ITutorialUi ui);

    public override void OnEnter()
    {
        Run(UI);
        Finish();
    }
}

public sealed class ShowMainMenu : UICommand
{
    protected override void Run(ITutorialUi ui) => ui.ShowMainMenu();
}

public sealed class HideMainMenu : UICommand
{
    protected override void Run(ITutorialUi ui) => ui.HideMainMenuInstantly();
}

public sealed class ShowHeaderMenu : UICommand
{
    protected override void Run(ITutorialUi ui) => ui.ShowHeader(instantly: false);
}

public sealed class ShowHeaderInstantly : UICommand
{
    protected override void Run(ITutorialUi ui) => ui.ShowHeader(instantly: true);
}

public sealed class HideHeaderMenu : UICommand
{
    protected override void Run(ITutorialUi ui) => ui.HideHeader(instantly: false);
}

public sealed class HideHeaderInstantly : UICommand
{
    protected override void Run(ITutorialUi ui) => ui.HideHeader(instantly: true);
}

public sealed class HideCurrentMenu : UICommand
{
    protected override void Run(ITutorialUi ui) => ui.HideTopMostMenu();
}

/// <summary>The label popup with the two keys; finishes when it closes.</summary>
public sealed class ShowLabelPopup : UIAction
{
    public string TitleKey = string.Empty;
    public string DescriptionKey = string.Empty;

    public override void OnEnter() => UI.ShowLabelPopup(TitleKey, DescriptionKey, Finish);
}

public sealed class ShowBackground : UICommand
{
    protected override void Run(ITutorialUi ui) => ui.ShowBackgroundInstantly();
}

/// <summary>Hides the menu background: with its own animation when the duration is above 0, else at once.</summary>
public sealed class HideBackground : UICommand
{
    public float Duration;

    protected override void Run(ITutorialUi ui) => ui.HideBackground(animated: Duration > 0f);
}

/// <summary>Base of the reveal actions over the main screen's tutorial groups; a scene without a main screen reveals nothing.</summary>
public abstract class MainMenuContentAction : UICommand
{
    public float Duration;

    protected abstract void Run(MainMenuTutorialContent content, float duration);

    protected override void Run(ITutorialUi ui)
    {
        if (ui.MainMenuContent is { } content)
            Run(content, Duration);
    }
}

public sealed class HideAllMainMenuContent : UICommand
{
    protected override void Run(ITutorialUi ui) => ui.MainMenuContent?.HideAll();
}

public sealed class ShowMainMenuTopBackground : MainMenuContentAction
{
    protected override void Run(MainMenuTutorialContent content, float duration) => content.ShowTopBackground(duration);
}

public sealed class ShowMainMenuCareerButton : MainMenuContentAction
{
    protected override void Run(MainMenuTutorialContent content, float duration) => content.ShowCareerButton(duration);
}

public sealed class ShowMainMenuShopButton : MainMenuContentAction
{
    protected override void Run(MainMenuTutorialContent content, float duration) => content.ShowShopButton(duration);
}

public sealed class ShowMainMenuTopLeftElements : MainMenuContentAction
{
    protected override void Run(MainMenuTutorialContent content, float duration) => content.ShowTopLeftElements(duration);
}

public sealed class ShowRemainingMainMenuElements : MainMenuContentAction
{
    protected override void Run(MainMenuTutorialContent content, float duration) => content.ShowRemainingElements(duration);
}

/// <summary>Sends the true or the false event by whether the main screen is up; never finishes (the event moves the machine on).</summary>
public sealed class IsOnMainMenu : UIAction
{
    public string TrueEvent = string.Empty;
    public string FalseEvent = string.Empty;

    public override void OnEnter()
    {
        var text = UI.IsOnMainMenu ? TrueEvent : FalseEvent;
        if (!string.IsNullOrEmpty(text))
            SendEvent(text);
    }
}
