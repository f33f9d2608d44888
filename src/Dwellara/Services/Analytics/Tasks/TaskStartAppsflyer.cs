using Dwellara.Engine.Injection;
using Dwellara.Kernel.Tasks;

namespace Dwellara.Services.Analytics.Tasks;

/// <summary>Starts the attribution provider through the front (at most once) and completes.</summary>
public class TaskStartAppsflyer : Task
{
    private AnalyticsController? _front;

    [Inject]
    private void InjectFront(AnalyticsController front) => _front = front;

    public override void DoStart()
    {
        _front!.StartAppsFlyerAnalytics();
        Complete();
    }
}
