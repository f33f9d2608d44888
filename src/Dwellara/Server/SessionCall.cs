using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server;

/// <summary>A call of a session-bound command: its command, the server settings, and the session as its first parameter.</summary>
public abstract class SessionCall : CallBase
{
    private readonly string _sessionCommand;
    private CoreServerSettings? _serverSettings;

    protected SessionCall(string command) => _sessionCommand = command;

    [JsonIgnore]
    public CoreServerSettings serverSettings => _serverSettings ?? throw NotInjected();

    [Inject]
    private void InjectSession(CoreServerSettings serverSettings)
    {
        _serverSettings = serverSettings;
        command = _sessionCommand;
        AddSession(serverSettings);
    }
}
