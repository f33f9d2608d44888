using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>"/BuildingService/CreateInstantly": creates a building at once, for premium currency.</summary>
public class CallCreateInstantly : CallBuildingsBase
{
    /// <summary>Reply member: the server's message; empty until a reply sets it.</summary>
    public string message = "";

    public CallCreateInstantly()
    {
        command = "/BuildingService/CreateInstantly";
    }

    /// <summary>"templateId": text.</summary>
    [JsonIgnore]
    public string StaticId
    {
        set => AddParameter("templateId", value);
    }

    public sealed class Factory : CallCreator<CallCreateInstantly>
    {
    }
}
