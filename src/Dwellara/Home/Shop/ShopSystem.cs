using System;
using System.Collections.Generic;
using Dwellara.Data.Currency;
using Dwellara.Data.Statistics;
using Dwellara.Engine.Logging;
using Dwellara.Game.Economy;
using Dwellara.Game.Events;
using Dwellara.Game.GameData;
using Dwellara.Game.Save;
using Dwellara.Home.Decorations;
using Dwellara.Kernel.Messaging;
using Dwellara.Kernel.Utils;
using Dwellara.Engine.Objects;

namespace Dwellara.Home.Shop;

/// <summary>What a tap on a stocked decoration leads to.</summary>
public enum eShopTap
{
    NOT_STOCKED,
    CONFIRM,
    VIDEO,
}

/// <summary>
/// The decoration shop: a premium stock priced in gems and a normal stock priced in money, restocked a fixed time
/// after the last restock (server time). Every purchase path checks that the decoration can be added before anything
/// is paid or watched, and records the sale only after the decoration was added.
/// </summary>
public sealed class ShopSystem
{
    public const string GemContext = "Decoration";
    public const string VideoPlacement = "DECORATION";
    public const string BuyDecorationsStat = "BUY_DECORATIONS";
    public const string RestockGemContext = "RefreshStock";

    private readonly DwellaraGameStaticModel _gameData;
    private readonly SlotSystem _slotSystem;
    private readonly ITimeProvider _serverTime;
    private readonly ICurrencyController _currency;
    private readonly DecorationSystem _decorationSystem;
    private readonly IStatisticsSystem _statistics;
    private readonly IMessageBus _messageBus;
    private readonly BonusSystem _bonusSystem;
    private readonly IShopPayments? _payments;
    private readonly IShopPopulationContext _context;
    private readonly ShopPopulationController _population;
    private readonly ILog? _log;
    private readonly Dictionary<string, ShopDecorationController> _decorationControllers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ShopDecorationDisplay> _decorationDisplays = new(StringComparer.Ordinal);
    private readonly IShopView? _view;
    private readonly Dwellara.Game.Utils.TimeToGemsCalculator? _timeToGems;
    private readonly Dwellara.Home.Houses.WorldViewData? _worldViewData;
    private readonly Dwellara.Characters.Cameras.CameraController? _camera;
    private ShopDynamicModel? _model;
    private string? _lastDecorationIdClicked;
    private bool _isSubscribed;

    /// <param name="view">The street in the world; without one the shop sells without stands.</param>
    /// <param name="worldViewData">Where the street stands.</param>
    /// <param name="camera">The game camera, moved into the street when it is shown.</param>
    public ShopSystem(DwellaraGameStaticModel gameData, SlotSystem slotSystem, ITimeProvider serverTime, ICurrencyController currency,
        DecorationSystem decorationSystem, IStatisticsSystem statistics, IMessageBus messageBus, BonusSystem bonusSystem,
        IShopPopulationContext context, Dwellara.Engine.Randomness.IRandom random, IShopPayments? payments = null, ILog? log = null,
        IShopView? view = null, Dwellara.Home.Houses.WorldViewData? worldViewData = null, Dwellara.Characters.Cameras.CameraController? camera = null,
        Dwellara.Game.Utils.TimeToGemsCalculator? timeToGems = null)
    {
        _timeToGems = timeToGems;
        _view = view;
        _worldViewData = worldViewData;
        _camera = camera;
        _gameData = gameData ?? throw new ArgumentNullException(nameof(gameData));
        _slotSystem = slotSystem ?? throw new ArgumentNullException(nameof(slotSystem));
        _serverTime = serverTime ?? throw new ArgumentNullException(nameof(serverTime));
        _currency = currency ?? throw new ArgumentNullException(nameof(currency));
        _decorationSystem = decorationSystem ?? throw new ArgumentNullException(nameof(decorationSystem));
        _statistics = statistics ?? throw new ArgumentNullException(nameof(statistics));
        _messageBus = messageBus ?? throw new ArgumentNullException(nameof(messageBus));
        _bonusSystem = bonusSystem ?? throw new ArgumentNullException(nameof(bonusSystem));
        _payments = payments;
        _context = context ?? throw new ArgumentNullException(nameof(context));
        _population = new ShopPopulationController(decorationSystem, context, random);
        _log = log;
    }

