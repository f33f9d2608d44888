using System;
using System.Collections.Generic;
using Dwellara.Data.Models;
using Dwellara.Game.Purchases;
using Dwellara.Services.InApp;

namespace Dwellara.Screens.Shop;

/// <summary>What the gems page asks of the game: the in-app definitions, the store's products and the store purchase.</summary>
public interface IShopStore
{
    /// <summary>Every in-app definition, in the game data's order.</summary>
    IReadOnlyList<InAppStaticModel> InApps { get; }

    /// <summary>The store's products by store product id.</summary>
    IReadOnlyDictionary<string, NativeInApp> Products { get; }

    /// <summary>Buys a store product; <paramref name="onBought"/> runs once the server has delivered it.</summary>
    void PurchaseInApp(string inAppId, string context, Action onBought);
}

/// <summary>The game data, the store and the purchases controller behind the gems page.</summary>
public sealed class GameShopStore : IShopStore
{
    private static readonly IReadOnlyDictionary<string, NativeInApp> NoProducts = new Dictionary<string, NativeInApp>();
    private readonly IGameStaticModel? _gameStaticModel;
    private readonly INativeInAppSystem? _nativeInAppSystem;
    private readonly PurchasesController? _purchases;
    private List<InAppStaticModel>? _inApps;

    /// <summary>Without a store (a platform that has none) the packs show their pseudo prices and buying them does nothing.</summary>
    public GameShopStore(IGameStaticModel? gameStaticModel = null, INativeInAppSystem? nativeInAppSystem = null, PurchasesController? purchases = null)
    {
        _gameStaticModel = gameStaticModel;
        _nativeInAppSystem = nativeInAppSystem;
        _purchases = purchases;
    }

    public IReadOnlyList<InAppStaticModel> InApps
    {
        get
        {
            if (_inApps is null)
            {
                _inApps = new List<InAppStaticModel>();
                if (_gameStaticModel is not null)
                    foreach (var id in _gameStaticModel.InApps)
                        if (_gameStaticModel.GetInApp(id) is { } row)
                            _inApps.Add(row);
            }
            return _inApps;
        }
    }

    public IReadOnlyDictionary<string, NativeInApp> Products => _nativeInAppSystem?.nativeInApps ?? NoProducts;

    public void PurchaseInApp(string inAppId, string context, Action onBought)
    {
        if (_purchases is null)
        {
            Dwellara.Kernel.Utils.Debug.LogWarning("#InApp# Purchases are unavailable: " + inAppId + " was not bought.");
            return;
        }
        _purchases.PurchaseInApp(new InAppData { id = inAppId, context = context }, new PurchaseResponse(onBought, null),
            new PurchaseResponse(), new PurchaseResponse());
    }
}
