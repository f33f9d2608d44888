using System;
using Dwellara.Data.Currency;
using Dwellara.Game.GameData;
using Dwellara.Game.Purchases;

namespace Dwellara.Game.Gacha;

/// <summary>Prices a draw by the box's owned prizes and collects it: gems through the server, money from the balance.</summary>
public sealed class BoxGachaCostController
{
    public const string GemsContext = "BoxGacha";

    private readonly ICurrencyController _currencyController;
    private readonly PurchasesController _purchasesController;
    private readonly BoxGachaPrizesController _validationService;

    public BoxGachaCostController(ICurrencyController currencyController, PurchasesController purchasesController, BoxGachaPrizesController validationService)
    {
        _currencyController = currencyController ?? throw new ArgumentNullException(nameof(currencyController));
        _purchasesController = purchasesController ?? throw new ArgumentNullException(nameof(purchasesController));
        _validationService = validationService ?? throw new ArgumentNullException(nameof(validationService));
    }

    /// <summary>The step of the owned count, the last step for that many or more; 0 without a model or prices.</summary>
    public double GetBoxGachaCost(BoxGachaDynamicModel? model)
    {
        if (model is null || model.Cost.Count == 0)
            return 0;
        var owned = _validationService.GetAlreadyObtainedPrizeCount(model.GetPrizeList());
        return model.Cost[Math.Min(owned, model.Cost.Count - 1)];
    }

    public double GetMultiBoxGachaCost(BoxGachaDynamicModel? model) => model is null ? 0 : GetBoxGachaCost(model) * model.MultiCostFactor;

    public void TryPayForBoxGacha(BoxGachaDynamicModel model, double discount, Action<bool> onFinish) =>
        TryPayForBoxGacha(GetBoxGachaCost(model) * (1 - discount), model, onFinish);

    public void TryPayForMultiBoxGacha(BoxGachaDynamicModel model, double discount, Action<bool> onFinish) =>
        TryPayForBoxGacha(GetMultiBoxGachaCost(model) * (1 - discount), model, onFinish);

    /// <summary>
    /// The whole gems a cost charges. A discount held as a float leaves 30 × (1 - 0.3) a hair under 21; the cost is
    /// rounded to a millionth first so that the gems charged are the gems shown.
    /// </summary>
    public static int WholeGems(double cost)
    {
        if (double.IsNaN(cost) || cost <= 0)
            return 0;
        var rounded = Math.Round(cost, 6);
        return rounded >= int.MaxValue ? int.MaxValue : (int)Math.Truncate(rounded);
    }

    /// <summary>Gems: the whole part of the cost, spent through the server; money: taken from the balance at once.</summary>
    public void TryPayForBoxGacha(double cost, BoxGachaDynamicModel model, Action<bool> onFinish)
    {
        ArgumentNullException.ThrowIfNull(model);
        ArgumentNullException.ThrowIfNull(onFinish);
        if (model.CurrencyId == BoxGachaStaticModel.GemsCurrency)
        {
            var gems = WholeGems(cost);
            var data = new PurchaseData { context = GemsContext, amount = gems, elementsBought = new[] { model.Id ?? "" } };
            _purchasesController.SpendGems(data, new PurchaseResponse(null, () => onFinish(true)), new PurchaseResponse(null, () => onFinish(false)));
            return;
        }
        onFinish(_currencyController.SpendMoney(cost));
    }
}