    /// <summary>A stocked decoration the player may pay for: the purchase popup opens for it (id, premium).</summary>
    public event Action<string, bool>? ConfirmRequested;

    /// <summary>A decoration given for a watched video: the gift popup shows it.</summary>
    public event Action<string>? DecorationGifted;

    /// <summary>The stands are to be rebuilt (after a restock) or refreshed (a sale, a change of money).</summary>
    public event Action? StockChanged;

    /// <summary>The street was shown (the travel arrived) or hidden (the travel left it).</summary>
    public event Action? StreetShown;

    public event Action? StreetHidden;

    public ShopDynamicModel Model => _model ?? throw new InvalidOperationException("The shop is not initialised.");

    public IReadOnlyDictionary<string, ShopDecorationController> DecorationControllers => _decorationControllers;

    public IShopView? View => _view;

    public bool IsShown { get; private set; }

    /// <summary>The stand that shows a stocked decoration, when the street is built.</summary>
    public ShopDecorationDisplay? GetDecorationDisplay(string decorationId) =>
        _decorationDisplays.TryGetValue(decorationId, out var display) ? display : null;

    public void Initialize()
    {
        var saved = _slotSystem.SlotPersistentModel?.shopPersistentModel ?? new ShopPersistentModel { staticId = ShopPersistentModel.FirstShopId };
        var id = string.IsNullOrEmpty(saved.staticId) ? ShopPersistentModel.FirstShopId : saved.staticId;
        if (!_gameData.shops.TryGetValue(id, out var row))
            throw new InvalidOperationException("The game data has no shop \"" + id + "\".");
        _model = new ShopDynamicModel(row);
        _model.Load(saved);
        _population.Initialize(row.firstDecorations);
        if (GetPopulateTimeLeft() == 0)
            PopulateShopDecorations();
        CreateDecorationControllers();
        _view?.Initialize(_model, _worldViewData?.shopPosition);
        if (_isSubscribed)
            return;
        _messageBus.Subscribe<CurrencyAddEvent>(OnCurrencyChanged);
        _messageBus.Subscribe<CurrencySpendEvent>(OnCurrencyChanged);
        _isSubscribed = true;
    }

    public void Save()
    {
        if (_slotSystem.SlotPersistentModel is { } slot && _model is not null)
            slot.shopPersistentModel = _model.Save();
    }

    public void Tick(float deltaTime)
    {
    }

    public void Dispose()
    {
        if (_isSubscribed)
        {
            _messageBus.UnSubscribe<CurrencyAddEvent>(OnCurrencyChanged);
            _messageBus.UnSubscribe<CurrencySpendEvent>(OnCurrencyChanged);
            _isSubscribed = false;
        }
        foreach (var controller in _decorationControllers.Values)
            controller.Dispose();
        _decorationControllers.Clear();
        _decorationDisplays.Clear();
        _view?.Dispose();
        IsShown = false;
        _lastDecorationIdClicked = null;
    }

    /// <summary>The travel has faded out: the street shows with its stands, and the camera moves into it.</summary>
    public void ShowShop()
    {
        if (_view is null)
            return;
        _view.ShowVisual();
        RefreshDecorations(false);
        IsShown = true;
        _camera?.ChangeBoundsAndMove(_view.GetStreetBounds(), _view.GetCameraPosition());
        StreetShown?.Invoke();
    }

