using System;
using Dwellara.Data.Models;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.User;

/// <summary>"User/ResolveAttribution": tells the server the install's attribution id.</summary>
public class CallResolveAttribution : CallBase
{
    private UserModel? _player;
    private IGameDynamicModel? _dynamicData;

    /// <summary>The live user record; a reply's "player" is merged into it in place.</summary>
    public UserModel player => _player ?? throw NotInjected();

    /// <summary>The player's live state; a reply's "dynamicData" is merged into it in place.</summary>
    public IGameDynamicModel dynamicData => _dynamicData ?? throw NotInjected();

    [Inject]
    private void OnInject(CoreServerSettings serverSettings, UserModel player, IGameDynamicModel dynamicData)
    {
        ArgumentNullException.ThrowIfNull(serverSettings);
        _player = player ?? throw new ArgumentNullException(nameof(player));
        _dynamicData = dynamicData ?? throw new ArgumentNullException(nameof(dynamicData));
        command = "User/ResolveAttribution";
        AddSession(serverSettings);
    }

    /// <summary>"appsflyer_id": text, set once per call.</summary>
    [JsonIgnore]
    public string appsflyer_id
    {
        set => AddParameterOnce("appsflyer_id", value);
    }

    /// <summary>"resolve_test_ab": integer, set once per call.</summary>
    [JsonIgnore]
    public int resolve_test_ab
    {
        set => AddParameterOnce("resolve_test_ab", value);
    }

    public sealed class Factory : CallCreator<CallResolveAttribution>
    {
    }
}
