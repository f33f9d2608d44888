using System;

namespace Dwellara.Game.Ports;

/// <summary>The first customization menu of a new character; calls back when it closes.</summary>
public interface IFirstCustomizationScreen
{
    void ShowFirstCustomization(Action onClosed);
}

/// <summary>The career selector; calls back with the chosen area id.</summary>
public interface ICareerSelectorScreen
{
    void ShowCareerSelector(Action<string> onAreaChosen);
}

/// <summary>The welcome-back screen: it credits what it shows (with any multiplier it offers) before it calls back.</summary>
public interface IWelcomeBackScreen
{
    void ShowWelcomeBackMenu(long timeLapsed, double moneyEarned, double withRobotMoneyEarned, Action onComplete);
}
