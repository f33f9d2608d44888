using System;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;
using Dwellara.Server;
using Newtonsoft.Json;

namespace Dwellara.Game.Video;

/// <summary>"/User/ClaimVideoPrize": the server grants the video gem prize of the player's current step.</summary>
public class CallClaimVideoPrize : CallBase
{
    private UserModel? _player;
    private CoreServerSettings? _serverSettings;

    /// <summary>Reply member: the gems the server granted.</summary>
    public int gems;

    /// <summary>The live user record; a reply's "player" is merged into it in place.</summary>
    public UserModel player => _player ?? throw NotInjected();

    [JsonIgnore]
    public CoreServerSettings serverSettings => _serverSettings ?? throw NotInjected();

    [Inject]
    private void OnInject(CoreServerSettings serverSettings, UserModel player)
    {
        _serverSettings = serverSettings ?? throw new ArgumentNullException(nameof(serverSettings));
        _player = player ?? throw new ArgumentNullException(nameof(player));
        command = "/User/ClaimVideoPrize";
        AddSession(serverSettings);
    }

    public sealed class Factory : CallCreator<CallClaimVideoPrize>
    {
    }
}
