using System;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;
using Dwellara.Server;
using Newtonsoft.Json;

namespace Dwellara.Game.Purchases;

/// <summary>"/User/UsePremium": the server takes <see cref="amount"/> gems from the player's balance.</summary>
public class CallUsePremium : CallBase
{
    private UserModel? _player;
    private CoreServerSettings? _serverSettings;

    /// <summary>The live user record; a reply's "player" is merged into it in place.</summary>
    public UserModel player => _player ?? throw NotInjected();

    [JsonIgnore]
    public CoreServerSettings serverSettings => _serverSettings ?? throw NotInjected();

    [Inject]
    private void OnInject(CoreServerSettings serverSettings, UserModel player)
    {
        _serverSettings = serverSettings ?? throw new ArgumentNullException(nameof(serverSettings));
        _player = player ?? throw new ArgumentNullException(nameof(player));
        command = "/User/UsePremium";
        AddSession(serverSettings);
    }

    /// <summary>"amount": integer, the gems to spend.</summary>
    [JsonIgnore]
    public int amount
    {
        set => AddParameter("amount", value);
    }

    public sealed class Factory : CallCreator<CallUsePremium>
    {
    }
}
