namespace Dwellara.Kernel.Tasks;

/// <summary>
/// The restart manager's two checks (long pause, inactivity), switched off while a rewarded video or an
/// interstitial is on screen.
/// </summary>
public interface IRestartSwitch
{
    /// <summary>No restart happens until <see cref="EnableRestart"/>.</summary>
    void DisableRestart();

    /// <summary>Both checks on again; the inactivity period starts afresh.</summary>
    void EnableRestart();
}
