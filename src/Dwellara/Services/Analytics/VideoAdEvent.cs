namespace Dwellara.Services.Analytics;

/// <summary>What happened to a video ad at a placement.</summary>
public class VideoAdEvent : IEvent
{
    public const string VideoName = "VIDEO";

    public enum VIDEO_AD_EVENT_ACTION
    {
        Printed = 0,
        Cancelled = 1,
        Saw = 2,
        Available = 3,
        NoVideos = 4,
        MaxVideos = 5,
    }

    public string Name;
    public VIDEO_AD_EVENT_ACTION action;

    /// <summary>The ad placement; null when the event is about no placement.</summary>
    public string? zone;

    /// <summary>Null when the event names no provider.</summary>
    public string? adProvider;

    public VideoAdEvent(VIDEO_AD_EVENT_ACTION newAction, string? newZone, string? newAdProvider)
    {
        Name = VideoName;
        action = newAction;
        zone = newZone;
        adProvider = newAdProvider;
    }
}
