using Dwellara.Game.Parties;

namespace Dwellara.Game.Notifications;

/// <summary>The game hub as the reminders read it: how long offline work lasts (longer with the robot).</summary>
public interface IRobotTimeSource
{
    int RobotTime { get; }
}

/// <summary>The video boost and the video gem prize, as seconds left on the server clock.</summary>
public interface IVideoReminderSource
{
    int GetVideoMultiplierTimeLeft();

    int GetBonusCooldownLeft();
}

/// <summary>The party state, as the party reminder reads it.</summary>
public interface IPartyReminderSource
{
    /// <summary>None before the parties are loaded.</summary>
    PartySystemDynamicModel? Model { get; }

    bool PartyStarted { get; }

    bool PartyEnded { get; }

    int GetNextPartyTimeLeft();
}
