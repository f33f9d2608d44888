using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>"BuildingService/Create": creates a building from a template.</summary>
public class CallCreate : CallBuildingsBase
{
    /// <summary>Reply member: the server's message; empty until a reply sets it.</summary>
    public string message = "";

    public CallCreate()
    {
        command = "BuildingService/Create";
    }

    /// <summary>"templateId": text.</summary>
    [JsonIgnore]
    public string StaticId
    {
        set => AddParameter("templateId", value);
    }

    public sealed class Factory : CallCreator<CallCreate>
    {
    }
}
