namespace Dwellara.Game.Ports;

/// <summary>What the hub needs of the game's screens: their tick, whether the main screen is up, and closing every menu.</summary>
public interface IGameScreens
{
    /// <summary>True when no stacked menu is up and the main screen shows.</summary>
    bool IsOnMainMenu { get; }

    /// <summary>True when a menu covers the world, so taps on the world do nothing.</summary>
    bool ShouldBlockSelectSystem();

    void Tick(float deltaTime);

    void HideAllMenusInstantly();
}
