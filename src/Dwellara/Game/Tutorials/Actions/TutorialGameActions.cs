using System;
using Dwellara.Data.Currency;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Engine.StateMachines;
using Dwellara.Game.Ports;

namespace Dwellara.Game.Tutorials.Actions;

/// <summary>Tops the money up to at least the amount; finishes at once.</summary>
public sealed class EnsureMinimumMoney : FsmAction
{
    public int Money;

    private ICurrencyController? _currency;

    [Inject]
    public void InjectCurrency(ICurrencyController currency) => _currency = currency;

    public override void OnEnter()
    {
        var currency = _currency ?? throw new InvalidOperationException($"{nameof(EnsureMinimumMoney)} was not injected.");
        var shortfall = Money - currency.GetMoney();
        if (shortfall > 0)
            currency.AddMoney(shortfall);
        Finish();
    }
}

/// <summary>Tops the money up to the decoration's shop price; finishes at once.</summary>
public sealed class EnsureMinimumMoneyToBuyDecoration : FsmAction
{
    public string DecorationId = string.Empty;

    private ICurrencyController? _currency;
    private IDecorationShopPrices? _prices;
    private ILog? _log;

    [Inject]
    public void InjectShop(ICurrencyController currency, ILog log, IDecorationShopPrices? prices = null)
    {
        _currency = currency;
        _log = log;
        _prices = prices;
    }

    public override void OnEnter()
    {
        var currency = _currency ?? throw new InvalidOperationException($"{nameof(EnsureMinimumMoneyToBuyDecoration)} was not injected.");
        if (_prices?.GetMoneyPrice(DecorationId) is { } price)
        {
            var shortfall = price - currency.GetMoney();
            if (shortfall > 0)
                currency.AddMoney(shortfall);
        }
        else
        {
            _log?.Error(TutorialSystem.Tag + "No shop price for decoration " + DecorationId + ".");
        }
        Finish();
    }
}

/// <summary>Asks the controller to refresh the running machine's variables; finishes at once.</summary>
public sealed class RefreshVariables : FsmAction
{
    private TutorialsController? _controller;

    [Inject]
    public void InjectController(TutorialsController controller) => _controller = controller;

    public override void OnEnter()
    {
        _controller?.SetVariables(Machine);
        Finish();
    }
}

/// <summary>Base of the actions over the intro scenes.</summary>
public abstract class IntroAction : FsmAction
{
    private TutorialsController? _controller;

    [Inject]
    public void InjectController(TutorialsController controller) => _controller = controller;

    protected TutorialRenderController Render =>
        (_controller ?? throw new InvalidOperationException($"{GetType().Name} was not injected.")).RenderController;
}

/// <summary>Starts the grandma meeting; finishes when the grandma reaches the middle meeting point.</summary>
public sealed class StartGrandmaMeeting : IntroAction
{
    public override void OnEnter() => Render.StartGrandmaMeeting(Finish);
}

/// <summary>Ends the grandma meeting; finishes when the render has faded out.</summary>
public sealed class EndGrandmaMeeting : IntroAction
{
    public override void OnEnter() => Render.EndGrandmaMeeting(Finish);
}

/// <summary>Starts the house presentation; finishes when the render has faded in.</summary>
public sealed class StartHousePresentation : IntroAction
{
    public override void OnEnter() => Render.StartHousePresentation(Finish);
}

/// <summary>The character walks on to the end point, the render stays; finishes at once.</summary>
public sealed class EndHousePresentation : IntroAction
{
    public override void OnEnter()
    {
        Render.EndHousePresentation();
        Finish();
    }
}

/// <summary>Tears the intro render down; finishes at once.</summary>
public sealed class DisableRenderController : IntroAction
{
    public override void OnEnter()
    {
        Render.Dispose();
        Finish();
    }
}

/// <summary>Base of the actions that call one operation of the game world and finish at once.</summary>
public abstract class WorldAction : FsmAction
{
    private ITutorialWorld? _world;

    [Inject]
    public void InjectWorld(ITutorialWorld world) => _world = world;

    protected abstract void Run(ITutorialWorld world);

    public override void OnEnter()
    {
        Run(_world ?? throw new InvalidOperationException($"{GetType().Name} was not injected."));
        Finish();
    }
}

public sealed class DisableCharacter : WorldAction
{
    protected override void Run(ITutorialWorld world) => world.SetCharacterEnabled(false);
}

public sealed class EnableCharacter : WorldAction
{
    protected override void Run(ITutorialWorld world) => world.SetCharacterEnabled(true);
}

public sealed class DisableVehicle : WorldAction
{
    protected override void Run(ITutorialWorld world) => world.SetVehicleOnScene(false);
}

public sealed class EnableVehicle : WorldAction
{
    protected override void Run(ITutorialWorld world) => world.SetVehicleOnScene(true);
}

public sealed class FakeDayLight : WorldAction
{
    protected override void Run(ITutorialWorld world) => world.FakeDayLight();
}

public sealed class LockDayProgress : WorldAction
{
    protected override void Run(ITutorialWorld world) => world.LockDayProgress(true);
}

public sealed class UnlockDayProgress : WorldAction
{
    protected override void Run(ITutorialWorld world) => world.LockDayProgress(false);
}

/// <summary>Gives the player the decoration when not owned; finishes at once.</summary>
public sealed class MakeSurePlayerHasDecoration : WorldAction
{
    public string DecorationId = string.Empty;

    protected override void Run(ITutorialWorld world) => world.EnsureDecoration(DecorationId);
}

/// <summary>Renames a scene object so later actions find it by the new name; finishes at once.</summary>
public sealed class RenameObject : FsmAction
{
    public string ObjectToRename = string.Empty;
    public string NewName = string.Empty;

    private ILog? _log;

    [Inject]
    public void InjectLog(ILog log) => _log = log;

    public override void OnEnter()
    {
        var found = string.IsNullOrEmpty(ObjectToRename) ? null : GameObject.Find(ObjectToRename);
        if (found is null)
            _log?.Error(TutorialSystem.MissingObjectLine + ObjectToRename);
        else if (!string.IsNullOrEmpty(NewName))
            found.name = NewName;
        Finish();
    }
}

/// <summary>Does nothing and never finishes: its state leaves only through an event.</summary>
public sealed class AskForReview : FsmAction
{
}
