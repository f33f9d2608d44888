namespace Dwellara.Game.Video;

/// <summary>The video boost at run time: when it ends (server seconds) and the videos counted towards the gem prize.</summary>
public sealed class VideoX2DynamicModel
{
    public int finishVideoX2Timestamp;
    public int videosX2Watched;
}
