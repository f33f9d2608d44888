using System;
using Dwellara.Engine.Injection;
using Dwellara.Kernel.Tasks;

namespace Dwellara.Services.Ads;

/// <summary>
/// Starts the ads and completes in the same step, without waiting for the mediation service to be ready. It needs
/// the user record, the configuration row and a set server clock, so it follows the login and the game data.
/// </summary>
public class TaskInitVideoAds : Task
{
    private VideoAdSystem? _videoAdSystem;

    [Inject]
    private void InjectVideoAds(VideoAdSystem videoAdSystem) => _videoAdSystem = videoAdSystem ?? throw new ArgumentNullException(nameof(videoAdSystem));

    public override void DoStart()
    {
        (_videoAdSystem ?? throw NotFilled()).Initialize();
        Complete();
    }

    private InvalidOperationException NotFilled() => new($"{name} was started before the container filled it.");
}
