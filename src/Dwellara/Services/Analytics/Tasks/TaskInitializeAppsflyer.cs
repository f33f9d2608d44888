using Dwellara.Engine.Injection;
using Dwellara.Kernel.Tasks;

namespace Dwellara.Services.Analytics.Tasks;

/// <summary>Sets the attribution provider up (at most once) and completes.</summary>
public class TaskInitializeAppsflyer : Task
{
    private AppsFlyerAnalyticsProvider? _provider;

    [Inject]
    private void InjectProvider(AppsFlyerAnalyticsProvider provider) => _provider = provider;

    public override void DoStart()
    {
        _provider!.Initialize();
        Complete();
    }
}
