using System;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Scenes;
using Dwellara.Services.Notifications;

namespace Dwellara.Game.Notifications;

/// <summary>
/// The game scene's local notifications: the front that hands the reminders to the device when the game loses focus
/// or quits and withdraws them when the player comes back, with the game's own reminder generator beside it.
/// </summary>
public static class GameNotificationObjects
{
    public const string ObjectName = "LocalNotifications";

    public static LocalPushNotificationApi Build(SceneBuilder scene, GameObject enterGraph)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(enterGraph);
        var root = scene.CreateRoot(ObjectName);
        var api = root.AddComponent<LocalPushNotificationApi>();
        root.AddComponent<DwellaraLocalNotificationGenerator>();
        scene.Install(new ApiInstaller(api));
        return api;
    }

    private sealed class ApiInstaller : IInstaller
    {
        private readonly LocalPushNotificationApi _api;

        public ApiInstaller(LocalPushNotificationApi api) => _api = api;

        public void InstallBindings(IBinder binder) => binder.Instance(_api);
    }
}
