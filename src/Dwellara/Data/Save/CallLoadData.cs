using System;
using Dwellara.Engine.Injection;
using Dwellara.Server;
using Newtonsoft.Json;

namespace Dwellara.Data.Save;

/// <summary>"/Save/LoadData": reads back the save document the server holds for the session's account.</summary>
public class CallLoadData : CallBase
{
    private CoreServerSettings? _serverSettings;

    /// <summary>Reply member: the stored document text.</summary>
    public string? body = "";

    [JsonIgnore]
    public CoreServerSettings serverSettings => _serverSettings ?? throw NotInjected();

    [Inject]
    private void OnInject(CoreServerSettings serverSettings)
    {
        _serverSettings = serverSettings ?? throw new ArgumentNullException(nameof(serverSettings));
        command = "/Save/LoadData";
        AddSession(serverSettings);
    }

    /// <summary>"data_name": the document's name.</summary>
    [JsonIgnore]
    public string dataName
    {
        set => AddParameter("data_name", value);
    }

    public sealed class Factory : CallCreator<CallLoadData>
    {
    }
}
