using System;
using System.Collections.Generic;
using Dwellara.Data.Models;
using Dwellara.Data.Registries;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;
using Dwellara.Template.Sales;
using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>"IncrementalSales/Purchase": buys the next tier of an incremental sale.</summary>
public class CallPurchaseIncrementalSale : SessionCall
{
    private UserModel? _player;
    private IGameDynamicModel? _dynamicData;
    private IWarehouse<IIncrementalSale>? _incrementalSales;

    /// <summary>Reply member: true when no incremental sale is left for the player.</summary>
    public bool noIncrementalSales;

    /// <summary>Reply member: the characters the purchase created.</summary>
    public Dictionary<string, string> characters_created = new();

    /// <summary>Reply member: the items the purchase created.</summary>
    public Dictionary<string, string> items_created = new();

    /// <summary>The live user record; a reply's "player" is merged into it in place.</summary>
    public UserModel player => _player ?? throw NotInjected();

    /// <summary>The player's live state; a reply's "dynamicData" is merged into it in place.</summary>
    public IGameDynamicModel dynamicData => _dynamicData ?? throw NotInjected();

    public CallPurchaseIncrementalSale() : base("IncrementalSales/Purchase")
    {
    }

    [Inject]
    private void OnInject(UserModel player, IGameDynamicModel dynamicData, IWarehouse<IIncrementalSale> incrementalSales)
    {
        _player = player;
        _dynamicData = dynamicData;
        _incrementalSales = incrementalSales;
    }

    /// <summary>"incrementalSaleId": text.</summary>
    [JsonIgnore]
    public string incrementalSaleId
    {
        set => AddParameter("incrementalSaleId", value);
    }

    /// <summary>
    /// On success with <see cref="noIncrementalSales"/>, drops the player's incremental sales and empties their
    /// registry; then completes as the base does.
    /// </summary>
    public override void OnTerminatedOk()
    {
        if (noIncrementalSales)
            IncrementalSalesReset.Apply(dynamicData, _incrementalSales ?? throw NotInjected());
        base.OnTerminatedOk();
    }

    public sealed class Factory : CallCreator<CallPurchaseIncrementalSale>
    {
    }
}
