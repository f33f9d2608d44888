using System;
using Dwellara.Engine.StateMachines;
using Dwellara.Game.DayCycle;
using Dwellara.Game.Hub;
using Dwellara.Game.Ports;

namespace Dwellara.Characters.Behaviours;

/// <summary>A behaviour-graph action that acts on the character through its behaviour controller.</summary>
public abstract class CharacterBehaviourControllerAction : FsmAction
{
    public CharacterBehaviourController? behaviourController { get; set; }

    protected CharacterBehaviourController Controller =>
        behaviourController ?? throw new InvalidOperationException($"{GetType().Name} has no behaviour controller.");

    protected float DeltaTime => Variables.FindFloat(CharacterBehaviourFSM.DeltaTimeVariable)?.Value ?? 0f;
}

/// <summary>Reports the character's mode of life: "STATE/MOVING", "STATE/SHOP", "STATE/WORK" or "STATE/HOUSE".</summary>
public sealed class CheckCurrentState : CharacterBehaviourControllerAction
{
    public override void OnEnter()
    {
        var state = Controller.World.CurrentMode switch
        {
            eGameMode.MOVING => "MOVING",
            eGameMode.SHOP => "SHOP",
            eGameMode.HOUSE when Controller.isAtWork => "WORK",
            _ => "HOUSE",
        };
        SendEvent("STATE/" + state);
    }
}

/// <summary>Work time sends "GOTO_WORK"; otherwise a room or a piece of furniture, half each.</summary>
public sealed class ChooseBehaviour : CharacterBehaviourControllerAction
{
    public override void OnEnter() => SendEvent(Choose(Controller.World.DayProgress, Controller.Random.Value));

    public static string Choose(float dayProgress, float random)
    {
        if (dayProgress >= DayCycleController.WORKTIME_START_MARK && dayProgress <= DayCycleController.WORKTIME_END_MARK)
            return CharacterBehaviourFSM.GOTO_WORK_ID;
        return random < 0.5f ? CharacterBehaviourFSM.GOTO_ROOM_ID : CharacterBehaviourFSM.GOTO_DECORATION_ID;
    }
}

/// <summary>Waits <see cref="time"/> seconds of game ticks, then sends <see cref="finishEvent"/>.</summary>
public sealed class CustomWait : CharacterBehaviourControllerAction
{
    public float time;
    public string finishEvent = FinishedEvent;
    private float _timer;

    public CustomWait()
    {
    }

    public CustomWait(float time, string finishEvent)
    {
        this.time = time;
        this.finishEvent = finishEvent;
    }

    public override void OnEnter()
    {
        _timer = 0f;
        if (time <= 0f)
            SendEvent(finishEvent);
    }

    public override void OnUpdate()
    {
        if (time <= 0f)
            return;
        _timer += DeltaTime;
        if (_timer >= time)
            SendEvent(finishEvent);
    }
}

public sealed class GoToRoom : CharacterBehaviourControllerAction
{
    public override void OnEnter() => Controller.GoToRoom();
}

public sealed class GoToHouseExit : CharacterBehaviourControllerAction
{
    public override void OnEnter() => Controller.GoToHouseExit();
}

public sealed class GoToHouseEntry : CharacterBehaviourControllerAction
{
    public override void OnEnter() => Controller.GoToHouseEntry();
}

public sealed class SelectDecoration : CharacterBehaviourControllerAction
{
    public override void OnEnter() => Controller.SelectDecoration();
}

public sealed class GoToDecoration : CharacterBehaviourControllerAction
{
    public override void OnEnter() => Controller.GoToDecoration();
}

/// <summary>Faces the chosen piece and begins using it.</summary>
public sealed class InteractWithDecoration : CharacterBehaviourControllerAction
{
    public override void OnEnter()
    {
        Controller.InteractWithDecoration();
        Finish();
    }
}

public sealed class LeaveDecoration : CharacterBehaviourControllerAction
{
    public override void OnEnter() => Controller.DeselectDecoration();
}

public sealed class ForceAtEntry : CharacterBehaviourControllerAction
{
    public override void OnEnter()
    {
        Controller.ForceAtEntry();
    }
}

public sealed class ForceOutsideScene : CharacterBehaviourControllerAction
{
    public override void OnEnter()
    {
        Controller.isAtWork = true;
        Controller.ForceOutsideScene();
    }
}

public sealed class ForceOutsideSceneMoving : CharacterBehaviourControllerAction
{
    public override void OnEnter()
    {
        Controller.isAtWork = false;
        Controller.ForceOutsideScene();
    }
}

public sealed class PutOnWorkClothes : CharacterBehaviourControllerAction
{
    public override void OnEnter() => Controller.PutOnWorkClothes();
}

public sealed class PutOffWorkClothes : CharacterBehaviourControllerAction
{
    public override void OnEnter()
    {
        Controller.PutOffWorkClothes();
        Finish();
    }
}

public sealed class CanInteractOnRoom : CharacterBehaviourControllerAction
{
    public override void OnEnter() => SendEvent("YES");
}

public sealed class GoToVehicle : CharacterBehaviourControllerAction
{
    public override void OnEnter() => Controller.House.GoToVehicle();
}

public sealed class EnterVehicle : CharacterBehaviourControllerAction
{
    public override void OnEnter() => Controller.House.EnterVehicle();
}

/// <summary>Gets out of the van; home from work, the work clothes come off.</summary>
public sealed class ExitVehicle : CharacterBehaviourControllerAction
{
    public override void OnEnter() => Controller.ExitVehicle();
}

public sealed class LeaveScene : CharacterBehaviourControllerAction
{
    public override void OnEnter() => Controller.House.LeaveScene();
}

public sealed class ReturnToScene : CharacterBehaviourControllerAction
{
    public override void OnEnter() => Controller.House.ReturnToScene();
}

/// <summary>From the van straight to the house's door.</summary>
public sealed class GoToHouseDoor : CharacterBehaviourControllerAction
{
    public override void OnEnter() => Controller.House.GoToHouseDoor();
}

/// <summary>Home from work: no longer at work.</summary>
public sealed class BackFromWork : CharacterBehaviourControllerAction
{
    public override void OnEnter()
    {
        Controller.isAtWork = false;
        Finish();
    }
}

/// <summary>Into the shop street at its entry point ("STATE_FORCED"); away and hidden while the street is not shown.</summary>
public sealed class ForceAtShopEntry : CharacterBehaviourControllerAction
{
    public override void OnEnter() => Controller.ForceAtShopEntry();
}

/// <summary>Walks to a random stand of the street ("NAVIGATION/COMPLETED", or "DECORATION/NULL" without one).</summary>
public sealed class GoToRandomDisplay : CharacterBehaviourControllerAction
{
    public override void OnEnter() => Controller.Shop.GoToRandomDisplay();
}

/// <summary>Looks at the stand walked to for the street's clip ("DECORATION/INTERACTION_ENDED" after it).</summary>
public sealed class DoGenericShopInteraction : CharacterBehaviourControllerAction
{
    public override void OnEnter() => Controller.DoGenericShopInteraction();
}

/// <summary>Leaves the stand ("DECORATION/DESELECTED").</summary>
public sealed class DeselectDisplay : CharacterBehaviourControllerAction
{
    public override void OnEnter() => Controller.DeselectDisplay();
}
