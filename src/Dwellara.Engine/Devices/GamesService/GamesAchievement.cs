namespace Dwellara.Engine.Devices.GamesService;

/// <summary>One achievement as the games service lists it: its native id, whether it is completed, and how far it is (0-100).</summary>
public sealed record GamesAchievement(string Id, bool Completed, double PercentCompleted);
