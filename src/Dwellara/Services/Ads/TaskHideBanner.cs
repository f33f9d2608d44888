/*
 * Startup-style step that asks VideoAdSystem to take down banners and reports completion in the
 * same call, so the injected system must be present before DoStart.
 */
using System;
using Dwellara.Engine.Injection;
using Dwellara.Kernel.Tasks;

namespace Dwellara.Services.Ads;

/// <summary>Hides any banner on screen and completes.</summary>
public class TaskHideBanner : Task
{
    private VideoAdSystem? _videoAdSystem;

    [Inject]
    private void InjectVideoAds(VideoAdSystem videoAdSystem) => _videoAdSystem = videoAdSystem ?? throw new ArgumentNullException(nameof(videoAdSystem));

    public override void DoStart()
    {
        (_videoAdSystem ?? throw NotFilled()).HideBanner();
        // Reached only if HideBanner returns; an exception there leaves the task uncompleted.
        Complete();
    }

    private InvalidOperationException NotFilled() => new($"{name} was started before the container filled it.");
}
