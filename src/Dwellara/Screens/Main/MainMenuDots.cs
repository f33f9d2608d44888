using Dwellara.Game.Save;

namespace Dwellara.Screens.Main;

/// <summary>What the main screen's dots read: the running tutorial (if any) and the feature states behind them.</summary>
public readonly record struct MainMenuDotInputs(
    bool AnyTutorialRunning,
    string? CurrentTutorialId,
    bool CareerInitialized,
    bool CanUnlockNextTier,
    bool CanBuyNextHouse);

/// <summary>The notification-dot rules of the main screen's buttons.</summary>
public static class MainMenuDots
{
    public const string DecorateRoomTutorial = "DecorateRoom";
    public const string ShowHousesMenuTutorial = "ShowHousesMenu";
    public const string PromoteJobTutorial = "PromoteJob";

    /// <summary>A gated dot may show when no tutorial runs, or when the running one is the one that leads to it.</summary>
    public static bool TutorialLets(in MainMenuDotInputs inputs, string tutorialId) =>
        !inputs.AnyTutorialRunning || inputs.CurrentTutorialId == tutorialId;

    public static bool RoomEditor(SlotPersistentModel? slot, in MainMenuDotInputs inputs) =>
        slot is { decorationCTA: true } && TutorialLets(inputs, DecorateRoomTutorial);

    public static bool Customization(SlotPersistentModel? slot, in MainMenuDotInputs inputs) =>
        slot is { customizationCTA: true } && !inputs.AnyTutorialRunning;

    public static bool Houses(SlotPersistentModel? slot, in MainMenuDotInputs inputs) =>
        (slot is { houseCTA: true } || inputs.CanBuyNextHouse) && TutorialLets(inputs, ShowHousesMenuTutorial);

    public static bool CharacterSwitch(SlotPersistentModel? slot) => slot is { characterCTA: true };

    /// <summary>Null while the career is not set up: the career dot keeps what it shows.</summary>
    public static bool? Career(in MainMenuDotInputs inputs) =>
        inputs.CareerInitialized ? inputs.CanUnlockNextTier && TutorialLets(inputs, PromoteJobTutorial) : null;
}
