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
    private ShopDynamicModel? _model;
    private string? _lastDecorationIdClicked;

    public ShopSystem(DwellaraGameStaticModel gameData, SlotSystem slotSystem, ITimeProvider serverTime, ICurrencyController currency,
        DecorationSystem decorationSystem, IStatisticsSystem statistics, IMessageBus messageBus, BonusSystem bonusSystem,
        IShopPopulationContext context, Dwellara.Engine.Randomness.IRandom random, IShopPayments? payments = null, ILog? log = null)
    {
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

    public ShopDynamicModel Model => _model ?? throw new InvalidOperationException("The shop is not initialised.");

    public IReadOnlyDictionary<string, ShopDecorationController> DecorationControllers => _decorationControllers;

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
        _messageBus.Subscribe<CurrencyAddEvent>(OnCurrencyChanged);
        _messageBus.Subscribe<CurrencySpendEvent>(OnCurrencyChanged);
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
        _messageBus.UnSubscribe<CurrencyAddEvent>(OnCurrencyChanged);
        _messageBus.UnSubscribe<CurrencySpendEvent>(OnCurrencyChanged);
        _decorationControllers.Clear();
        _lastDecorationIdClicked = null;
    }

    /// <summary>Seconds until the next restock is due, in 0 to the shop's duration (a clock behind the last restock gives at most the duration).</summary>
    public int GetPopulateTimeLeft()
    {
        var left = (long)Model.Duration + Model.populationTimestamp - _serverTime.Time;
        return (int)Math.Clamp(left, 0, Math.Max(0, Model.Duration));
    }

    public bool CanPopulateDecorations() => GetPopulateTimeLeft() == 0;

    /// <summary>Restocks when due or when forced (an early restock the player paid for); rebuilds the stock entries when it did.</summary>
    public bool RefreshDecorations(bool forceRefresh)
    {
        var restocked = TryPopulateDecorations(forceRefresh);
        if (restocked || _decorationControllers.Count == 0)
            CreateDecorationControllers();
        StockChanged?.Invoke();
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

    private void CreateDecorationControllers()
    {
        _decorationControllers.Clear();
        Add(Model.decoration, premium: false);
        Add(Model.premiumDecoration, premium: true);

        void Add(Dictionary<string, bool> stock, bool premium)
        {
            foreach (var (id, sold) in stock)
            {
                if (!_gameData.decorations.TryGetValue(id, out var row) || _decorationControllers.ContainsKey(id))
                    continue;
                _decorationControllers[id] = new ShopDecorationController(new ShopDecorationDynamicModel(row, sold, premium), _bonusSystem,
                    _decorationSystem, () => _context.CurrentAreaId);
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
    /// A tap on a stocked decoration: the purchase popup when the player can pay (or has no ads, or it is free),
    /// otherwise a rewarded video that gives it.
    /// </summary>
    public eShopTap ShowConfirmDecorationPopUp(string decorationId)
    {
        if (Buyable(decorationId) is not { } entry)
            return eShopTap.NOT_STOCKED;
        var price = entry.GetMoneyPrice();
        if (!(price > 0) || _currency.CanAffordMoneyPrice(price) || _payments is { AdsDisabled: true })
        {
            ConfirmRequested?.Invoke(decorationId, entry.Model.premium);
            return eShopTap.CONFIRM;
        }
        if (_payments is null)
        {
            _log?.Error("#Shop# No videos: " + decorationId + " cannot be given for one");
            return eShopTap.NOT_STOCKED;
        }
        _lastDecorationIdClicked = decorationId;
        _payments.ShowVideo(VideoPlacement, OnVideoEnded);
        return eShopTap.VIDEO;
    }

    private void OnVideoEnded(bool watched)
    {
        var id = _lastDecorationIdClicked;
        _lastDecorationIdClicked = null;
        if (!watched || string.IsNullOrEmpty(id))
            return;
        if (!_decorationSystem.AddDecoration(id))
        {
            _log?.Error("#Shop# " + id + " could not be given for the video");
            return;
        }
        DecorationGifted?.Invoke(id);
        OnDecorationSold(id);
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

    private void OnCurrencyChanged(IMessageBusEvent e) => StockChanged?.Invoke();

}
