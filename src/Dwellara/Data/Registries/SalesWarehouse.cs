/*
 * Ties each sale to the store purchase it names, taking the purchase from the static game data
 * rather than from another registry.
 */
using System;
using Dwellara.Data.Models;
using Dwellara.Engine.Logging;
using Dwellara.Template.Sales;

namespace Dwellara.Data.Registries;

/// <summary>The sales by id; a sale's store purchase is found in the game data.</summary>
public class SalesWarehouse : DataWarehouse<ISale>
{
    public SalesWarehouse(IGameStaticModel gameStaticModel, ILog log)
        : base(log)
    {
        _gameStaticModel = gameStaticModel ?? throw new ArgumentNullException(nameof(gameStaticModel));
    }

    protected IGameStaticModel _gameStaticModel { get; }

    public override bool ResolveReferences(ISale model)
    {
        var id = model.InAppId;
        // A sale without a purchase id needs no link, so it counts as resolved.
        if (string.IsNullOrEmpty(id))
            return true;
        var inApp = _gameStaticModel.GetInApp(id);
        // An unknown id leaves InApp untouched and reports the sale as unresolved.
        if (inApp is null)
            return false;
        model.InApp = inApp;
        return true;
    }
}
