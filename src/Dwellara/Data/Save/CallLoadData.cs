using System;
using Dwellara.Engine.Injection;
using Dwellara.Server;
using Newtonsoft.Json;

namespace Dwellara.Data.Save;

/// <summary>"/Save/LoadData": reads back the save document the server holds for the session's account.</summary>
public class CallLoadData : SessionCall
{
    /// <summary>Reply member: the stored document text.</summary>
    public string? body = "";

    public CallLoadData() : base("/Save/LoadData")
    {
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
