using System.Numerics;
using System;
using Dwellara.UI.Frame;

namespace Dwellara.Game.Tutorials;

/// <summary>
/// What the tutorials read of the game for their start and completion rules, and the game's operations their steps
/// forward to (menus, the hub, the camera, world taps, the input filter, the dialog box and the black cover).
/// </summary>
public interface ITutorialWorld
{
    bool IsCareerInitialized { get; }

    int GetStatistic(string statisticId);

    bool HasDecoration(string decorationId);

    int CareerTierIndex { get; }

    bool CanUnlockNextTier { get; }

    int CurrentHouseIndex { get; }

    bool CanBuyNextHouse { get; }

    int SlotsUsed { get; }

    bool CanCreateNewSlot { get; }

    int AttendedParties { get; }

    bool IsStylistAvailable { get; }

    bool IsOnMainMenu { get; }

    bool IsPartyEndedPopupVisible { get; }

    void HideAllMenus();

    void PauseSystems();

    void ResumeSystems();

    void LockCamera();

    void UnlockCamera();

    void LockCameraOnPosition(Vector3 position);

    /// <summary>Blocks (<see langword="true"/>) or lets through the taps on world objects.</summary>
    void BlockWorldTaps(bool blocked);

    /// <summary>Only the UI element of that name takes input.</summary>
    void LockUi(string allowedElementName);

    /// <summary>Clears the input filter: every UI element takes input again.</summary>
    void UnlockUi();

    void ShowDialog(TextData textData, CharacterData characterData, BackgroundData backgroundData, Action? onLineShown);

    void HideDialog(Action? onFinished);

    void ShowBlackCover(float duration, Action? onFinished);

    /// <summary>The player's character stops (false) or resumes (true) its own behaviour.</summary>
    void SetCharacterEnabled(bool enabled);

    /// <summary>The current house's moving vehicle at its rest place (true) or out of the scene (false).</summary>
    void SetVehicleOnScene(bool onScene);

    /// <summary>The day clock jumps to midday.</summary>
    void FakeDayLight();

    /// <summary>Day time stops (true) or runs again (false).</summary>
    void LockDayProgress(bool locked);

    /// <summary>Adds the decoration when the player does not own it; true when it was added.</summary>
    bool EnsureDecoration(string decorationId);

    void SaveGame();

    void HideBlackCover(float duration, Action? onFinished);
}
