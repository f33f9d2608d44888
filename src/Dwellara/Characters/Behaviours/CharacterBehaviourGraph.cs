using Dwellara.Engine.StateMachines;
using E = Dwellara.Characters.Behaviours.CharacterBehaviourFSM;

namespace Dwellara.Characters.Behaviours;

/// <summary>
/// The character's default day: in the house it wanders between rooms and uses furniture, pausing between; in work
/// time it changes into its work clothes, walks out of the door to the van and drives off, away until work is over;
/// then the van brings it back, and it gets out and walks in. Moving house, it boards the van the move drives and gets
/// out at the new house; in the shop street it walks from stand to stand.
/// </summary>
public static class CharacterBehaviourGraph
{
    public const float RestSeconds = 2f;
    public const float UseSeconds = 3f;

    /// <summary>The longest use of a piece before the graph moves on without the animation's end.</summary>
    public const float UseTimeoutSeconds = 10f;
    public const float WorkCheckSeconds = 1f;

    public static FsmGraph Build()
    {
        var g = new FsmGraphBuilder("CharacterBehaviour");
        g.Variables.AddFloat(E.DeltaTimeVariable);
        g.State("Off");
        g.State("CheckState", new CheckCurrentState())
            .On("STATE/HOUSE", "Choose")
            .On("STATE/WORK", "AtWork")
            .On("STATE/MOVING", "MoveOut")
            .On("STATE/SHOP", "Away");
        // Moving house: out to the van and in; the move drives it; at the new house out of the van and in.
        g.State("MoveOut", new GoToHouseExit()).On(E.NAVIGATION_COMPLETED_ID, "WalkToMovingVan");
        g.State("WalkToMovingVan", new GoToVehicle()).On(E.NAVIGATION_COMPLETED_ID, "BoardMovingVan");
        g.State("BoardMovingVan", new EnterVehicle()).On(E.VEHICLE_ENTERED_ID, "Moving");
        g.State("Moving", new CustomWait(WorkCheckSeconds, FsmAction.FinishedEvent)).On(FsmAction.FinishedEvent, "MovingCheck");
        g.State("MovingCheck", new CheckCurrentState())
            .On("STATE/MOVING", "Moving")
            .On("STATE/HOUSE", "ArriveByVan")
            .On("STATE/WORK", "ArriveByVan")
            .On("STATE/SHOP", "Away");
        g.State("ArriveByVan", new ExitVehicle()).On(E.VEHICLE_EXITED_ID, "WalkIn");
        g.State("Choose", new ChooseBehaviour())
            .On(E.GOTO_ROOM_ID, "GoToRoom")
            .On(E.GOTO_DECORATION_ID, "SelectDecoration")
            .On(E.GOTO_WORK_ID, "GoToWork");
        g.State("GoToRoom", new GoToRoom()).On(E.NAVIGATION_COMPLETED_ID, "Rest");
        g.State("Rest", new CustomWait(RestSeconds, FsmAction.FinishedEvent)).On(FsmAction.FinishedEvent, "CheckState");
        g.State("SelectDecoration", new SelectDecoration())
            .On(E.DECORATION_SELECTED_ID, "GoToDecoration")
            .On(E.DECORATION_NULL_ID, "GoToRoom");
        g.State("GoToDecoration", new GoToDecoration()).On(E.NAVIGATION_COMPLETED_ID, "UseDecoration");
        g.State("UseDecoration", new InteractWithDecoration(), new CustomWait(UseTimeoutSeconds, E.DECORATION_INTERACTION_ENDED_ID))
            .On(E.DECORATION_INTERACTION_ENDED_ID, "LeaveDecoration");
        g.State("LeaveDecoration", new LeaveDecoration()).On(E.DECORATION_DESELECTED_ID, "CheckState");
        g.State("GoToWork", new PutOnWorkClothes()).On(E.CLOTHES_CHANGED_ID, "WalkToWork");
        g.State("WalkToWork", new GoToHouseExit()).On(E.NAVIGATION_COMPLETED_ID, "WalkToVan");
        g.State("WalkToVan", new GoToVehicle()).On(E.NAVIGATION_COMPLETED_ID, "EnterVan");
        g.State("EnterVan", new EnterVehicle()).On(E.VEHICLE_ENTERED_ID, "DriveToWork");
        g.State("DriveToWork", new LeaveScene()).On(E.NAVIGATION_COMPLETED_ID, "LeaveForWork");
        g.State("LeaveForWork", new ForceOutsideScene()).On(E.STATE_FORCED_ID, "AtWork");
        g.State("AtWork", new CustomWait(WorkCheckSeconds, FsmAction.FinishedEvent)).On(FsmAction.FinishedEvent, "WorkOver");
        g.State("WorkOver", new ChooseBehaviour())
            .On(E.GOTO_WORK_ID, "AtWork")
            .On(E.GOTO_ROOM_ID, "DriveHome")
            .On(E.GOTO_DECORATION_ID, "DriveHome");
        g.State("DriveHome", new BackFromWork(), new ReturnToScene()).On(E.NAVIGATION_COMPLETED_ID, "ExitVan");
        g.State("ExitVan", new ExitVehicle()).On(E.VEHICLE_EXITED_ID, "WalkIn");
        g.State("WalkIn", new GoToHouseDoor()).On(E.NAVIGATION_COMPLETED_ID, "GoToRoom");
        g.State("ComeHome", new ForceAtEntry()).On(E.STATE_FORCED_ID, "GoToRoom");
        // In the shop street it comes in at the entry and goes from stand to stand; without a shown street it is away.
        g.State("Away", new ForceAtShopEntry(), new CustomWait(WorkCheckSeconds, FsmAction.FinishedEvent))
            .On(E.STATE_FORCED_ID, "BrowseShop")
            .On(FsmAction.FinishedEvent, "Return");
        g.State("BrowseShop", new GoToRandomDisplay())
            .On(E.NAVIGATION_COMPLETED_ID, "LookAtDisplay")
            .On(E.DECORATION_NULL_ID, "ShopRest");
        g.State("LookAtDisplay", new DoGenericShopInteraction(), new CustomWait(UseTimeoutSeconds, E.DECORATION_INTERACTION_ENDED_ID))
            .On(E.DECORATION_INTERACTION_ENDED_ID, "LeaveDisplay");
        g.State("LeaveDisplay", new DeselectDisplay()).On(E.DECORATION_DESELECTED_ID, "ShopRest");
        g.State("ShopRest", new CustomWait(RestSeconds, FsmAction.FinishedEvent)).On(FsmAction.FinishedEvent, "ShopCheck");
        g.State("ShopCheck", new CheckCurrentState())
            .On("STATE/SHOP", "BrowseShop")
            .On("STATE/HOUSE", "ComeHome")
            .On("STATE/WORK", "ComeHome")
            .On("STATE/MOVING", "ComeHome");
        g.State("Return", new CheckCurrentState())
            .On("STATE/HOUSE", "ComeHome")
            .On("STATE/WORK", "ComeHome")
            .On("STATE/MOVING", "ComeHome")
            .On("STATE/SHOP", "Away");
        g.Global(E.START_ID, "CheckState");
        g.StartAt("Off");
        return g.Build();
    }
}
