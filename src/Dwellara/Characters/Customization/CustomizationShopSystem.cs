using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Data.Currency;
using Dwellara.Game.Economy;
using Dwellara.Game.Events;
using Dwellara.Game.GameData;
using Dwellara.Game.Purchases;
using Dwellara.Kernel.Messaging;

namespace Dwellara.Characters.Customization;

/// <summary>
/// The customization screen's temporary look and its cart: parts tried on that are not owned go into the cart, which
/// is paid in money and, for gem parts, in gems through the server; leaving without buying puts the normal parts back.
/// </summary>
public sealed class CustomizationShopSystem
{
    public const string PurchaseContext = "Customization";

    private readonly IPlayerCustomizationSource _characterSystem;
    private readonly CustomizationInventorySystem _inventory;
    private readonly DwellaraGameStaticModel _gameData;
    private readonly BonusSystem _bonusSystem;
    private readonly PurchasesController _purchasesController;
    private readonly ICurrencyController _currencyController;
    private readonly IMessageBus _messageBus;
    private IReadOnlyDictionary<string, CustomPartStaticModel> _parts = new Dictionary<string, CustomPartStaticModel>();
    private IReadOnlyDictionary<string, CustomColorStaticModel> _colors = new Dictionary<string, CustomColorStaticModel>();
    private ShoppingCartController? _cart;

    public CustomizationShopSystem(IPlayerCustomizationSource characterSystem, CustomizationInventorySystem inventory, DwellaraGameStaticModel gameData,
        BonusSystem bonusSystem, PurchasesController purchasesController, ICurrencyController currencyController, IMessageBus messageBus)
    {
        _characterSystem = characterSystem ?? throw new ArgumentNullException(nameof(characterSystem));
        _inventory = inventory ?? throw new ArgumentNullException(nameof(inventory));
        _gameData = gameData ?? throw new ArgumentNullException(nameof(gameData));
        _bonusSystem = bonusSystem ?? throw new ArgumentNullException(nameof(bonusSystem));
        _purchasesController = purchasesController ?? throw new ArgumentNullException(nameof(purchasesController));
        _currencyController = currencyController ?? throw new ArgumentNullException(nameof(currencyController));
        _messageBus = messageBus ?? throw new ArgumentNullException(nameof(messageBus));
    }

    /// <summary>Placement to part id: the look being tried on.</summary>
    public OrderedDictionary<string, string> TempParts { get; private set; } = new(StringComparer.Ordinal);

    /// <summary>Colour part to texture index: the colours being tried on.</summary>
    public Dictionary<CustomPartStaticModel.eCustomColorPart, int> TempColors { get; private set; } = new();

    public DwellaraCustomizationController? Customization => _characterSystem.PlayerCustomization;

    public ShoppingCartController Cart => _cart ??= new ShoppingCartController(_inventory);

    public void Initialize()
    {
        _parts = _gameData.GetCustomParts();
        _colors = _gameData.GetCustomColors();
        TempParts = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        TempColors = new Dictionary<CustomPartStaticModel.eCustomColorPart, int>();
        Cart.Initialize();
    }

    public void Dispose() => Cart.Discard();

    /// <summary>Starts a visit: the temporary look becomes the player's normal look and colours.</summary>
    public void SetTemporalData()
    {
        var customization = RequireCustomization();
        TempParts.Clear();
        foreach (var (placement, partId) in customization.NormalAppearance)
            TempParts[placement] = partId;
        TempColors.Clear();
        foreach (var (colorPart, color) in customization.Model.GetColors())
            TempColors[colorPart] = color.TextureIndex;
    }

    public bool IsPartEquipped(string partId) => TempParts.Values.Contains(partId, StringComparer.Ordinal);

    /// <summary>Tries a part on; a replaced part leaves the cart, and a part not owned joins it.</summary>
    public void EquipPart(string pointId, string partId)
    {
        ArgumentException.ThrowIfNullOrEmpty(pointId);
        ArgumentException.ThrowIfNullOrEmpty(partId);
        if (TempParts.TryGetValue(pointId, out var replaced))
            Cart.TryRemoveFromCart(replaced);
        TempParts[pointId] = partId;
        if (!_inventory.IsPartInInventory(partId))
            Cart.AddToCart(partId);
    }

    public bool IsColorEquipped(CustomPartStaticModel.eCustomColorPart colorPart, int textureIndex) =>
        TempColors.TryGetValue(colorPart, out var index) && index == textureIndex;

    public void EquipColor(CustomPartStaticModel.eCustomColorPart colorPart, int colorIndex) => TempColors[colorPart] = colorIndex;

    public void AddToShoppingCart(string partId) => Cart.AddToCart(partId);

