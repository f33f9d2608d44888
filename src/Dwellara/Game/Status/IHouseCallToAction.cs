namespace Dwellara.Game.Status;

/// <summary>Refreshes the house screen's call-to-action flag (a new status level may open a house); the house system answers it.</summary>
public interface IHouseCallToAction
{
    void CheckCTA();
}
