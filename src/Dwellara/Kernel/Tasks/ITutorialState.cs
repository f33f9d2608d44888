namespace Dwellara.Kernel.Tasks;

/// <summary>Whether a tutorial runs now; the restart manager's inactivity check waits while one does.</summary>
public interface ITutorialState
{
    bool IsTutorialRunning { get; }
}
