using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Characters.Customization;
using Dwellara.Data.Currency;
using Dwellara.Engine.Randomness;
using Dwellara.Game.Ads;
using Dwellara.Game.GameData;
using Dwellara.Game.Save;
using Dwellara.Screens.Offers;
using Dwellara.UI.Framework;

namespace Dwellara.Screens.Customization;

/// <summary>
/// The customization screens' facade over the look being tried on, the cart, the inventory, prices, the unlocking
/// video and the preview. The player's character changes only when a menu is left or the cart is bought.
/// </summary>
public sealed class CustomizationUIAdapter
{
    public const string VideoPlacement = DwellaraVideoAdSystem.PlacementParts;
    public const string ZoomInSound = "ui_zoom_in";
    public const string ZoomOutSound = "ui_zoom_out";

    /// <summary>The part types a random look picks from, and the colour parts it recolours.</summary>
    public static readonly CustomPartStaticModel.eType[] RandomPartTypes =
        { CustomPartStaticModel.eType.FACE_MARK, CustomPartStaticModel.eType.EYES, CustomPartStaticModel.eType.HAIR };

    public static readonly CustomPartStaticModel.eCustomColorPart[] ColorParts =
        { CustomPartStaticModel.eCustomColorPart.SKIN, CustomPartStaticModel.eCustomColorPart.EYES, CustomPartStaticModel.eCustomColorPart.HAIR };

    private readonly CustomizationShopSystem _shop;
    private readonly CustomizationInventorySystem _inventory;
    private readonly ICurrencyController _currency;
    private readonly DwellaraGameStaticModel _gameData;
    private readonly IOfferVideos? _videos;
    private readonly SlotSystem? _slots;
    private readonly ISoundService? _sounds;
    private readonly IRandom? _random;

    public CustomizationUIAdapter(CustomizationShopSystem shop, CustomizationInventorySystem inventory, ICurrencyController currency,
        DwellaraGameStaticModel gameData, IOfferVideos? videos = null, SlotSystem? slots = null, ISoundService? sounds = null,
        IRandom? random = null, CustomizationRenderController? render = null)
    {
        _shop = shop ?? throw new ArgumentNullException(nameof(shop));
        _inventory = inventory ?? throw new ArgumentNullException(nameof(inventory));
        _currency = currency ?? throw new ArgumentNullException(nameof(currency));
        _gameData = gameData ?? throw new ArgumentNullException(nameof(gameData));
        _videos = videos;
        _slots = slots;
        _sounds = sounds;
        _random = random;
        Render = render;
    }

    /// <summary>The preview; the scene sets it when the menus are built.</summary>
    public CustomizationRenderController? Render { get; set; }

    /// <summary>The look controller of the player's character; none before the character is made.</summary>
    public DwellaraCustomizationController? Customization => _shop.Customization;

    public void OnEnterCustomizationMenu()
    {
        _shop.SetTemporalData();
        if (Render?.ResetController() is { } preview)
            DressCharacter(preview);
    }

    /// <summary>Drops the cart; with <paramref name="dressCharacter"/> the character wears the owned look chosen.</summary>
    public void OnExitCustomizationMenu(bool dressCharacter)
    {
        _shop.DiscardShoppingCart();
        if (dressCharacter && Customization is { } character)
            DressCharacter(character);
        Render?.Dispose();
    }

    /// <summary>Every part of the look being tried on, then every colour.</summary>
    public void DressCharacter(DwellaraCustomizationController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        foreach (var partId in _shop.TempParts.Values.ToList())
            controller.SetCustomPart(partId);
        foreach (var (colorPart, index) in _shop.TempColors.ToList())
            controller.ChangeColor(colorPart, index);
    }

    public void EquipPart(string pointId, string partId)
    {
        _shop.EquipPart(pointId, partId);
        DressPreview();
    }

    public void EquipColor(CustomPartStaticModel.eCustomColorPart colorPart, int colorIndex)
    {
        _shop.EquipColor(colorPart, colorIndex);
        DressPreview();
    }

    public bool IsPartEquipped(string partId) => _shop.IsPartEquipped(partId);

