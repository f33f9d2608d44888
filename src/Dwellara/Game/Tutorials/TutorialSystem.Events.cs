/*
 * Translates game events into slash-separated texts, such as TRAVEL/STARTED/ plus the location,
 * and hands them through Send to the controller that runs the tutorial. Closed menus, upgraded
 * research and added money also reach the start rules of TutorialSystem. The menu-closed and
 * research handlers choose one route by whether a tutorial is running, so one event is either
 * reported or used to try a start.
 */
using System;
using Dwellara.Data.Currency;
using Dwellara.Game.Events;
using Dwellara.UI.Frame;

namespace Dwellara.Game.Tutorials;

// The game's events as the running tutorial's texts, and the events that may start a tutorial.
public sealed partial class TutorialSystem
{
    public void OnMenuOpening(MenuOpeningEvent e) => Send("MENU/OPENING/" + MenuName(e));

    public void OnMenuOpen(MenuOpenEvent e) => Send("MENU/OPEN/" + MenuName(e));

    public void OnMenuClosing(MenuClosingEvent e) => Send("MENU/CLOSING/" + MenuName(e));

    public void OnMenuClosed(MenuClosedEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        // The state is read before anything starts, so the close that starts a tutorial is not
        // sent to it as MENU/CLOSED.
        if (IsAnyTutorialRunning)
            Send("MENU/CLOSED/" + MenuName(e));
        else
            TryToStartTutorialAfterMenuClosed(MenuName(e));
    }

    public void OnResearchUpgraded(ResearchUpgradedEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (!IsAnyTutorialRunning)
        {
            TryToStartTutorial(ETutorial.PromoteJob, false);
            return;
        }
        if (e.UpgradeState == eUpgradeState.DEFAULT)
            return;
        // Two texts per upgrade: one names the research, the GENERIC one suits a step that accepts
        // any research reaching that state.
        Send("RESEARCH/UPGRADED/" + e.ResearchId + "/" + e.UpgradeState);
        Send("RESEARCH/UPGRADED/GENERIC/" + e.UpgradeState);
    }

    public void OnTravelStarted(TravelStartedEvent e) => Send("TRAVEL/STARTED/" + e.Location);

    public void OnTravelEnded(TravelEndedEvent e) => Send("TRAVEL/ENDED/" + e.Location);

    public void OnDecorationBought(DecorationBoughtEvent e) => Send("DECORATION/BOUGHT/" + e.DecorationId);

    public void OnDecorationPlaced(DecorationPlacedEvent e) => Send("DECORATION/PLACED/" + e.DecorationStaticId);

    public void OnJobPromoted(TierUpgradedEvent e) => Send("JOB/PROMOTED");

    public void OnMoneyAdded(CurrencyAddEvent e) => TryToStartTutorial(ETutorial.ShowHousesMenu, true);

    private static string MenuName(Dwellara.UI.Frame.MenuTransitionEvent e) => e.Menu.gameObject.name;

    private void Send(string text) => Controller.SendEventToController(text);
}
