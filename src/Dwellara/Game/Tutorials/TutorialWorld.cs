/*
 * Answers the tutorials' questions about the game and carries out their commands by passing each
 * on to a scene system resolved from the container. The private properties resolve the systems,
 * and the public queries fall back to false or 0 when one is missing. Commands then do nothing,
 * except those with a callback, which is invoked at once so that the caller can continue. No game
 * state is kept here.
 */
using System;
using System.Numerics;
using Dwellara.Characters.Cameras;
using Dwellara.Data.Currency;
using Dwellara.Data.Statistics;
using Dwellara.Engine.Injection;
using Dwellara.Game.Careers;
using Dwellara.Game.Economy;
using Dwellara.Game.Hub;
using Dwellara.Game.Parties;
using Dwellara.Game.Save;
using Dwellara.Game.Selection;
using Dwellara.Home.Decorations;
using Dwellara.Home.Houses;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;

namespace Dwellara.Game.Tutorials;

/// <summary>The game scene's systems as the tutorials see them; a system the scene lacks answers "not reached" and ignores commands.</summary>
public sealed class TutorialWorld : ITutorialWorld
{
    private readonly IContainer _container;

    // Looked up on first use: several of these systems ask the tutorial state themselves.
    public TutorialWorld(IContainer container) => _container = container ?? throw new ArgumentNullException(nameof(container));

    /// <summary>
    /// Asks the container on each access and caches nothing here, so a system registered after this
    /// object was built can still be found.
    /// </summary>
    private T? Get<T>() where T : class => _container.TryResolve<T>();

    private GameplaySystem? Hub => Get<GameplaySystem>();
    private IStatisticsSystem? Statistics => Get<IStatisticsSystem>();
    private DecorationSystem? Decorations => Get<DecorationSystem>();
    private CareerSystem? Career => Get<CareerSystem>();
    private HouseSystem? Houses => Get<HouseSystem>();
    private BonusSystem? Bonus => Get<BonusSystem>();
    private ICurrencyController? Currency => Get<ICurrencyController>();
    private SlotSystem? Slots => Get<SlotSystem>();
    private PartySystem? Parties => Get<PartySystem>();
    private DwellaraUISystem? Ui => Get<DwellaraUISystem>();
    private SelectSystem? Select => Get<SelectSystem>();
    private FilteredInputModule? Input => Get<FilteredInputModule>();
    private CameraController? Camera => Get<CameraController>();
    private Dwellara.Characters.CharacterSystem? Characters => Get<Dwellara.Characters.CharacterSystem>();
    private Dwellara.Game.DayCycle.DayCycleController? DayCycle => Get<Dwellara.Game.DayCycle.DayCycleController>();

    /// <summary>
    /// False also stands for a scene without the gameplay system, and the tutorial rules read it as
    /// no career yet.
    /// </summary>
    public bool IsCareerInitialized => Hub?.IsCareerInitialized ?? false;

    public int GetStatistic(string statisticId) => Statistics?.GetInt(statisticId) ?? 0;

    /// <summary>
    /// Before the career is initialised the answer is false without asking the decoration system.
    /// </summary>
    public bool HasDecoration(string decorationId) => IsCareerInitialized && (Decorations?.HasDecoration(decorationId) ?? false);

    public int CareerTierIndex => IsCareerInitialized ? Career?.CurrentTierIndex ?? 0 : 0;

    public bool CanUnlockNextTier => IsCareerInitialized && (Career?.CanUnlockNextTier() ?? false);

    public int CurrentHouseIndex => Houses?.CurrentHouseIndex ?? 0;

    /// <summary>A next house exists, it is unlocked, and the player can pay its price.</summary>
    public bool CanBuyNextHouse
    {
        get
        {
            if (Houses is null || Currency is null || !Houses.IsInitialized)
                return false;
            // An empty id means there is no next house, so it is tested before the id is used for
            // the lookups.
            var next = Houses.GetNextHouseId();
            if (next.Length == 0 || !Houses.IsHouseUnlocked(next) || Houses.GetHouseStaticModel(next) is not { } row)
                return false;
            // The bonus system may change the price; without one the row's own price is used.
            var price = Bonus?.GetHousePrice(row.price) ?? row.price;
            return Currency.CanAffordMoneyPrice(price);
        }
    }

