using System;
using Dwellara.Data.Models;
using Dwellara.Data.Registries;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;
using Dwellara.Template.Sales;
using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>"IncrementalSales/Refresh": refreshes the player's incremental sales.</summary>
public class CallRefreshIncrementalSales : SessionCall
{
    private UserModel? _player;
    private IGameDynamicModel? _dynamicData;
    private IWarehouse<IIncrementalSale>? _incrementalSales;

    /// <summary>Reply member: true when no incremental sale is left for the player.</summary>
    public bool noIncrementalSales;

    /// <summary>The live user record; a reply's "player" is merged into it in place.</summary>
    public UserModel player => _player ?? throw NotInjected();

    /// <summary>The player's live state; a reply's "dynamicData" is merged into it in place.</summary>
    public IGameDynamicModel dynamicData => _dynamicData ?? throw NotInjected();

    public CallRefreshIncrementalSales() : base("IncrementalSales/Refresh")
    {
    }

    [Inject]
    private void OnInject(UserModel player, IGameDynamicModel dynamicData, IWarehouse<IIncrementalSale> incrementalSales)
    {
        _player = player;
        _dynamicData = dynamicData;
        _incrementalSales = incrementalSales;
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

    public sealed class Factory : CallCreator<CallRefreshIncrementalSales>
    {
    }
}
