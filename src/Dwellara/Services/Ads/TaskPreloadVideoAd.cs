using Dwellara.Kernel.Tasks;

namespace Dwellara.Services.Ads;

/// <summary>Completes at once: the first rewarded video is loaded by the provider's own start-up.</summary>
public class TaskPreloadVideoAd : Task
{
    public override void DoStart() => Complete();
}