    public int SlotsUsed => Slots?.GetTotalSlotsUsed() ?? 0;

    public bool CanCreateNewSlot => Slots?.CanCreateNewSlot() ?? false;

    public int AttendedParties => Parties?.AttendedParties ?? 0;

    public bool IsStylistAvailable => Parties?.IsStylistAvailable() ?? false;

    public bool IsOnMainMenu => Ui?.IsOnMainMenu ?? false;

    public bool IsPartyEndedPopupVisible => Ui?.IsPartyEndedPopupVisible ?? false;

    public void HideAllMenus() => Ui?.HideAllMenus();

    public void PauseSystems() => Hub?.Pause();

    public void ResumeSystems() => Hub?.Resume();

    public void LockCamera() => Camera?.Lock();

    public void UnlockCamera() => Camera?.Unlock();

    public void LockCameraOnPosition(Vector3 position) => Camera?.LockOnPosition(position);

    /// <summary>
    /// Passes on a state and keeps no count: after two blocks, a single call with false already
    /// passes NONE.
    /// </summary>
    public void BlockWorldTaps(bool blocked) => Select?.Filter(blocked ? SelectController.eType.MANUAL_BLOCK : SelectController.eType.NONE);

    public void LockUi(string allowedElementName)
    {
        if (Input is not null)
            Input.clickableObject = allowedElementName;
    }

    public void UnlockUi()
    {
        if (Input is null)
            return;
        // Clears more than LockUi sets: the second list and both touch handlers go too, so whoever
        // installed them must set them again after an unlock if they are still needed.
        Input.clickableObject = null;
        Input.clickableWithoutCallbackObjects = null;
        Input.onTouchUnhandled = null;
        Input.onTouchHandled = null;
    }

    public void ShowDialog(TextData textData, CharacterData characterData, BackgroundData backgroundData, Action? onLineShown)
    {
        if (Ui is { } ui)
            ui.ShowDialog(textData, characterData, backgroundData, onLineShown);
        else
            onLineShown?.Invoke();
    }

    public void HideDialog(Action? onFinished)
    {
        if (Ui is { } ui)
            ui.HideDialog(onFinished);
        else
            onFinished?.Invoke();
    }

    public void ShowBlackCover(float duration, Action? onFinished)
    {
        // The fade names describe the picture: fading out brings the black cover, fading in
        // removes it. A UI without a fade controller is treated like a missing UI and calls back
        // at once.
        if (Ui?.FadeController is { } fade)
            fade.FadeOutBlack(duration, onFinished);
        else
            onFinished?.Invoke();
    }

    public void HideBlackCover(float duration, Action? onFinished)
    {
        if (Ui?.FadeController is { } fade)
            fade.FadeInBlack(duration, onFinished);
        else
            onFinished?.Invoke();
    }

    public void SetCharacterEnabled(bool enabled)
    {
        if (enabled)
            Characters?.EnableLocalCharacter();
        else
            Characters?.DisableLocalCharacter();
    }

    public void SetVehicleOnScene(bool onScene)
    {
        // Covers both a missing house system and a house system without a vehicle.
        if (Houses?.Vehicle is not { } vehicle)
            return;
        if (onScene)
            vehicle.SetOnScene();
        else
            vehicle.SetOutsideScene();
    }

    public void FakeDayLight() => DayCycle?.FakeDayLight();

    public void LockDayProgress(bool locked)
    {
        if (locked)
            DayCycle?.TutorialLock();
        else
            DayCycle?.TutorialUnlock();
    }

    /// <summary>
    /// True only when this call added the decoration; one already owned gives false, as do a
    /// missing system and a refused addition, so false does not tell whether the player has it.
    /// </summary>
    public bool EnsureDecoration(string decorationId) =>
        Decorations is { } decorations && !decorations.HasDecoration(decorationId) && decorations.AddDecoration(decorationId);

    public void SaveGame() => Hub?.SaveGameData();
}
