namespace Dwellara.Server.Calls;

/// <summary>"/BuildingService/Collect": collects what a building produced.</summary>
public class CallCollect : CallBuildingsBase
{
    /// <summary>Reply member: the amount collected.</summary>
    public int productionValue;

    /// <summary>Reply member: the server's message; empty until a reply sets it.</summary>
    public string message = "";

    public CallCollect()
    {
        command = "/BuildingService/Collect";
    }

    public sealed class Factory : CallCreator<CallCollect>
    {
    }
}
