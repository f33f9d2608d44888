namespace Dwellara.Server.Calls;

/// <summary>"/BuildingService/CreateMainBuilding": creates the main building.</summary>
public class CallCreateMainBuilding : CallBuildingsBase
{
    /// <summary>Reply member: the server's message; empty until a reply sets it.</summary>
    public string message = "";

    public CallCreateMainBuilding()
    {
        command = "/BuildingService/CreateMainBuilding";
    }

    public sealed class Factory : CallCreator<CallCreateMainBuilding>
    {
    }
}
