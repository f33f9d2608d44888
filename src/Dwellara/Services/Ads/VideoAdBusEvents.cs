using Dwellara.Kernel.Messaging;

namespace Dwellara.Services.Ads;

/// <summary>A rewarded video is displayed; <see cref="type"/> is always "Video".</summary>
public readonly struct StartedVideo : IMessageBusEvent
{
    public const string VideoType = "Video";

    public readonly string type;

    public StartedVideo(string type) => this.type = type;
}

/// <summary>The rewarded video grants its reward.</summary>
public readonly struct RewardedVideo : IMessageBusEvent
{
}

/// <summary>A rewarded video closes.</summary>
public readonly struct EndedVideo : IMessageBusEvent
{
}

/// <summary>A rewarded video fails to load or to be shown.</summary>
public readonly struct FailedVideo : IMessageBusEvent
{
}

/// <summary>A rewarded video is displayed, with the counts as they stand.</summary>
public class VideoPlaybackStartedEvent : IMessageBusEvent
{
    public int videoCountToday;
    public int videoCountTotal;

    public VideoPlaybackStartedEvent(int videoCountToday, int videoCountTotal)
    {
        this.videoCountToday = videoCountToday;
        this.videoCountTotal = videoCountTotal;
    }
}

/// <summary>A rewarded video closes, with the counts after a rewarded one was counted.</summary>
public class VideoPlaybackFinishedEvent : IMessageBusEvent
{
    public bool success;
    public int videoCountToday;
    public int videoCountTotal;

    public VideoPlaybackFinishedEvent(bool success, int videoCountToday, int videoCountTotal)
    {
        this.success = success;
        this.videoCountToday = videoCountToday;
        this.videoCountTotal = videoCountTotal;
    }
}
