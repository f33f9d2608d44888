using System;
using Dwellara.Engine.Injection;
using Dwellara.Server;
using Newtonsoft.Json;

namespace Dwellara.Data.Save;

/// <summary>"/Save/SaveData": stores the save document on the server under the session's account.</summary>
public class CallSaveData : SessionCall
{
    public CallSaveData() : base("/Save/SaveData")
    {
    }

    /// <summary>"data_time": server time in whole seconds, as decimal text.</summary>
    [JsonIgnore]
    public int dataTime
    {
        set => AddParameter("data_time", IntegerText(value));
    }

    /// <summary>"data_name": the document's name.</summary>
    [JsonIgnore]
    public string dataName
    {
        set => AddParameter("data_name", value);
    }

    /// <summary>"body": the document text, sent as given.</summary>
    [JsonIgnore]
    public string body
    {
        set => AddParameter("body", value);
    }

    public sealed class Factory : CallCreator<CallSaveData>
    {
    }
}
