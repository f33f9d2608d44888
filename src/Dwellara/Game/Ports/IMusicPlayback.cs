namespace Dwellara.Game.Ports;

/// <summary>The game's music as a scene that interrupts it sees it: paused for a while, then going on where it was.</summary>
public interface IMusicPlayback
{
    void PauseMusic();

    void ResumeMusic();
}
