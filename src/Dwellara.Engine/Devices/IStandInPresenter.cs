using System;

namespace Dwellara.Engine.Devices;

/// <summary>
/// Shows the visible stand-ins of device services: modals (an ad's countdown, a consent form) and strips (a banner).
/// The window draws them; headless, <see cref="ScriptedStandInPresenter"/> answers as scripted.
/// </summary>
public interface IStandInPresenter
{
    /// <summary>True while a modal is open; the engine withholds pointer input from the game meanwhile.</summary>
    bool IsModalOpen { get; }

    /// <summary>
    /// Opens the modal. <paramref name="onAnswered"/> runs once, on the main thread and never inside this call, when
    /// the player closes it with one of its buttons.
    /// </summary>
    void ShowModal(StandInModal modal, Action<StandInAnswer> onAnswered);

    /// <summary>Shows the strip, or moves it when one with its id is already shown.</summary>
    void ShowStrip(StandInStrip strip);

    /// <summary>Removes the strip with that id; nothing when none is shown.</summary>
    void HideStrip(string id);
}
