using System;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>"Friends/Invite": invites a player to be a friend.</summary>
public class CallInvite : CallBase
{
    private CoreServerSettings? _serverSettings;

    [JsonIgnore]
    public CoreServerSettings serverSettings => _serverSettings ?? throw NotInjected();

    [Inject]
    private void OnInject(CoreServerSettings serverSettings)
    {
        _serverSettings = serverSettings ?? throw new ArgumentNullException(nameof(serverSettings));
        command = "Friends/Invite";
        AddSession(serverSettings);
    }

    /// <summary>"nick": text, set once per call.</summary>
    [JsonIgnore]
    public string FullNick
    {
        set => AddParameterOnce("nick", value);
    }

    public sealed class Factory : CallCreator<CallInvite>
    {
    }
}
