namespace Dwellara.Game.DailyPrizes;

/// <summary>The postman who brings a pending prize into the house and leaves after the claim.</summary>
public interface IDailyPrizeVisuals
{
    /// <summary>A visit is in progress (walking in, waiting or walking out).</summary>
    bool ViewActive { get; }

    void Tick(float deltaTime);

    void EnterHouse();

    void LeaveHouse();

    void StopWalk();
}
