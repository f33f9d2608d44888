using System;

namespace Dwellara.Game.Ports;

/// <summary>The game frame's yes/no popup, as the game systems open and close it.</summary>
public interface IBinaryChoicePopupHost
{
    /// <summary>
    /// Opens the popup with the localised title and text of the two keys. Its accept button runs
    /// <paramref name="onAccept"/> and leaves the popup open; closing it any other way runs <paramref name="onCancel"/>.
    /// </summary>
    void ShowBinaryChoicePopup(string titleKey, string descriptionKey, Action onAccept, Action onCancel);

    /// <summary>Hides the popup and runs <paramref name="onPopupClose"/> once it has hidden.</summary>
    void HideBinaryChoicePopup(Action? onPopupClose);
}