    /// <summary>Leaving the street: every entry's copy and the street are hidden.</summary>
    public void HideShop()
    {
        foreach (var controller in _decorationControllers.Values)
            controller.HideVisuals();
        _view?.HideVisual();
        IsShown = false;
        StreetHidden?.Invoke();
    }

    public Transform? GetShopEntryPoint() => _view?.GetEntryPoint();

    public ShopDecorationDisplay? GetRandomDisplay() => _view?.GetRandomDisplay();

    public string? GetInteractClip() => _view?.GetInteractClip();

    /// <summary>Every stand re-reads its price, affordability and sold state.</summary>
    public void RefreshDisplaysData()
    {
        _view?.RefreshDisplaysData();
        StockChanged?.Invoke();
    }

    /// <summary>Seconds until the next restock is due, in 0 to the shop's duration (a clock behind the last restock gives at most the duration).</summary>
    public int GetPopulateTimeLeft()
    {
        var left = (long)Model.Duration + Model.populationTimestamp - _serverTime.Time;
        return (int)Math.Clamp(left, 0, Math.Max(0, Model.Duration));
    }

    public bool CanPopulateDecorations() => GetPopulateTimeLeft() == 0;

    /// <summary>Gems for restocking now: the time left in gems (0 once the restock is due, or without a converter).</summary>
    public int GetPopulateGemCost() => _timeToGems?.CalculateTimeToGems(GetPopulateTimeLeft()) ?? 0;

    /// <summary>
    /// Restocks now: free once due, otherwise for the gems of the time left, which the server takes. Exactly one of
    /// the actions runs; a refusal leaves the stock and its timer as they were.
    /// </summary>
    public void RestockForGems(Action? onSuccess, Action? onFail)
    {
        if (CanPopulateDecorations())
        {
            RefreshDecorations(false);
            onSuccess?.Invoke();
            return;
        }
        var cost = GetPopulateGemCost();
        if (_payments is null || cost <= 0)
        {
            _log?.Error("#Shop# An early restock cannot be paid for now");
            onFail?.Invoke();
            return;
        }
        _payments.SpendGems(cost, RestockGemContext, Array.Empty<string>(), () =>
        {
            RefreshDecorations(true);
            onSuccess?.Invoke();
        }, () => onFail?.Invoke());
    }

    /// <summary>Restocks when due or when forced (an early restock the player paid for); rebuilds the stock entries when it did.</summary>
    public bool RefreshDecorations(bool forceRefresh)
    {
        var restocked = TryPopulateDecorations(forceRefresh);
        if (restocked || _decorationControllers.Count == 0 || (_view is not null && _decorationDisplays.Count == 0))
            CreateDecorationControllers();
        foreach (var controller in _decorationControllers.Values)
            controller.ShowVisuals();
        RefreshDisplaysData();
        return restocked;
    }

    public bool TryPopulateDecorations(bool forceRefresh)
    {
        if (!forceRefresh && GetPopulateTimeLeft() != 0)
            return false;
        PopulateShopDecorations();
        return true;
    }

    private void PopulateShopDecorations()
    {
        var model = Model;
        _population.ClearPopulatedDecorations();
        model.premiumDecoration = _population.PopulateWithPremiumDeco(model.PremiumSize);
        model.decoration = _population.PopulateWithNormalDeco(model.Size);
        model.populationTimestamp = _serverTime.Time;
    }

