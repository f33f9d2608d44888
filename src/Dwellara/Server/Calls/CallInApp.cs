using System;
using Dwellara.Data.Models;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>"Buy/InApp": delivers a completed store purchase; the reply may carry prizes and the server's transaction id.</summary>
public class CallInApp : CallBase
{
    private UserModel? _player;
    private IGameDynamicModel? _dynamicData;
    private CoreServerSettings? _serverSettings;

    /// <summary>Reply member: the prizes granted.</summary>
    public GachaPrizesModel[] prizes = Array.Empty<GachaPrizesModel>();

    /// <summary>Reply member: the server's transaction id, checked with "Buy/Test".</summary>
    public string tid = "";

    /// <summary>The live user record; a reply's "player" is merged into it in place.</summary>
    public UserModel player => _player ?? throw NotInjected();

    /// <summary>The player's live state; a reply's "dynamicData" is merged into it in place.</summary>
    public IGameDynamicModel dynamicData => _dynamicData ?? throw NotInjected();

    [JsonIgnore]
    public CoreServerSettings serverSettings => _serverSettings ?? throw NotInjected();

    /// <summary>Sets the command and adds "session"; the sale purchase call extends it.</summary>
    [Inject]
    protected virtual void OnInject(CoreServerSettings serverSettings, UserModel player, IGameDynamicModel dynamicData)
    {
        _serverSettings = serverSettings ?? throw new ArgumentNullException(nameof(serverSettings));
        _player = player ?? throw new ArgumentNullException(nameof(player));
        _dynamicData = dynamicData ?? throw new ArgumentNullException(nameof(dynamicData));
        command = "Buy/InApp";
        AddSession(serverSettings);
    }

    /// <summary>"inApp": text.</summary>
    [JsonIgnore]
    public string inApp
    {
        set => AddParameter("inApp", value);
    }

    /// <summary>"receipt": text.</summary>
    [JsonIgnore]
    public string receipt
    {
        set => AddParameter("receipt", value);
    }

    /// <summary>"key": text.</summary>
    [JsonIgnore]
    public string key
    {
        set => AddParameter("key", value);
    }

    /// <summary>"quantityStrign": text.</summary>
    [JsonIgnore]
    public string QuantityStrign
    {
        set => AddParameter("quantityStrign", value);
    }

    /// <summary>"quantity": text.</summary>
    [JsonIgnore]
    public string Quantity
    {
        set => AddParameter("quantity", value);
    }

    /// <summary>"currencyCode": text.</summary>
    [JsonIgnore]
    public string CurrencyCode
    {
        set => AddParameter("currencyCode", value);
    }

    /// <summary>"packName": text.</summary>
    [JsonIgnore]
    public string PackName
    {
        set => AddParameter("packName", value);
    }

    /// <summary>"idfa": text.</summary>
    [JsonIgnore]
    public string Idfa
    {
        set => AddParameter("idfa", value);
    }

    /// <summary>"price": float.</summary>
    [JsonIgnore]
    public float Price
    {
        set => AddParameter("price", value);
    }

    public sealed class Factory : CallCreator<CallInApp>
    {
    }
}
