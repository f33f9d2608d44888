/*
 * Opens chests and launches gacha spins, with the prizes decided by the server. Each request first
 * runs local checks, and a failed check reports its code through the error callback before any
 * call is made. For chests, Prepare fills in the id and time, and Opened removes the chest on
 * success and passes on the prizes. The premium check reads the resource store of the shared
 * building rules, so BuildingSystem must have copied the balances there first, while spins read
 * the balance from UserController directly. The installers at the end bind these systems for the
 * container.
 */
using System;
using Dwellara.Data.Entities;
using Dwellara.Data.Models;
using Dwellara.Data.Registries;
using Dwellara.Engine.Injection;
using Dwellara.Server;
using Dwellara.Server.Calls;
using Dwellara.Shared.Protocol;
using Dwellara.Shared.Rules.Buildings;

namespace Dwellara.Template.Systems;

/// <summary>
/// Opens the player's chests: checks locally what it can, sends one call, and hands the server-drawn prizes of the
/// reply to the caller. Balances change only through the reply's merge; an opened chest is removed after a success.
/// </summary>
public class ChestSystem
{
    /// <summary>The resource whose conversion table prices the time left.</summary>
    public const string TimeResource = "time";

    public delegate void OnChestStartOpenSuccess();

    /// <summary>
    /// The array is never null when raised from here: a reply without prizes is turned into an
    /// empty array.
    /// </summary>
    public delegate void OnChestSuccess(GachaPrizesModel[] prizes);

    /// <summary>
    /// Receives the code of the failed local check, or ResultCallError for any failed call; the
    /// server's own code is not passed on.
    /// </summary>
    public delegate void OnChestError(int errorCode);

    private readonly IGameDynamicModel _gameDynamicModel;
    private readonly ServerTimeController _serverTime;
    /// <summary>
    /// Used only for its resource store: the premium balance, the premium id and the conversion of
    /// time into premium.
    /// </summary>
    private readonly BuildingsController _buildingsController;
    private readonly CallFactory _callFactory;
    /// <summary>
    /// Registry of chest entities. Free chests are looked up in the player's model before this one.
    /// </summary>
    private readonly IWarehouse<ChestModel> _chests;

    public ChestSystem(IGameDynamicModel gameDynamicModel, ServerTimeController serverTime, BuildingsController buildingsController,
        CallFactory callFactory, IWarehouse<ChestModel> chests)
    {
        _gameDynamicModel = gameDynamicModel ?? throw new ArgumentNullException(nameof(gameDynamicModel));
        _serverTime = serverTime ?? throw new ArgumentNullException(nameof(serverTime));
        _buildingsController = buildingsController ?? throw new ArgumentNullException(nameof(buildingsController));
        _callFactory = callFactory ?? throw new ArgumentNullException(nameof(callFactory));
        _chests = chests ?? throw new ArgumentNullException(nameof(chests));
    }

    /// <summary>
    /// Asks the server to start the timed opening. The chest must exist and not be opening already.
    /// Nothing is changed locally by this method, and success only invokes the callback.
    /// </summary>
    public virtual void StartOpen(string chestId, OnChestStartOpenSuccess? successCallback, OnChestError? errorCallback)
    {
        var chest = GetChest(chestId, out _);
        if (chest is null)
        {
            CallChestErrorCallback(ErrorCodes.ChestsInvalidInstanceId, errorCallback);
            return;
        }

        if (chest.isOpening)
        {
            CallChestErrorCallback(ErrorCodes.ChestsInvalidState, errorCallback);
            return;
        }

        var call = Prepare(_callFactory.Create<CallStartOpen>()!, chestId);
        call.Call(_ => successCallback?.Invoke(), _ => CallChestErrorCallback(ErrorCodes.ResultCallError, errorCallback));
    }