    /// <summary>
    /// Rebuilds the stock entries: without a built street every stocked row gets an entry; with one each entry also
    /// takes the next stand of its row and has its copy put on it, and an entry beyond the stands is not shown.
    /// </summary>
    private void CreateDecorationControllers()
    {
        foreach (var controller in _decorationControllers.Values)
            controller.Dispose();
        _decorationControllers.Clear();
        _decorationDisplays.Clear();
        var stands = _view is not null && _view.GetDisplayCount() + _view.GetPremiumDisplayCount() > 0;
        if (stands)
            _view!.ResetAllDisplays();
        Add(Model.decoration, premium: false);
        Add(Model.premiumDecoration, premium: true);

        void Add(Dictionary<string, bool> stock, bool premium)
        {
            var index = 0;
            foreach (var (id, sold) in stock)
            {
                if (stands && index >= (premium ? _view!.GetPremiumDisplayCount() : _view!.GetDisplayCount()))
                    break;
                if (!_gameData.decorations.TryGetValue(id, out var row) || _decorationControllers.ContainsKey(id))
                    continue;
                var controller = new ShopDecorationController(new ShopDecorationDynamicModel(row, sold, premium), _bonusSystem,
                    _decorationSystem, () => _context.CurrentAreaId, stands ? _view!.CreateDecorationView() : null);
                if (!stands)
                {
                    _decorationControllers[id] = controller;
                    continue;
                }
                controller.Initialize();
                var placement = controller.GetFurniturePlacement();
                var bonus = controller.IsFromCharacterArea();
                var display = premium ? _view!.SetPremiumDisplay(index, controller, bonus) : _view!.SetDisplay(index, controller, bonus);
                if (display is null)
                {
                    controller.Dispose();
                    index++;
                    continue;
                }
                controller.SetInShopPoint(premium ? _view!.GetPositionForPremiumDecoration(index, placement) : _view!.GetPositionForDecoration(index, placement));
                _decorationControllers[id] = controller;
                _decorationDisplays[id] = display;
                index++;
            }
        }
    }

    public ShopDecorationController? GetDecorationController(string decorationId) =>
        _decorationControllers.TryGetValue(decorationId, out var controller) ? controller : null;

    public bool IsDecorationFromCharacterArea(string decorationId) => GetDecorationController(decorationId)?.IsFromCharacterArea() ?? false;

    /// <summary>Buys a stocked decoration with money: false, with nothing paid, when it is sold, free, too dear or could not be added.</summary>
    public bool BuyDecoration(string decorationId)
    {
        if (Buyable(decorationId) is not { } entry)
            return false;
        var price = entry.GetMoneyPrice();
        if (!(price > 0) || !_currency.CanAffordMoneyPrice(price))
            return false;
        if (!_currency.SpendMoney(price))
            return false;
        if (!_decorationSystem.AddDecoration(decorationId))
        {
            // Checked just before; give the money back rather than keep it for nothing.
            _currency.AddMoney(price);
            _log?.Error("#Shop# " + decorationId + " was paid but could not be added; the money was given back");
            return false;
        }
        OnDecorationSold(decorationId);
        return true;
    }

    /// <summary>Buys a stocked decoration with gems through the server; exactly one of the actions runs.</summary>
    public void BuyPremiumDecoration(string decorationId, Action? onSuccess, Action? onFail)
    {
        if (Buyable(decorationId) is not { } entry || entry.GetPremiumPrice() <= 0)
        {
            onFail?.Invoke();
            return;
        }
        if (_payments is null)
        {
            _log?.Error("#Shop# No payments: " + decorationId + " cannot be bought with gems");
            onFail?.Invoke();
            return;
        }
        _payments.SpendGems(entry.GetPremiumPrice(), GemContext, new[] { decorationId }, () =>
        {
            if (!_decorationSystem.AddDecoration(decorationId))
            {
                _log?.Error("#Shop# " + decorationId + " was paid in gems but could not be added");
                onFail?.Invoke();
                return;
            }
            OnDecorationSold(decorationId);
            onSuccess?.Invoke();
        }, () => onFail?.Invoke());
    }

