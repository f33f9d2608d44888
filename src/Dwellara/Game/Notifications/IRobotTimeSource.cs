namespace Dwellara.Game.Notifications;

/// <summary>The game hub as the reminders read it: how long offline work lasts (longer with the robot).</summary>
public interface IRobotTimeSource
{
    int RobotTime { get; }
}
