using System;

namespace Dwellara.Screens.WelcomeBack;

/// <summary>
/// The money earned away from the game, with the one multiplier the welcome-back screen may apply, collected once.
/// </summary>
public sealed class WelcomeBackIncome
{
    public const int VideoMultiplier = 2;
    public const int GemMultiplier = 3;

    public WelcomeBackIncome(double moneyEarned, double withRobotMoneyEarned)
    {
        if (double.IsNaN(moneyEarned) || moneyEarned < 0)
            throw new ArgumentOutOfRangeException(nameof(moneyEarned), moneyEarned, "Earnings cannot be negative.");
        MoneyEarned = moneyEarned;
        WithRobotMoneyEarned = withRobotMoneyEarned;
    }

    /// <summary>The income to collect, multiplied in place.</summary>
    public double MoneyEarned { get; private set; }

    public double WithRobotMoneyEarned { get; }

    public bool VideoMultiplierEnabled { get; private set; }

    public bool GemMultiplierEnabled { get; private set; }

    public bool AnyMultiplierApplied => VideoMultiplierEnabled || GemMultiplierEnabled;

    public bool IsCollected { get; private set; }

    /// <summary>The robot line shows what the longer cap would have paid, while that is more and the robot is not hired.</summary>
    public bool ShowsRobotIncome(bool robotHired) => !robotHired && MoneyEarned < WithRobotMoneyEarned;

    /// <summary>×2 (for a video, or free with ads off); false when a multiplier was already applied or the money collected.</summary>
    public bool ApplyVideoMultiplier() => Apply(VideoMultiplier, () => VideoMultiplierEnabled = true);

    /// <summary>×3 for gems; false when a multiplier was already applied or the money collected.</summary>
    public bool ApplyGemMultiplier() => Apply(GemMultiplier, () => GemMultiplierEnabled = true);

    private bool Apply(int factor, Action mark)
    {
        if (AnyMultiplierApplied || IsCollected)
            return false;
        MoneyEarned *= factor;
        mark();
        return true;
    }

    /// <summary>Hands the income over once; every later call gets nothing.</summary>
    public bool TryCollect(out double amount)
    {
        amount = 0;
        if (IsCollected)
            return false;
        IsCollected = true;
        amount = MoneyEarned;
        return true;
    }
}
