using Dwellara.Engine.Rendering;

namespace Dwellara.Game.Ports;

/// <summary>The game hub as the frame and the development menu read it: its camera, the travel, the career tier, the save.</summary>
public interface IGameplayHub : IGameSaver
{
    /// <summary>The game camera; none until the scene has set it.</summary>
    Camera? GameCamera { get; }

    /// <summary>True while the fade between house and shop street runs.</summary>
    bool IsTraveling { get; }

    /// <summary>True once the character's career tier has been initialised.</summary>
    bool IsCareerInitialized { get; }
}
