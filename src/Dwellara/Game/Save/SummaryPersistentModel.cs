namespace Dwellara.Game.Save;

/// <summary>What offline earnings need of a slot before any game system runs; written by the career, status and boost on save.</summary>
public sealed class SummaryPersistentModel
{
    /// <summary>Server time at which the video boost ends.</summary>
    public int finishVideoX2Timestamp;

    public string? areaId;
    public string? jobId;

    /// <summary>Hourly salary with the permanent bonuses, without the boost.</summary>
    public double jobSalary;

    /// <summary>Money per second earned while the game is closed.</summary>
    public double jobProductionWithNoVideo;

    public int statusLevel;
}
