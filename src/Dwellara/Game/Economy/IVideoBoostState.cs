namespace Dwellara.Game.Economy;

/// <summary>Whether the video boost runs now; the video boost system answers it.</summary>
public interface IVideoBoostState
{
    bool IsActive();
}