    /// <summary>
    /// What a tap on a stocked decoration leads to: the purchase for money or gems when the player can pay (or has no
    /// ads, or it is free), otherwise the decoration for a rewarded video. Nothing is opened or paid.
    /// </summary>
    public eShopTap GetTapAction(string decorationId)
    {
        if (Buyable(decorationId) is not { } entry)
            return eShopTap.NOT_STOCKED;
        // A premium entry is paid in gems only: a video never gives what the server sells for gems.
        if (entry.Model.premium)
            return eShopTap.CONFIRM;
        var price = entry.GetMoneyPrice();
        if (!(price > 0) || _currency.CanAffordMoneyPrice(price) || _payments is { AdsDisabled: true })
            return eShopTap.CONFIRM;
        return _payments is null ? eShopTap.NOT_STOCKED : eShopTap.VIDEO;
    }

    /// <summary>
    /// A tap on a stocked decoration: the purchase popup when the player can pay (or has no ads, or it is free),
    /// otherwise a rewarded video that gives it.
    /// </summary>
    public eShopTap ShowConfirmDecorationPopUp(string decorationId)
    {
        var tap = GetTapAction(decorationId);
        switch (tap)
        {
            case eShopTap.CONFIRM:
                ConfirmRequested?.Invoke(decorationId, GetDecorationController(decorationId)!.Model.premium);
                break;
            case eShopTap.VIDEO:
                PlayVideoFor(decorationId, null, null);
                break;
            default:
                if (_payments is null && GetDecorationController(decorationId) is not null)
                    _log?.Error("#Shop# No videos: " + decorationId + " cannot be given for one");
                break;
        }
        return tap;
    }

    /// <summary>
    /// Gives a stocked decoration for a rewarded video watched to the end; exactly one of the actions runs. Nothing is
    /// shown, and the failure runs, when the decoration cannot be added or there are no videos.
    /// </summary>
    public void BuyDecorationWithVideo(string decorationId, Action? onSuccess, Action? onFail)
    {
        if (Buyable(decorationId) is null)
        {
            onFail?.Invoke();
            return;
        }
        if (_payments is null)
        {
            _log?.Error("#Shop# No videos: " + decorationId + " cannot be given for one");
            onFail?.Invoke();
            return;
        }
        PlayVideoFor(decorationId, onSuccess, onFail);
    }

    private void PlayVideoFor(string decorationId, Action? onSuccess, Action? onFail)
    {
        _lastDecorationIdClicked = decorationId;
        _payments!.ShowVideo(VideoPlacement, watched =>
        {
            if (OnVideoEnded(watched))
                onSuccess?.Invoke();
            else
                onFail?.Invoke();
        });
    }

    private bool OnVideoEnded(bool watched)
    {
        var id = _lastDecorationIdClicked;
        _lastDecorationIdClicked = null;
        if (!watched || string.IsNullOrEmpty(id))
            return false;
        if (!_decorationSystem.AddDecoration(id))
        {
            _log?.Error("#Shop# " + id + " could not be given for the video");
            return false;
        }
        DecorationGifted?.Invoke(id);
        OnDecorationSold(id);
        return true;
    }

    /// <summary>Marks a stocked decoration sold (also when the gacha awarded it).</summary>
    public void SetDecorationSold(string decorationId)
    {
        if (GetDecorationController(decorationId) is not { } entry)
            return;
        if (Model.decoration.ContainsKey(decorationId))
            Model.decoration[decorationId] = true;
        else
            Model.premiumDecoration[decorationId] = true;
        entry.SetAsSoldOut();
        entry.ShowVisuals();
        GetDecorationDisplay(decorationId)?.RefreshDisplayData();
        StockChanged?.Invoke();
    }

    private ShopDecorationController? Buyable(string decorationId) =>
        GetDecorationController(decorationId) is { } entry && !entry.IsSoldOut() && _decorationSystem.CanPlaceOnStorageIfBought(decorationId)
            ? entry
            : null;

    private void OnDecorationSold(string decorationId)
    {
        SetDecorationSold(decorationId);
        _statistics.AddInt(BuyDecorationsStat, 1);
        _messageBus.Notify(new DecorationBoughtEvent(decorationId));
    }

    private void OnCurrencyChanged(IMessageBusEvent e) => RefreshDisplaysData();

}
