using Dwellara.Game.Hub;
using Dwellara.Game.Ports;

namespace Dwellara.Characters.Behaviours;

/// <summary>What the character's behaviour reads of the game: the mode and the day.</summary>
public interface ICharacterWorld
{
    eGameMode CurrentMode { get; }

    /// <summary>How far the day has gone, in [0, 1).</summary>
    float DayProgress { get; }
}
