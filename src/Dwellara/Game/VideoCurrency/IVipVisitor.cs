namespace Dwellara.Game.VideoCurrency;

/// <summary>
/// The VIP visitor as the screens see it: a visiting character who offers a money reward for a video. The game's
/// visitor system stands behind it; the reward is credited there, never by the screens.
/// </summary>
public interface IVipVisitor
{
    /// <summary>The visitor is in the house with a reward to give.</summary>
    bool IsRewardVisible { get; }

    /// <summary>The money the visitor gives now.</summary>
    double CalculateMoneyReward();

    /// <summary>The visitor stops walking while the player looks at the offer.</summary>
    void StopControllerWalk();

    /// <summary>Gives the reward (money burst and trail), then the visitor leaves.</summary>
    void ClaimReward();

    /// <summary>The visitor leaves without giving anything.</summary>
    void HideVideoReward();
}
