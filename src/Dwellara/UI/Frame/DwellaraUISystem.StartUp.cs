using System;
using Dwellara.Game.Ports;

namespace Dwellara.UI.Frame;

// The screens the start-up tasks and the visitor open: welcome back and the VIP visitor's offer.
public partial class DwellaraUISystem : IWelcomeBackScreen, IVipRewardScreen
{
    public IWelcomeBackScreen? _welcomeBackMenu;
    public IVipRewardScreen? _vipRewardPopup;

    public bool HasWelcomeBackMenu => _welcomeBackMenu is not null;
    public bool HasVipRewardPopup => _vipRewardPopup is not null;

    public void ShowWelcomeBackMenu(long timeLapsed, double moneyEarned, double withRobotMoneyEarned, Action onComplete) =>
        Required(_welcomeBackMenu, "welcome-back menu").ShowWelcomeBackMenu(timeLapsed, moneyEarned, withRobotMoneyEarned, onComplete);

    public void ShowVipReward() => Required(_vipRewardPopup, "VIP reward popup").ShowVipReward();
}
