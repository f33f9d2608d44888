namespace Dwellara.Game.Save;

/// <summary>The video boost, shared by every character: when it ends and how many videos count towards the gem prize.</summary>
public sealed class VideoX2PersistentModel
{
    /// <summary>Server time at which the boost ends; 0 or a past time means no boost.</summary>
    public int finishVideoX2Timestamp;

    public int videosX2Watched;
}
