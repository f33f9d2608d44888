namespace Dwellara.Game.Ports;

/// <summary>Opens the VIP visitor's offer; the tap on the visitor in the house calls it.</summary>
public interface IVipRewardScreen
{
    void ShowVipReward();
}
