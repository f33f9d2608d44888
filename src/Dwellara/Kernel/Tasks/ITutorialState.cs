namespace Dwellara.Kernel.Tasks;

/// <summary>Whether a tutorial runs now; the restart manager's inactivity check waits while one does.</summary>
public interface ITutorialState
{
    bool IsTutorialRunning { get; }

    /// <summary>The name of the running tutorial; null while none runs.</summary>
    string? CurrentTutorialId => null;
}