    public bool IsColorEquipped(CustomPartStaticModel.eCustomColorPart colorPart, int textureIndex) => _shop.IsColorEquipped(colorPart, textureIndex);

    public bool IsPartInInventory(string partId) => _inventory.IsPartInInventory(partId);

    public bool TryAddPartToInventory(string partId) => _inventory.TryAddPartToInventory(partId);

    public double GetMoneyPriceOfPart(string partId) => _shop.GetMoneyPriceOfPart(partId);

    public bool IsPartAvailableWithCurrency(string partId) => _currency.CanAffordMoneyPrice(_shop.GetMoneyPriceOfPart(partId));

    /// <summary>A part the player neither owns nor can pay for is offered for a video, unless ads are off.</summary>
    public bool IsPartAvailableByVideoAd(string partId) =>
        !IsPartInInventory(partId) && !IsPartAvailableWithCurrency(partId) && !(_videos?.AdsDisabled ?? true);

    public void ShowVideo(Action<bool> onShown)
    {
        ArgumentNullException.ThrowIfNull(onShown);
        if (_videos is null)
        {
            onShown(false);
            return;
        }
        _videos.ShowVideo(VideoPlacement, onShown);
    }

    public List<CustomPartStaticModel> GetPartsToDisplay(CustomPartStaticModel.eType type) => _shop.GetPartsToDisplay(type);

    public List<CustomColorStaticModel> GetColorsToDisplay(CustomPartStaticModel.eCustomColorPart colorPart) => _shop.GetColorsToDisplay(colorPart);

    public IReadOnlyDictionary<string, string> GetTempParts() => _shop.TempParts;

    public CustomPartStaticModel? GetCustomPart(string id) => id is not null && _gameData.GetCustomParts().TryGetValue(id, out var part) ? part : null;

    public int GetShoppingCartCount() => _shop.GetShoppingCartCount();

    public CustomPartStaticModel[] GetShoppingCartParts() => _shop.GetShoppingCartParts();

    public double GetShoppingCartMoneyPrice() => _shop.GetShoppingCartMoneyPrice();

    public int GetShoppingCartGemPrice() => _shop.GetShoppingCartGemPrice();

    public bool CanAffordShoppingCart() =>
        _currency.CanAffordMoneyPrice(GetShoppingCartMoneyPrice()) && _currency.CanAffordPremiumPrice(GetShoppingCartGemPrice());

    public void BuyShoppingCart(Action? onSuccess, Action? onFail) => _shop.BuyShoppingCart(onSuccess, onFail);

    /// <summary>Clears the call to the customization menu of the current save slot.</summary>
    public void DisableCTA()
    {
        if (_slots?.SlotPersistentModel is { } slot)
            slot.customizationCTA = false;
    }

    /// <summary>A random owned look: one owned part of each head type, one owned colour of each colour part.</summary>
    public void DressUpRandom()
    {
        foreach (var type in RandomPartTypes)
        {
            var owned = _shop.GetPartsInInventory(type);
            if (owned.Count == 0)
                continue;
            var part = owned[Pick(owned.Count)];
            EquipPart(part.placementId ?? "", part.id ?? "");
        }
        foreach (var colorPart in ColorParts)
        {
            var owned = _shop.GetColorsInInventory(colorPart);
            if (owned.Count == 0)
                continue;
            EquipColor(colorPart, owned[Pick(owned.Count)].textureIndex);
        }
    }

    public void RotateRender(float deltaX) => Render?.Rotate(deltaX);

    public void ChangeRenderToBodyView(bool playSound)
    {
        Render?.MoveToBody();
        if (playSound)
            _sounds?.PlaySound(ZoomOutSound);
    }

    public void ChangeRenderToHeadView(bool playSound)
    {
        Render?.MoveToHead();
        if (playSound)
            _sounds?.PlaySound(ZoomInSound);
    }

    public void PlayClothesChange() => Render?.PlayChangeClothes();

    private void DressPreview()
    {
        if (Render?.Controller is { } preview)
            DressCharacter(preview);
    }

    private int Pick(int count) => _random?.Range(0, count) ?? 0;
}
