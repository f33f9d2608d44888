namespace Dwellara.Kernel.Utils;

/// <summary>What the assertion service does with a failed check.</summary>
public sealed class AssertionSystemSettings
{
    /// <summary>Kept for the settings file; nothing shows failed checks on screen.</summary>
    public bool ShowPopupOnError { get; set; } = true;

    /// <summary>Failed checks are sent to analytics as "ASSERTION_FAILED" error events.</summary>
    public bool SendAnalyticOnError { get; set; } = true;
}
