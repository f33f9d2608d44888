using System;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;

namespace Dwellara.Services.Notifications;

/// <summary>Base of a game system's reminder generator; it registers itself with the front when it is injected.</summary>
public abstract class LocalPushNotificationGenerator : Behaviour
{
    public LocalPushNotificationApi? LocalPushSystem { get; private set; }

    [Inject]
    public void InjectDependencies(LocalPushNotificationApi localPushSystem)
    {
        LocalPushSystem = localPushSystem ?? throw new ArgumentNullException(nameof(localPushSystem));
        localPushSystem.SubscribeNotificationGenerator(this);
    }

    /// <summary>The reminders to hand over at this focus loss; the array and its entries may be absent.</summary>
    public abstract PendingNotification?[]? GenerateNotifications();
}
