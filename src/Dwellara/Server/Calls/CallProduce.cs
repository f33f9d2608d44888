namespace Dwellara.Server.Calls;

/// <summary>"/BuildingService/Produce": starts a building's production.</summary>
public class CallProduce : CallBuildingsBase
{
    /// <summary>Reply member: the server's message; empty until a reply sets it.</summary>
    public string message = "";

    public CallProduce()
    {
        command = "/BuildingService/Produce";
    }

    public sealed class Factory : CallCreator<CallProduce>
    {
    }
}