    public bool TryRemoveFromShoppingCart(string partId) => Cart.TryRemoveFromCart(partId);

    public int GetShoppingCartCount() => Cart.CartCount;

    public CustomPartStaticModel[] GetShoppingCartParts() => Cart.PartsInCart.Select(RequirePart).ToArray();

    /// <summary>The money price with the cloth reduction of the bonus stats.</summary>
    public double GetMoneyPriceOfPart(string partId) => _bonusSystem.GetClothPrice(RequirePart(partId).price);

    public int GetGemPriceOfPart(string partId) => RequirePart(partId).gemPrice;

    public double GetShoppingCartMoneyPrice() => Cart.PartsInCart.Sum(GetMoneyPriceOfPart);

    public int GetShoppingCartGemPrice() => Cart.PartsInCart.Sum(GetGemPriceOfPart);

    public string[] GetShoppingCartPremiumParts() => Cart.PartsInCart.Where(id => RequirePart(id).gemPrice > 0).ToArray();

    /// <summary>Ends a visit without buying: parts from the cart come off, the normal parts go back where they are missing.</summary>
    public void DiscardShoppingCart()
    {
        foreach (var placement in TempParts.Where(p => Cart.ContainsPart(p.Value)).Select(p => p.Key).ToList())
            TempParts.Remove(placement);
        if (Customization is { } customization)
        {
            foreach (var (placement, partId) in customization.NormalAppearance)
                TempParts.TryAdd(placement, partId);
        }
        Cart.Discard();
    }

    /// <summary>
    /// Pays the cart: nothing without the money; gems (when any) through the purchases controller, whose success grants
    /// the cart and then spends the money; otherwise the money at once, then the grant.
    /// </summary>
    public void BuyShoppingCart(Action? onSuccess = null, Action? onFail = null)
    {
        var money = GetShoppingCartMoneyPrice();
        var gems = GetShoppingCartGemPrice();
        if (!_currencyController.CanAffordMoneyPrice(money))
        {
            onFail?.Invoke();
            return;
        }
        if (gems > 0)
        {
            var purchase = new PurchaseData { context = PurchaseContext, elementsBought = GetShoppingCartPremiumParts(), amount = gems };
            _purchasesController.SpendGems(purchase,
                new PurchaseResponse(() =>
                {
                    OnBuyShoppingCartSuccess();
                    _currencyController.SpendMoney(money);
                }, onSuccess),
                new PurchaseResponse(null, onFail));
            return;
        }
        _currencyController.SpendMoney(money);
        OnBuyShoppingCartSuccess();
        onSuccess?.Invoke();
    }

    /// <summary>The cart's parts join the inventory, the sale is announced, the cart empties.</summary>
    public void OnBuyShoppingCartSuccess()
    {
        var bought = Cart.PartsInCart.ToArray();
        foreach (var id in bought)
            _inventory.TryAddPartToInventory(id);
        _messageBus.Notify(new ShoppingCartBoughtEvent(bought));
        Cart.Discard();
    }

    public List<CustomPartStaticModel> GetPartsInInventory(CustomPartStaticModel.eType partType) =>
        _inventory.GetPartsInInventory().Where(p => p.visibleInInventory && p.type == partType).ToList();

    /// <summary>The owned parts of the type first, then the shop's parts of the type not owned, each once.</summary>
    public List<CustomPartStaticModel> GetPartsToDisplay(CustomPartStaticModel.eType partType)
    {
        var list = GetPartsInInventory(partType);
        list.AddRange(_parts.Values.Where(p => p.visibleInShop && p.type == partType && !list.Contains(p)).ToList());
        return list;
    }

    public List<CustomColorStaticModel> GetColorsInInventory(CustomPartStaticModel.eCustomColorPart colorPart) =>
        _inventory.GetColorsInInventory().Where(c => c.visibleInInventory && c.colorPart == colorPart).ToList();

    public List<CustomColorStaticModel> GetColorsToDisplay(CustomPartStaticModel.eCustomColorPart colorPart)
    {
        var list = GetColorsInInventory(colorPart);
        list.AddRange(_colors.Values.Where(c => c.visibleInShop && c.colorPart == colorPart && !list.Contains(c)).ToList());
        return list;
    }

    private DwellaraCustomizationController RequireCustomization() =>
        Customization ?? throw new InvalidOperationException("The player's character has no look yet: the customization shop cannot start a visit.");

    private CustomPartStaticModel RequirePart(string partId) =>
        partId is not null && _parts.TryGetValue(partId, out var part)
            ? part
            : throw new ArgumentException($"\"{partId}\" is no custom part of the game data.", nameof(partId));
}
