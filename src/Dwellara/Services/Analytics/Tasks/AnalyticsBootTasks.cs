using System;
using Dwellara.Engine.Objects;
using Dwellara.Kernel.Scenes;
using Dwellara.Kernel.Tasks;
using Dwellara.Kernel.Utils;

namespace Dwellara.Services.Analytics.Tasks;

/// <summary>
/// The analytics' boot tasks: the front starts once per process at the start of the boot, and the app launch is
/// tracked once the login has given the user's id and resources.
/// </summary>
public sealed record AnalyticsBootTasks(TaskInitAnalytics InitAnalytics, TaskTrackAppLaunch TrackAppLaunch)
{
    /// <summary>Adds both tasks under the boot graph's object; the launch follows <paramref name="login"/>.</summary>
    public static AnalyticsBootTasks Add(GameObject bootGraph, Task login)
    {
        ArgumentNullException.ThrowIfNull(bootGraph);
        ArgumentNullException.ThrowIfNull(login);
        var init = SceneObjects.Add<TaskInitAnalytics>(bootGraph, nameof(TaskInitAnalytics));
        init.isBoot = true;
        var launch = SceneObjects.Add<TaskTrackAppLaunch>(bootGraph, nameof(TaskTrackAppLaunch));
        launch.isBoot = true;
        (launch.dependencies ??= new()).Add(init);
        launch.dependencies.Add(login);
        return new AnalyticsBootTasks(init, launch);
    }
}
