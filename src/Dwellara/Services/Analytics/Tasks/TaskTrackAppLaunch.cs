using Dwellara.Engine.Injection;
using Dwellara.Kernel.Tasks;

namespace Dwellara.Services.Analytics.Tasks;

/// <summary>Sends the user id and, once a day, the first-launch events; completes whether or not it sent them.</summary>
public class TaskTrackAppLaunch : Task
{
    private AppLaunchTracker? _tracker;

    [Inject]
    private void InjectTracker(AppLaunchTracker tracker) => _tracker = tracker;

    public override void DoStart()
    {
        try
        {
            _tracker!.Run();
        }
        finally
        {
            Complete();
        }
    }
}
