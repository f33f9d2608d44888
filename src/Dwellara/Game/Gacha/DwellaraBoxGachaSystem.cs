/*
 * Runs single and multi draws from a box, from choosing the prizes to telling the listener.
 * Initialize must come before any query or draw: it builds one prizes controller and shares it
 * with the cost and draw controllers, so price and draw judge ownership alike. A draw picks its
 * prizes, checks that they can be delivered, asks for payment, and does the rest in the payment
 * callback. Dispose drops this state, after which Initialize may build it again.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Data.Currency;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Randomness;
using Dwellara.Game.Careers;
using Dwellara.Game.GameData;
using Dwellara.Game.Ports;
using Dwellara.Game.Purchases;
using Dwellara.Game.Save;
using Dwellara.Game.Utils;
using Dwellara.Shared.Rules;

namespace Dwellara.Game.Gacha;

/// <summary>
/// Box gachas: a draw gives prizes the player does not own yet, priced by how many of the box's prizes are owned. The
/// prize is drawn first; nothing is paid when there is nothing to give, and nothing is given when the payment fails.
/// </summary>
public sealed class DwellaraBoxGachaSystem
{
    private readonly ICurrencyController _currencyController;
    private readonly DwellaraGameStaticModel _gameStaticModel;
    private readonly PurchasesController _purchasesController;
    private readonly IDecorationOwnership _decorationSystem;
    private readonly ICustomPartOwnership _customizationInventorySystem;
    private readonly IDecorationGiftReceiver? _decorationReceiver;
    private readonly ICustomPartGiftReceiver? _partReceiver;
    private readonly IRulesRandom _random;
    private readonly ILog _log;

    /// <summary>
    /// The controllers and dictionaries are set together in Initialize and cleared together in
    /// Dispose. RequireInitialized tests only the cost controller, and the null-forgiving uses of
    /// the others rely on that, so keep them in step.
    /// </summary>
    private GachaController? _gachaController;
    private BoxGachaPrizesController? _prizesController;
    private BoxGachaCostController? _costController;
    private IReadOnlyDictionary<string, BoxGachaStaticModel>? _boxGachaStaticModels;
    private Dictionary<string, BoxGachaDynamicModel>? _boxGachaDynamicModels;
    private bool _isInitialized;

    /// <param name="decorationSystem">Decoration ownership; the working slot's decorations when none is bound.</param>
    /// <param name="customizationInventorySystem">Part ownership; the working slot's inventory when none is bound.</param>
    /// <param name="rulesRandom">The draw's random source; the engine's source when none is bound.</param>
    public DwellaraBoxGachaSystem(ICurrencyController currencyController, DwellaraGameStaticModel gameStaticModel, PurchasesController purchasesController,
        SlotSystem slotSystem, IRandom random, ILog log, IDecorationOwnership? decorationSystem = null,
        ICustomPartOwnership? customizationInventorySystem = null, IDecorationGiftReceiver? decorationReceiver = null,
        ICustomPartGiftReceiver? partReceiver = null, IRulesRandom? rulesRandom = null)
    {
        _currencyController = currencyController ?? throw new ArgumentNullException(nameof(currencyController));
        _gameStaticModel = gameStaticModel ?? throw new ArgumentNullException(nameof(gameStaticModel));
        _purchasesController = purchasesController ?? throw new ArgumentNullException(nameof(purchasesController));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        var slot = new SlotOwnership(slotSystem);
        _decorationSystem = decorationSystem ?? slot;
        _customizationInventorySystem = customizationInventorySystem ?? slot;
        _decorationReceiver = decorationReceiver;
        _partReceiver = partReceiver;
        // The engine's source is needed, and checked for null, only when no rules source was
        // passed.
        _random = rulesRandom ?? new EngineRulesRandom(random ?? throw new ArgumentNullException(nameof(random)));
    }

    public bool IsInitialized => _isInitialized;

    public void Initialize()
    {
        // A repeated call keeps the existing controllers and the models already built.
        if (_isInitialized)
            return;
        // Built first because the two controllers below take it.
        _prizesController = new BoxGachaPrizesController(_decorationSystem, _customizationInventorySystem, _decorationReceiver, _partReceiver);
        _costController = new BoxGachaCostController(_currencyController, _purchasesController, _prizesController);
        _gachaController = new GachaController(_prizesController, _random, _log);
        _boxGachaStaticModels = _gameStaticModel.GetBoxGachaStaticModels();
        _boxGachaDynamicModels = new Dictionary<string, BoxGachaDynamicModel>();
        _isInitialized = true;
    }

    public void Dispose()
    {
        _gachaController = null;
        _prizesController = null;
        _costController = null;
        _boxGachaStaticModels = null;
        _boxGachaDynamicModels = null;
        _isInitialized = false;
    }

    public BoxGachaDynamicModel? GetBoxGachaDynamicModel(string? boxGachaId)
    {
        RequireInitialized();
        if (boxGachaId is null)
            return null;
        // A cached model cannot go stale on ownership, since it holds only the static row and its
        // prizes; owned counts are worked out at each pricing.
        if (_boxGachaDynamicModels!.TryGetValue(boxGachaId, out var model))
            return model;
        // An unknown id is not cached, so it is looked up again each time and gives null.
        if (!_boxGachaStaticModels!.TryGetValue(boxGachaId, out var row) || row is null)
            return null;
        model = new BoxGachaDynamicModel(row);
        _boxGachaDynamicModels[boxGachaId] = model;
        return model;
    }

    /// <summary>
    /// An unknown id gives a null model and so a cost of 0; a caller cannot tell that from a free
    /// box by the price alone.
    /// </summary>
    public double GetBoxGachaCost(string boxGachaId) => RequireInitialized().GetBoxGachaCost(GetBoxGachaDynamicModel(boxGachaId));

    public double GetMultiBoxGachaCost(string boxGachaId) => RequireInitialized().GetMultiBoxGachaCost(GetBoxGachaDynamicModel(boxGachaId));

    /// <summary>At least that many of the box's prizes are not owned yet; false for an unknown box.</summary>
    public bool AreBoxGachaPrizesAvailable(string boxGachaId, int minAmount)
    {
        RequireInitialized();
        if (GetBoxGachaDynamicModel(boxGachaId) is not { } model)
            return false;
        // The empty list means that nothing counts as drawn yet. For a known box, a minAmount of 0
        // or less is always met.
        return _gachaController!.GetValidPrizeList(model.GetPrizeList(), Array.Empty<GachaPrizeModel>()).Count >= minAmount;
    }

    /// <summary>
    /// The discount is a fraction, not a percentage: 0.3 takes 30 % off.
    /// </summary>
    public void TryUseBoxGacha(string boxGachaId, double discount, IBoxGachaListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var costs = RequireInitialized();
        var model = GetBoxGachaDynamicModel(boxGachaId);
        // The checks run left to right: an unknown box never reaches the draw, and a null prize
        // fails the type pattern before CanReceive sees it.
        if (model is null || _gachaController!.GetPrize(model.GetPrizeList()) is not DwellaraGachaPrizeModel prize || !_prizesController!.CanReceive(prize))
        {
            listener.OnBoxGachaFail();
            return;
        }
        // Priced before the prize is added, so the prize being won does not raise its own step.
        // With two prizes owned, steps of 10, 20 and 30 and a discount of 0.3, the cost is 30 ×
        // 0.7 = 21.
        var cost = costs.GetBoxGachaCost(model) * (1 - discount);
        // For money the callback runs before this call returns; for gems it runs when the
        // purchases controller reports back, so callers must wait for the listener.
        costs.TryPayForBoxGacha(cost, model, paid =>
        {
            if (!paid || _prizesController is null)
            {
                listener.OnBoxGachaFail();
                return;
            }
            _prizesController.AddPrizeToInventory(prize);
            listener.OnBoxGachaSuccess(prize);
        });
    }

    public void TryUseMultiBoxGacha(string boxGachaId, double discount, IBoxGachaListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var costs = RequireInitialized();
        var model = GetBoxGachaDynamicModel(boxGachaId);
        // A box without a positive multi count gets no draw and fails below, before any payment.
        var drawn = model is null || model.MultiPrizeCount <= 0 ? null : _gachaController!.GetPrizes(model.GetPrizeList(), model.MultiPrizeCount);
        // OfType drops nulls and prizes of other classes. The count comparison below then notices
        // the loss: three drawn with one null leaves two, and the whole draw fails instead of
        // delivering a part of it.
        var prizes = drawn?.OfType<DwellaraGachaPrizeModel>().ToList();
        if (model is null || prizes is null || prizes.Count != drawn!.Count || !prizes.All(_prizesController!.CanReceive))
        {
            listener.OnBoxGachaFail();
            return;
        }
        // The multi price is one step times the box's factor, not a sum of rising steps. A step of
        // 50 with a factor of 4 and a discount of 0.5 costs 100.
        var cost = costs.GetMultiBoxGachaCost(model) * (1 - discount);
        costs.TryPayForBoxGacha(cost, model, paid =>
        {
            if (!paid || _prizesController is null)
            {
                listener.OnBoxGachaFail();
                return;
            }
            // One payment covers the whole list, so every prize is handed over before the listener
            // is told once.
            foreach (var prize in prizes)
                _prizesController.AddPrizeToInventory(prize);
            listener.OnMultiBoxGachaSuccess(prizes);
        });
    }

    /// <summary>
    /// Returns the cost controller so that callers can check and use it in one expression; throws
    /// before Initialize and after Dispose.
    /// </summary>
    private BoxGachaCostController RequireInitialized() =>
        _costController ?? throw new InvalidOperationException("The box gacha is not initialised.");
}
