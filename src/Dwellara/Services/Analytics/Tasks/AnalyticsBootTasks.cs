using System;
using Dwellara.Engine.Objects;
using Dwellara.Kernel.Scenes;
using Dwellara.Kernel.Tasks;
using Dwellara.Kernel.Utils;

namespace Dwellara.Services.Analytics.Tasks;

/// <summary>
/// The analytics' boot tasks: the front starts once per process at the start of the boot, the attribution client is
/// set up after it and started after that, and the app launch is tracked once the login has given the user's id and
/// resources and the attribution client has started (the launch sends it the session).
/// </summary>
public sealed record AnalyticsBootTasks(TaskInitAnalytics InitAnalytics, TaskInitializeAppsflyer InitializeAttribution,
    TaskStartAppsflyer StartAttribution, TaskTrackAppLaunch TrackAppLaunch)
{
    /// <summary>Adds the tasks under the boot graph's object; the launch follows <paramref name="login"/>.</summary>
    public static AnalyticsBootTasks Add(GameObject bootGraph, Task login)
    {
        ArgumentNullException.ThrowIfNull(bootGraph);
        ArgumentNullException.ThrowIfNull(login);
        var init = SceneObjects.Add<TaskInitAnalytics>(bootGraph, nameof(TaskInitAnalytics));
        init.isBoot = true;
        var setUp = SceneObjects.Add<TaskInitializeAppsflyer>(bootGraph, nameof(TaskInitializeAppsflyer));
        setUp.isBoot = true;
        (setUp.dependencies ??= new()).Add(init);
        var start = SceneObjects.Add<TaskStartAppsflyer>(bootGraph, nameof(TaskStartAppsflyer));
        start.isBoot = true;
        (start.dependencies ??= new()).Add(setUp);
        var launch = SceneObjects.Add<TaskTrackAppLaunch>(bootGraph, nameof(TaskTrackAppLaunch));
        launch.isBoot = true;
        (launch.dependencies ??= new()).Add(init);
        launch.dependencies.Add(login);
        launch.dependencies.Add(start);
        return new AnalyticsBootTasks(init, setUp, start, launch);
    }
}
