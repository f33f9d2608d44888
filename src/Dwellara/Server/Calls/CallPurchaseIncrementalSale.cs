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
public class CallPurchaseIncrementalSale : CallBase
{
    private UserModel? _player;
    private IGameDynamicModel? _dynamicData;
    private IWarehouse<IIncrementalSale>? _incrementalSales;
    private CoreServerSettings? _serverSettings;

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

    [JsonIgnore]
    public CoreServerSettings serverSettings => _serverSettings ?? throw NotInjected();

    [Inject]
    private void OnInject(CoreServerSettings serverSettings, UserModel player, IGameDynamicModel dynamicData, IWarehouse<IIncrementalSale> incrementalSales)
    {
        _serverSettings = serverSettings ?? throw new ArgumentNullException(nameof(serverSettings));
        _player = player ?? throw new ArgumentNullException(nameof(player));
        _dynamicData = dynamicData ?? throw new ArgumentNullException(nameof(dynamicData));
        _incrementalSales = incrementalSales ?? throw new ArgumentNullException(nameof(incrementalSales));
        command = "IncrementalSales/Purchase";
        AddSession(serverSettings);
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
