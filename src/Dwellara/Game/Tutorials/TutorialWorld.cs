using System;
using Dwellara.Characters.Cameras;
using Dwellara.Data.Currency;
using Dwellara.Data.Statistics;
using System.Numerics;
using Dwellara.Game.Careers;
using Dwellara.Game.Economy;
using Dwellara.Game.Hub;
using Dwellara.Game.Parties;
using Dwellara.Game.Save;
using Dwellara.Game.Selection;
using Dwellara.Home.Decorations;
using Dwellara.Home.Houses;
using Dwellara.Screens.Dialog;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;

namespace Dwellara.Game.Tutorials;

/// <summary>The game scene's systems as the tutorials see them; a system the scene lacks answers "not reached" and ignores commands.</summary>
public sealed class TutorialWorld : ITutorialWorld
{
    private readonly GameplaySystem? _hub;
    private readonly IStatisticsSystem? _statistics;
    private readonly DecorationSystem? _decorations;
    private readonly CareerSystem? _career;
    private readonly HouseSystem? _houses;
    private readonly BonusSystem? _bonus;
    private readonly ICurrencyController? _currency;
    private readonly SlotSystem? _slots;
    private readonly PartySystem? _parties;
    private readonly DwellaraUISystem? _ui;
    private readonly SelectSystem? _select;
    private readonly FilteredInputModule? _input;
    private readonly CameraController? _camera;
    private readonly DialogController? _dialog;

    public TutorialWorld(GameplaySystem? hub = null, IStatisticsSystem? statistics = null, DecorationSystem? decorations = null,
        CareerSystem? career = null, HouseSystem? houses = null, BonusSystem? bonus = null, ICurrencyController? currency = null,
        SlotSystem? slots = null, PartySystem? parties = null, DwellaraUISystem? ui = null, SelectSystem? select = null,
        FilteredInputModule? input = null, CameraController? camera = null, DialogController? dialog = null)
    {
        _hub = hub;
        _statistics = statistics;
        _decorations = decorations;
        _career = career;
        _houses = houses;
        _bonus = bonus;
        _currency = currency;
        _slots = slots;
        _parties = parties;
        _ui = ui;
        _select = select;
        _input = input;
        _camera = camera;
        _dialog = dialog;
    }

    public bool IsCareerInitialized => _hub?.IsCareerInitialized ?? false;

    public int GetStatistic(string statisticId) => _statistics?.GetInt(statisticId) ?? 0;

    public bool HasDecoration(string decorationId) => IsCareerInitialized && (_decorations?.HasDecoration(decorationId) ?? false);

    public int CareerTierIndex => IsCareerInitialized ? _career?.CurrentTierIndex ?? 0 : 0;

    public bool CanUnlockNextTier => IsCareerInitialized && (_career?.CanUnlockNextTier() ?? false);

    public int CurrentHouseIndex => _houses?.CurrentHouseIndex ?? 0;

    /// <summary>A next house exists, it is unlocked, and the player can pay its price.</summary>
    public bool CanBuyNextHouse
    {
        get
        {
            if (_houses is null || _currency is null || !_houses.IsInitialized)
                return false;
            var next = _houses.GetNextHouseId();
            if (next.Length == 0 || !_houses.IsHouseUnlocked(next) || _houses.GetHouseStaticModel(next) is not { } row)
                return false;
            var price = _bonus?.GetHousePrice(row.price) ?? row.price;
            return _currency.CanAffordMoneyPrice(price);
        }
    }

    public int SlotsUsed => _slots?.GetTotalSlotsUsed() ?? 0;

    public bool CanCreateNewSlot => _slots?.CanCreateNewSlot() ?? false;

    public int AttendedParties => _parties?.AttendedParties ?? 0;

    public bool IsStylistAvailable => _parties?.IsStylistAvailable() ?? false;

    public bool IsOnMainMenu => _ui?.IsOnMainMenu ?? false;

    // The game has no party-ended popup yet, so none is ever visible.
    public bool IsPartyEndedPopupVisible => false;

    public void HideAllMenus() => _ui?.HideAllMenus();

    public void PauseSystems() => _hub?.Pause();

    public void ResumeSystems() => _hub?.Resume();

    public void LockCamera() => _camera?.Lock();

    public void UnlockCamera() => _camera?.Unlock();

    public void LockCameraOnPosition(Vector3 position) => _camera?.LockOnPosition(position);

    public void BlockWorldTaps(bool blocked) => _select?.Filter(blocked ? SelectController.eType.MANUAL_BLOCK : SelectController.eType.NONE);

    public void LockUi(string allowedElementName)
    {
        if (_input is not null)
            _input.clickableObject = allowedElementName;
    }

    public void UnlockUi()
    {
        if (_input is null)
            return;
        _input.clickableObject = null;
        _input.clickableWithoutCallbackObjects = null;
        _input.onTouchUnhandled = null;
        _input.onTouchHandled = null;
    }

    public void ShowDialog(TextData textData, CharacterData characterData, BackgroundData backgroundData, Action? onLineShown)
    {
        if (_dialog is null)
        {
            onLineShown?.Invoke();
            return;
        }
        _dialog.Show(textData, characterData, backgroundData, onLineShown);
    }

    public void HideDialog(Action? onFinished)
    {
        if (_dialog is null)
            onFinished?.Invoke();
        else
            _dialog.Hide(onFinished);
    }

    public void ShowBlackCover(float duration, Action? onFinished)
    {
        if (_ui?.FadeController is { } fade)
            fade.FadeOutBlack(duration, onFinished);
        else
            onFinished?.Invoke();
    }

    public void HideBlackCover(float duration, Action? onFinished)
    {
        if (_ui?.FadeController is { } fade)
            fade.FadeInBlack(duration, onFinished);
        else
            onFinished?.Invoke();
    }
}
