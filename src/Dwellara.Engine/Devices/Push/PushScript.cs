namespace Dwellara.Engine.Devices.Push;

/// <summary>How the push stand-in answers; the desktop reads it from standins.json under "push".</summary>
public sealed record PushScript
{
    public PushDependencyStatus Status { get; init; } = PushDependencyStatus.Available;

    /// <summary>The check finishes on a worker thread instead of the main-thread queue.</summary>
    public bool CompleteOnWorkerThread { get; init; }

    /// <summary>The token handed to each handler the frame after it is attached; none when null.</summary>
    public string? Token { get; init; }

    /// <summary>Attaching a handler throws with this message; attaching works when null.</summary>
    public string? AttachFailure { get; init; }

    /// <summary>The desktop's answers: available at once, with a token that stays the same for the install.</summary>
    public static PushScript ForDesktop(string installId) => new() { Token = "desktop-" + installId };
}
