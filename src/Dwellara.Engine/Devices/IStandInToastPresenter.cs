namespace Dwellara.Engine.Devices;

/// <summary>
/// Shows stand-in toasts over the game, one after the other. The window draws them; headless,
/// <see cref="RecordingToastPresenter"/> keeps them.
/// </summary>
public interface IStandInToastPresenter
{
    void ShowToast(StandInToast toast);
}
