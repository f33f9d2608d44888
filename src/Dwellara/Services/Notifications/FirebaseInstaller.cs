using System;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;

namespace Dwellara.Services.Notifications;

/// <summary>Binds the scene's <see cref="FirebaseMessagingController"/> as the one instance of its type.</summary>
public sealed class FirebaseInstaller : Behaviour, IInstaller
{
    /// <summary>Set by the scene before its context is built.</summary>
    public FirebaseMessagingController? firebaseMessagingController;

    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        FirebaseMessagingController controller = firebaseMessagingController
            ?? throw new InvalidOperationException($"{nameof(FirebaseInstaller)} on '{name}' has no {nameof(FirebaseMessagingController)}.");
        binder.Instance(controller);
    }
}
