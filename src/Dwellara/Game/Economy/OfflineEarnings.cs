using System;
using Dwellara.Game.Save;

namespace Dwellara.Game.Economy;

/// <summary>
/// What the welcome-back step credits for a slot: the money earned since its last save (with the robot's longer
/// reach when owned) plus the money still pending, what the robot would have earned, and whether the screen shows.
/// </summary>
/// <param name="AwaySeconds">Server seconds since the slot's last save; 0 or less for a clock that did not move forward.</param>
/// <param name="Earned">Offline earnings plus the pending money.</param>
/// <param name="WithRobot">The offline earnings with the robot's twelve hours, without the pending money.</param>
public readonly record struct OfflineEarnings(long AwaySeconds, double Earned, double WithRobot)
{
    /// <summary>A shorter absence is credited without the welcome-back screen.</summary>
    public const int WELCOME_MIN_TIME_TO_SHOW_IN_SECONDS = 120;

    public bool ShowWelcomeScreen => AwaySeconds >= WELCOME_MIN_TIME_TO_SHOW_IN_SECONDS && Earned > 0;

    /// <summary>None for a slot never saved (its time is 0 or less): there is nothing to credit.</summary>
    public static OfflineEarnings? Calculate(SlotPersistentModel slot, int now, double pendingMoney)
    {
        ArgumentNullException.ThrowIfNull(slot);
        var start = slot.timestamp;
        if (start <= 0)
            return null;
        var summary = slot.simulatorModel ?? new SummaryPersistentModel();
        var earned = SimulatorController.CalculateRealProduction(start, now, SimulatorController.GetMaxRobotTime(slot.robotAvailable), summary)
            + pendingMoney;
        var withRobot = SimulatorController.CalculateRealProduction(start, now, SimulatorController.MAX_WORK_TIME_WITH_ROBOT, summary);
        return new OfflineEarnings((long)now - start, earned, withRobot);
    }
}
