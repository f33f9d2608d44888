using System;

namespace Dwellara.Engine.Devices;

/// <summary>
/// Where visible simulations show themselves: short toasts and modals. Headless, it answers as scripted; the window
/// draws them and withholds pointer input from the game while a modal is open.
/// </summary>
public interface IStandInPresenter
{
    /// <summary>Shows a message that goes away by itself after <see cref="StandInToast.Seconds"/>.</summary>
    void ShowToast(StandInToast toast);

    /// <summary>
    /// Opens a modal. <paramref name="onClosed"/> gets the chosen button at a later frame, never inside this call.
    /// </summary>
    void ShowModal(StandInModal modal, Action<string> onClosed);

    /// <summary>A modal is open.</summary>
    bool IsModalOpen { get; }
}
