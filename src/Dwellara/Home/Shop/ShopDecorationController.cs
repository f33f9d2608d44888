using System;
using Dwellara.Game.Economy;
using Dwellara.Home.Decorations;

namespace Dwellara.Home.Shop;

/// <summary>One stocked decoration's prices: its set's career area pays the special price, and the bonus reduces the money price.</summary>
public sealed class ShopDecorationController
{
    private readonly BonusSystem _bonusSystem;
    private readonly DecorationSystem _decorationSystem;
    private readonly Func<string?> _currentAreaId;

    private readonly IShopDecorationView? _view;

    /// <param name="view">The copy on its stand; without one (no street) the entry has prices only.</param>
    public ShopDecorationController(ShopDecorationDynamicModel model, BonusSystem bonusSystem, DecorationSystem decorationSystem, Func<string?> currentAreaId,
        IShopDecorationView? view = null)
    {
        _view = view;
        Model = model ?? throw new ArgumentNullException(nameof(model));
        _bonusSystem = bonusSystem ?? throw new ArgumentNullException(nameof(bonusSystem));
        _decorationSystem = decorationSystem ?? throw new ArgumentNullException(nameof(decorationSystem));
        _currentAreaId = currentAreaId ?? throw new ArgumentNullException(nameof(currentAreaId));
    }

    public ShopDecorationDynamicModel Model { get; }

    public IShopDecorationView? View => _view;

    public void Initialize()
    {
        _view?.Initialize(Model);
        ShowVisuals();
    }

    public void ShowVisuals() => _view?.ShowVisuals();

    public void HideVisuals() => _view?.HideVisuals();

    public void Dispose() => _view?.Dispose();

    public Dwellara.Engine.Objects.GameObject? GetVisualObject() => _view?.GetVisualObject();

    public void SetInShopPoint(Dwellara.Engine.Objects.Transform? point) => _view?.SetInShopPoint(point);

    public Dwellara.Engine.Physics.BoxCollider? GetCollider() => _view?.GetCollider();

    public Dwellara.Home.RoomEditor.eFurniturePlacement GetFurniturePlacement() =>
        _view?.GetFurniturePlacement() ?? Dwellara.Home.RoomEditor.eFurniturePlacement.FLOOR;

    public void SetAsSoldOut() => Model.soldOut = true;

    public bool IsSoldOut() => Model.soldOut;

    /// <summary>Whether the decoration's set belongs to the career area (a missing set does not).</summary>
    public bool IsFromCharacterArea() =>
        _decorationSystem.TryGetSet(Model.SetId, out var set) && set.AreaId is { } area && area == _currentAreaId();

    public double GetMoneyPrice() => _bonusSystem.GetDecorationPrice(IsFromCharacterArea() ? Model.SpecialPrice : Model.Price);

    public int GetPremiumPrice() => Model.GemPrice;
}