    /// <summary>
    /// Opens a chest that has not been started, for premium. The inventory index is needed besides
    /// the id because the player's model removes chests by index while the registry goes by id.
    /// </summary>
    public virtual void OpenInstantly(string chestId, string chestInventoryIndex, OnChestSuccess? successCallback, OnChestError? errorCallback)
    {
        var chest = GetChest(chestId, out var isFree);
        // The order matters: the first failing test supplies the code, and the null test must come
        // first because the later ones read the chest.
        var code = chest is null ? ErrorCodes.ChestsInvalidInstanceId
            : chest.isOpening ? ErrorCodes.ChestsInvalidState
            : !ValidateResources(chest) ? ErrorCodes.ChestsNotEnoughResources
            : ErrorCodes.None;
        if (code != ErrorCodes.None)
        {
            CallChestErrorCallback(code, errorCallback);
            return;
        }

        var call = Prepare(_callFactory.Create<CallOpenInstantly>()!, chestId);
        // isFree was settled before the call and is captured, so the removal after the reply
        // targets the collection in which the chest was found.
        call.Call(ok => Opened(chestId, chestInventoryIndex, isFree, ((CallOpenInstantly)ok).prizes, successCallback),
            _ => CallChestErrorCallback(ErrorCodes.ResultCallError, errorCallback));
    }

    /// <summary>
    /// Collects a chest whose opening time has run out. CheckFinish does the local tests, and no
    /// premium is involved.
    /// </summary>
    public virtual void FinishOpen(string chestId, string chestInventoryIndex, OnChestSuccess? successCallback, OnChestError? errorCallback)
    {
        var chest = GetChest(chestId, out var isFree);
        var code = CheckFinish(chest);
        if (code != ErrorCodes.None)
        {
            CallChestErrorCallback(code, errorCallback);
            return;
        }

        var call = Prepare(_callFactory.Create<CallFinishOpen>()!, chestId);
        call.Call(ok => Opened(chestId, chestInventoryIndex, isFree, ((CallFinishOpen)ok).prizes, successCallback),
            _ => CallChestErrorCallback(ErrorCodes.ResultCallError, errorCallback));
    }

    /// <summary>A free chest's id is also its index in the player's free chests.</summary>
    public virtual void FinishOpenFree(string chestId, OnChestSuccess? successCallback, OnChestError? errorCallback)
    {
        var chest = GetChest(chestId, out var isFree);
        var code = CheckFinish(chest);
        if (code != ErrorCodes.None)
        {
            CallChestErrorCallback(code, errorCallback);
            return;
        }

        var call = Prepare(_callFactory.Create<CallFinishOpenFree>()!, chestId);
        // The chest id is passed twice because it serves as both registry id and inventory index.
        call.Call(ok => Opened(chestId, chestId, isFree, ((CallFinishOpenFree)ok).prizes, successCallback),
            _ => CallChestErrorCallback(ErrorCodes.ResultCallError, errorCallback));
    }

    /// <summary>
    /// Pays premium to skip the rest of a running opening. The current time must lie from
    /// startOpenTime up to but not including finishOpenTime.
    /// </summary>
    public virtual void FinishOpenInstantly(string chestId, string chestInventoryIndex, OnChestSuccess? successCallback, OnChestError? errorCallback)
    {
        var chest = GetChest(chestId, out var isFree);
        var now = _serverTime.GetServerTime();
        // For an opening from 10:00 to 10:30, 10:29:59 is accepted and 10:30:00 gives
        // ChestsInvalidTime. From that moment CheckFinish accepts the chest, so the paid and
        // unpaid ways to finish do not overlap.
        var code = chest is null ? ErrorCodes.ChestsInvalidInstanceId
            : !chest.isOpening ? ErrorCodes.ChestsInvalidState
            : now < chest.startOpenTime || now >= chest.finishOpenTime ? ErrorCodes.ChestsInvalidTime
            : !ValidateResources(chest) ? ErrorCodes.ChestsNotEnoughResources
            : ErrorCodes.None;
        if (code != ErrorCodes.None)
        {
            CallChestErrorCallback(code, errorCallback);
            return;
        }

        var call = Prepare(_callFactory.Create<CallFinishOpenInstantly>()!, chestId);
        call.Call(ok => Opened(chestId, chestInventoryIndex, isFree, ((CallFinishOpenInstantly)ok).prizes, successCallback),
            _ => CallChestErrorCallback(ErrorCodes.ResultCallError, errorCallback));
    }

