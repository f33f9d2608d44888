using System;
using Dwellara.Engine.Injection;
using Dwellara.Kernel.Tasks;

namespace Dwellara.Services.Ads;

/// <summary>Stops the ads and completes; the mediation provider holds no controllers until the next start.</summary>
public class TaskStopVideoAds : Task
{
    private VideoAdSystem? _videoAdSystem;

    [Inject]
    private void InjectVideoAds(VideoAdSystem videoAdSystem) => _videoAdSystem = videoAdSystem ?? throw new ArgumentNullException(nameof(videoAdSystem));

    public override void DoStart()
    {
        (_videoAdSystem ?? throw NotFilled()).Dispose();
        Complete();
    }

    private InvalidOperationException NotFilled() => new($"{name} was started before the container filled it.");
}
