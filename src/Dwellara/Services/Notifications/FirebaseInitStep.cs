using System;

namespace Dwellara.Services.Notifications;

/// <summary>The start-up step that starts the dependency check and mobile analytics; it completes once the check is started.</summary>
public sealed class FirebaseInitStep
{
    private readonly PushMessagingStartup _startup;

    public FirebaseInitStep(PushMessagingStartup startup) => _startup = startup ?? throw new ArgumentNullException(nameof(startup));

    public void Start(Action complete)
    {
        ArgumentNullException.ThrowIfNull(complete);
        _startup.CheckDependencies(null);
        complete();
    }
}
