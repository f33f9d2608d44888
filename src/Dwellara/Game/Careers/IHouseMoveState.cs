namespace Dwellara.Game.Careers;

/// <summary>Whether the house move runs now (no pay accrues meanwhile); the game hub answers it.</summary>
public interface IHouseMoveState
{
    bool IsMoving { get; }
}
