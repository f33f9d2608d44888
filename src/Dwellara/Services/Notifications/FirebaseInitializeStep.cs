using System;

namespace Dwellara.Services.Notifications;

/// <summary>The start-up step that starts the push controller; it completes when the dependency check has finished.</summary>
public sealed class FirebaseInitializeStep
{
    private readonly FirebaseMessagingController _controller;

    public FirebaseInitializeStep(FirebaseMessagingController controller) =>
        _controller = controller ?? throw new ArgumentNullException(nameof(controller));

    public void Start(Action complete)
    {
        ArgumentNullException.ThrowIfNull(complete);
        _controller.Initialize(complete);
    }
}
