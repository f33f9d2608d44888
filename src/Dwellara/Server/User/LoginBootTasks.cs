using System;
using Dwellara.Engine.Objects;
using Dwellara.Kernel.Scenes;
using Dwellara.Kernel.Utils;

namespace Dwellara.Server.User;

/// <summary>
/// The boot tasks of the server link's user area: platform sign-in, the advertising-tracking task, and login, which
/// waits for the language and the sign-in so the registration can carry both.
/// </summary>
public sealed record LoginBootTasks(TaskAuthenticate Authenticate, TaskIDFATracking IdfaTracking, TaskLoginOrRegister LoginOrRegister)
{
    /// <summary>Adds the three boot tasks under the boot graph's object.</summary>
    public static LoginBootTasks Add(GameObject bootGraph)
    {
        ArgumentNullException.ThrowIfNull(bootGraph);
        var authenticate = SceneObjects.Add<TaskAuthenticate>(bootGraph, nameof(TaskAuthenticate));
        authenticate.isBoot = true;
        var idfa = SceneObjects.Add<TaskIDFATracking>(bootGraph, nameof(TaskIDFATracking));
        idfa.isBoot = true;
        var login = SceneObjects.Add<TaskLoginOrRegister>(bootGraph, nameof(TaskLoginOrRegister));
        login.isBoot = true;
        if (bootGraph.GetComponentInChildren<TaskInitLocale>(includeInactive: true) is { } locale)
            login.dependencies!.Add(locale);
        login.dependencies!.Add(authenticate);
        return new LoginBootTasks(authenticate, idfa, login);
    }
}
