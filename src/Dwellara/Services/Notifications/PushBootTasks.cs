using System;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;
using Dwellara.Kernel.Scenes;
using Dwellara.Kernel.Tasks;

namespace Dwellara.Services.Notifications;

/// <summary>
/// The push side of the boot, which outlives every scene: one object under the kernel with the local-notifications
/// front and the push controller, the controller's start at the beginning of the boot, and the token request once
/// the login has succeeded. Both components attach to the push client at the login (or at that request, whichever
/// comes first) and report the token; the front schedules the reminders whenever the game loses focus or quits.
/// </summary>
public sealed record PushBootTasks(
    LocalPushNotificationApi LocalPush,
    FirebaseMessagingController Messaging,
    FirebaseInstaller Installer,
    TaskInitializeFirebase InitializeFirebase,
    TaskDemandToken DemandToken)
{
    public const string ObjectName = "PushMessaging";

    /// <summary>
    /// Places the object beside the boot graph (under the kernel) and adds the two tasks under the boot graph; the
    /// token request follows <paramref name="login"/>. The caller adds <see cref="Bindings"/> to the project.
    /// </summary>
    public static PushBootTasks Add(GameObject bootGraph, Task login)
    {
        ArgumentNullException.ThrowIfNull(bootGraph);
        ArgumentNullException.ThrowIfNull(login);
        var kernel = bootGraph.transform.parent?.gameObject ?? throw new InvalidOperationException("The boot graph is not under the kernel.");
        var host = SceneObjects.Child(kernel, ObjectName);
        var localPush = host.AddComponent<LocalPushNotificationApi>();
        var messaging = host.AddComponent<FirebaseMessagingController>();
        var installer = host.AddComponent<FirebaseInstaller>();
        installer.firebaseMessagingController = messaging;

        var initialize = SceneObjects.Add<TaskInitializeFirebase>(bootGraph, nameof(TaskInitializeFirebase));
        var demand = SceneObjects.Add<TaskDemandToken>(bootGraph, nameof(TaskDemandToken));
        (demand.dependencies ??= new()).Add(login);
        return new PushBootTasks(localPush, messaging, installer, initialize, demand);
    }

    /// <summary>
    /// The project's bindings of the push side: the controller (its installer), the front, and what both share (the
    /// token reporter, the dependency check, the server link's token and attribution calls, the start signals).
    /// </summary>
    public IInstaller[] Bindings() => new IInstaller[]
    {
        Installer,
        new FrontInstaller(LocalPush),
        new NotificationsInstaller(),
        new PushServerLinkInstaller(),
    };

    private sealed class FrontInstaller : IInstaller
    {
        private readonly LocalPushNotificationApi _front;

        public FrontInstaller(LocalPushNotificationApi front) => _front = front;

        public void InstallBindings(IBinder binder) => binder.Instance(_front);
    }
}
