namespace Dwellara.Data.Goals;

/// <summary>One-time goals: marked on the device and told to the server the first time they are reached.</summary>
public interface IGoalsSystem
{
    /// <summary>True the first time the goal is reached on this device; false after that.</summary>
    bool Reach(string goalId);

    bool HasReached(string goalId);
}
