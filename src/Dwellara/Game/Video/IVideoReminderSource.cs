namespace Dwellara.Game.Video;

/// <summary>The video boost and the video gem prize, as seconds left on the server clock.</summary>
public interface IVideoReminderSource
{
    int GetVideoMultiplierTimeLeft();

    int GetBonusCooldownLeft();
}
