using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Dwellara.Data.Models;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Objects;
using Dwellara.Kernel.Utils;
using Dwellara.Services.InApp;
using Dwellara.UI.Frame;

namespace Dwellara.Screens.Shop;

/// <summary>
/// The gems page: the game data's gem packs (category 0, in its order) paired with the pack widgets, as many as both
/// have. A pack is bought in the store; once delivered, the gems already credited fly into the counter.
/// </summary>
public sealed class ShopGemsContent : Behaviour
{
    public const int GemsCategory = 0;
    public const string Context = "SHOP";
    public const float GemsFlightDelay = 0.3f;

    public ShopPurchaseWidget[] _gemPacks = Array.Empty<ShopPurchaseWidget>();
    public IShopStore? _store;
    public DwellaraUISystem? _uiSystem;
    public ICultureProvider? _cultures;

    private readonly List<InAppStaticModel> _inApps = new();
    private bool _initialized;

    /// <summary>The packs on offer, in the widgets' order.</summary>
    public IReadOnlyList<InAppStaticModel> InApps => _inApps;

    public void Initialize()
    {
        if (_initialized)
            return;
        _initialized = true;
        if (_store is not null)
            foreach (var inApp in _store.InApps)
                if (inApp.category_id == GemsCategory)
                    _inApps.Add(inApp);
        for (var i = 0; i < Math.Min(_gemPacks.Length, _inApps.Count); i++)
        {
            var widget = _gemPacks[i];
            var inApp = _inApps[i];
            Rename(widget.transform, PackName(inApp.id ?? i.ToString(CultureInfo.InvariantCulture)));
            widget.Init(() => Buy(widget, inApp));
        }
        RefreshPacks();
    }

    /// <summary>A pack is named by its in-app id, and its parts after it ("ShopPopup.Pack.gems_small.Buy").</summary>
    private static void Rename(Transform root, string name)
    {
        var old = root.name;
        foreach (var part in root.GetComponentsInChildren<Transform>(includeInactive: true))
            if (part.name.StartsWith(old, StringComparison.Ordinal))
                part.name = name + part.name[old.Length..];
    }

    public static string PackName(string inAppId) => ShopPopup.ObjectName + ".Pack." + inAppId;

    public void PreShow() => RefreshPacks();

    public void RefreshPacks()
    {
        var products = _store?.Products;
        for (var i = 0; i < Math.Min(_gemPacks.Length, _inApps.Count); i++)
        {
            var inApp = _inApps[i];
            _gemPacks[i].Refresh(inApp.GetResourceAmount(0).ToDotSeparated("N0", _cultures ?? CultureProvider.EnUs),
                GetPriceText(inApp, products), inApp.featured, null);
        }
    }

    /// <summary>
    /// The store's price while the store lists the product with a price; the pseudo price and "$" when it lists it at
    /// 0 or does not list it; "-" when it does not and there is no pseudo price either.
    /// </summary>
    public static string GetPriceText(InAppStaticModel inApp, IReadOnlyDictionary<string, NativeInApp>? products)
    {
        ArgumentNullException.ThrowIfNull(inApp);
        var pseudo = inApp.pseudoprice.ToString(CultureInfo.InvariantCulture) + "$";
        if (products is not null && inApp.sku is { } sku && products.TryGetValue(sku, out var product))
            return product.priceValue != 0f ? product.price : pseudo;
        return inApp.pseudoprice == 0 ? "-" : pseudo;
    }

    private void Buy(ShopPurchaseWidget? widget, InAppStaticModel? inApp)
    {
        if (widget is null || inApp?.id is null || _store is null)
            return;
        var amount = inApp.GetResourceAmount(0);
        _store.PurchaseInApp(inApp.id, Context, () =>
        {
            if (_uiSystem?.Effects is { } effects)
            {
                effects.ShowGemsExplosion();
                effects.AddGemsAnimated(amount, Vector2.Zero, GemsFlightDelay);
            }
            RefreshPacks();
        });
    }
}