    /// <summary>The free chest of that id (flag set), else the registry's chest (flag clear), else null.</summary>
    public ChestDynamicModel? GetChest(string chestId, out bool isFreeChest)
    {
        // Free chests take precedence if an id exists in both places.
        if (_gameDynamicModel.GetFreeChest(chestId) is { } free)
        {
            isFreeChest = true;
            return free;
        }

        isFreeChest = false;
        // Null both when the registry has no such chest and when the chest found has no data.
        return _chests.Find(chestId)?.data;
    }

    /// <summary>Negative once the finish time has passed.</summary>
    public TimeSpan GetOpenTimeLeft(ChestDynamicModel chest)
    {
        ArgumentNullException.ThrowIfNull(chest);
        return chest.finishOpenTime - _serverTime.GetServerTime();
    }

    /// <summary>The time left while opening; otherwise the whole opening time.</summary>
    public TimeSpan GetOpenTimeLeft(ChestModel chest)
    {
        ArgumentNullException.ThrowIfNull(chest);
        // Only an opening chest has a running countdown. Otherwise the template's time_to_open is
        // used, so 3600 gives one hour, and a missing template gives zero.
        if (chest.data is { isOpening: true } data)
            return GetOpenTimeLeft(data);
        return TimeSpan.FromSeconds(chest.template?.time_to_open ?? 0);
    }

    /// <summary>The premium price of the span's whole seconds.</summary>
    public int GetOpenInstantlyPriceQuantity(TimeSpan timeLeft) =>
        _buildingsController.resources.CalculateConversionToPremium(TimeResource, (int)Math.Floor(timeLeft.TotalSeconds));

    /// <summary>
    /// Returns the time left along with the price worked out from it, so a caller can show both
    /// without reading the clock twice.
    /// </summary>
    public int GetOpenInstantlyPriceQuantity(ChestDynamicModel chest, out TimeSpan timeLeft)
    {
        timeLeft = GetOpenTimeLeft(chest);
        return GetOpenInstantlyPriceQuantity(timeLeft);
    }

    /// <summary>
    /// Also prices a chest that is not opening yet, because this GetOpenTimeLeft overload then
    /// returns the full opening time.
    /// </summary>
    public int GetOpenInstantlyPriceQuantity(ChestModel chest, out TimeSpan timeLeft)
    {
        timeLeft = GetOpenTimeLeft(chest);
        return GetOpenInstantlyPriceQuantity(timeLeft);
    }

    /// <summary>
    /// Id of the resource in which the opening prices are expressed.
    /// </summary>
    public string GetOpenInstantlyPriceResource() => _buildingsController.resources.GetPremiumId();

    /// <summary>The premium held by the rules' store, as the building system last copied it, covers the price.</summary>
    public bool ValidateResources(ChestDynamicModel chest) =>
        _buildingsController.resources.GetPremium() >= GetOpenInstantlyPriceQuantity(GetOpenTimeLeft(chest));

    /// <summary>
    /// Removes the chest from the player's model by index and from the registry by id. The flag
    /// must be the one GetChest returned, since it selects the collection to which the index
    /// belongs.
    /// </summary>
    public void RemoveChest(string chestId, string chestInventoryIndex, bool isFreeChest)
    {
        if (isFreeChest)
            _gameDynamicModel.RemoveFreeChest(chestInventoryIndex);
        else
            _gameDynamicModel.RemovePlayerChest(chestInventoryIndex);
        _chests.Unregister(chestId);
    }

    /// <summary>
    /// The error callback is optional; without one the failure passes silently.
    /// </summary>
    public void CallChestErrorCallback(int code, OnChestError? errorCallback) => errorCallback?.Invoke(code);

    /// <summary>
    /// Shared by FinishOpen and FinishOpenFree. The exact finish time already counts as finished,
    /// because only an earlier time is refused.
    /// </summary>
    private int CheckFinish(ChestDynamicModel? chest) =>
        chest is null ? ErrorCodes.ChestsInvalidInstanceId
        : !chest.isOpening ? ErrorCodes.ChestsInvalidState
        : _serverTime.GetServerTime() < chest.finishOpenTime ? ErrorCodes.ChestsInvalidTime
        : ErrorCodes.None;

