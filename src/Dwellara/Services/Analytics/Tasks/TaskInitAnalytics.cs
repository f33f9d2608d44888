using Dwellara.Engine.Injection;
using Dwellara.Kernel.Tasks;

namespace Dwellara.Services.Analytics.Tasks;

/// <summary>Initialises the analytics front once per process and wakes it on every return from a pause.</summary>
public class TaskInitAnalytics : Task
{
    private AnalyticsStartup? _startup;

    [Inject]
    private void InjectAnalytics(AnalyticsStartup startup) => _startup = startup;

    public override void DoStart()
    {
        dontRunAgain = true;
        _startup!.Run();
        Complete();
    }

    protected override void OnApplicationPause(bool pauseStatus) => _startup?.OnApplicationPause(pauseStatus);
}
