/*
 * Holds the shop's state while the game runs, as wrappers that pair a static data row with the
 * values that change. ShopSystem builds a ShopDynamicModel from the shop's row, loads the saved
 * state into it, and replaces its stocks at each restock. A ShopDecorationDynamicModel is made for
 * a stocked entry from the same sold flag, so a sale has to be written to both.
 */
using System;
using System.Collections.Generic;
using Dwellara.Game.GameData;
using Dwellara.Game.Save;

namespace Dwellara.Home.Shop;

/// <summary>The shop's state: its row, the last restock's server time and the two stocks with their sold flags, in stand order.</summary>
public sealed class ShopDynamicModel
{
    public ShopDynamicModel(ShopStaticModel staticModel)
    {
        this.staticModel = staticModel ?? throw new ArgumentNullException(nameof(staticModel));
    }

    public readonly ShopStaticModel staticModel;
    /// <summary>
    /// Server time of the last restock. The next is due once Duration has passed: with 1000 here
    /// and a duration of 3600, the time left reaches 0 at 4600.
    /// </summary>
    public int populationTimestamp;
    /// <summary>
    /// Maps decoration id to its sold flag. ShopSystem hands out stands in enumeration order, so
    /// rebuilding this in another order moves the copies.
    /// </summary>
    public Dictionary<string, bool> decoration = new(StringComparer.Ordinal);
    public Dictionary<string, bool> premiumDecoration = new(StringComparer.Ordinal);

    public string StaticId => staticModel.id ?? string.Empty;
    public int Size => staticModel.size;
    public int PremiumSize => staticModel.premiumSize;
    public int Duration => staticModel.duration;
    public string? ShopPrefab => staticModel.shopPrefab;
    public IReadOnlyList<string> FirstDecorations => (IReadOnlyList<string>?)staticModel.firstDecorations ?? Array.Empty<string>();

    public void Load(ShopPersistentModel saved)
    {
        ArgumentNullException.ThrowIfNull(saved);
        populationTimestamp = saved.populationTimestamp;
        // Copied so that sales do not write into the loaded save; a null stock loads as empty.
        decoration = new Dictionary<string, bool>(saved.decoration ?? new Dictionary<string, bool>(), StringComparer.Ordinal);
        premiumDecoration = new Dictionary<string, bool>(saved.premiumDecoration ?? new Dictionary<string, bool>(), StringComparer.Ordinal);
    }

    /// <summary>
    /// Hands over the live dictionaries, not copies, so a sale made afterwards also shows in the
    /// returned object until a restock replaces them.
    /// </summary>
    public ShopPersistentModel Save() => new()
    {
        staticId = StaticId,
        populationTimestamp = populationTimestamp,
        decoration = decoration,
        premiumDecoration = premiumDecoration,
    };
}

/// <summary>One stocked decoration: its row, whether it is sold, and whether it stands in the premium row.</summary>
public sealed class ShopDecorationDynamicModel
{
    public ShopDecorationDynamicModel(DecorationStaticModel staticModel, bool soldOut, bool premium)
    {
        this.staticModel = staticModel ?? throw new ArgumentNullException(nameof(staticModel));
        this.soldOut = soldOut;
        this.premium = premium;
    }

    public readonly DecorationStaticModel staticModel;
    /// <summary>
    /// ShopSystem.SetDecorationSold sets this together with the flag in the shop model; setting
    /// only this one would be lost when the entries are rebuilt.
    /// </summary>
    public bool soldOut;
    public readonly bool premium;

    public DecorationStaticModel StaticModel => staticModel;
    public string StaticId => staticModel.id ?? string.Empty;
    public double Price => staticModel.price;
    public double SpecialPrice => staticModel.specialPrice;
    public int GemPrice => staticModel.gemPrice;
    public string? PrefabPath => staticModel.prefabPath;
    public string? SetId => staticModel.set;
    public DecorationStaticModel.eDecorationType DecorationType => staticModel.decorationType;
    public string GetPrefabPath() => "Dwellara/Gameplay/Deco/" + staticModel.prefabPath;
}