    /// <summary>
    /// Generic so that the concrete call type is kept for the caller. The time sent is the server
    /// clock's timestamp, read when the call is prepared.
    /// </summary>
    private T Prepare<T>(T call, string chestId) where T : CallChestsBase
    {
        call.Id = chestId;
        call.Time = _serverTime.GetServerTimestamp();
        return call;
    }

    /// <summary>
    /// Runs only after a successful reply. The chest is removed before the callback, so a callback
    /// that refreshes a chest list no longer finds it.
    /// </summary>
    private void Opened(string chestId, string index, bool isFree, GachaPrizesModel[]? prizes, OnChestSuccess? successCallback)
    {
        RemoveChest(chestId, index, isFree);
        successCallback?.Invoke(prizes ?? Array.Empty<GachaPrizesModel>());
    }
}

/// <summary>Launches gacha spins whose prizes the server draws.</summary>
public class GachaSpinSystem
{
    public delegate void OnSpinSuccess(GachaPrizesModel[] prizes);

    public delegate void OnSpinError(int errorCode);

    private readonly IGameStaticModel _gameStaticModel;
    private readonly ServerTimeController _serverTime;
    /// <summary>
    /// Source of the balance for the price check, read directly and so not dependent on
    /// BuildingSystem having copied it.
    /// </summary>
    private readonly Data.User.UserController _userController;
    private readonly CallFactory _callFactory;

    public GachaSpinSystem(IGameStaticModel gameStaticModel, ServerTimeController serverTime, Data.User.UserController userController, CallFactory callFactory)
    {
        _gameStaticModel = gameStaticModel ?? throw new ArgumentNullException(nameof(gameStaticModel));
        _serverTime = serverTime ?? throw new ArgumentNullException(nameof(serverTime));
        _userController = userController ?? throw new ArgumentNullException(nameof(userController));
        _callFactory = callFactory ?? throw new ArgumentNullException(nameof(callFactory));
    }

    /// <summary>
    /// Checks the spin locally and asks the server to draw. The price is only compared here, not
    /// deducted.
    /// </summary>
    public virtual void LaunchSpin(string spinId, OnSpinSuccess? spinSuccessCallback, OnSpinError? spinErrorCallback)
    {
        var spin = _gameStaticModel.GetGachaSpin(spinId);
        var now = _serverTime.GetServerTime();
        // The first failing test supplies the code. The spin is valid from start_date up to but
        // not including end_date, and a balance equal to the price is enough: with an amount of
        // 50, 50 passes and 49 gives SpinNotEnoughResources.
        var code = spin is null ? ErrorCodes.SpinNotFound
            : !spin.active ? ErrorCodes.SpinNotActive
            : now < spin.start_date || now >= spin.end_date ? ErrorCodes.SpinInvalidDate
            : _userController.GetResourceAmount(spin.resource ?? "") < spin.amount ? ErrorCodes.SpinNotEnoughResources
            : ErrorCodes.None;
        if (code != ErrorCodes.None)
        {
            CallSpinErrorCallback(code, spinErrorCallback);
            return;
        }

        // Carries only the spin id, with no timestamp set here, unlike the chest calls.
        var call = _callFactory.Create<CallSpinLaunch>()!;
        call.spin = spinId;
        call.Call(ok => spinSuccessCallback?.Invoke(((CallSpinLaunch)ok).prizes ?? Array.Empty<GachaPrizesModel>()),
            _ => CallSpinErrorCallback(ErrorCodes.ResultCallError, spinErrorCallback));
    }

    public void CallSpinErrorCallback(int code, OnSpinError? spinErrorCallback) => spinErrorCallback?.Invoke(code);
}

/// <summary>Binds the chest system and the chest factory.</summary>
public sealed class DIChestInstaller : IInstaller
{
    /// <summary>
    /// ChestSystem also needs a BuildingsController, which DIBuildingInstaller binds as a ready
    /// instance. It has to be the one BuildingSystem updates, or the premium check would read
    /// balances that were never copied.
    /// </summary>
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Single<ChestSystem>().AsSelf();
        binder.Single<ChestFactory>().AsSelf();
    }
}

/// <summary>Binds the gacha spin system.</summary>
public sealed class DIGachaInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Single<GachaSpinSystem>().AsSelf();
    }
}
