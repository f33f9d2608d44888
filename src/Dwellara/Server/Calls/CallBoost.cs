namespace Dwellara.Server.Calls;

/// <summary>"/BuildingService/Boost": boosts a building's production, for premium currency.</summary>
public class CallBoost : CallBuildingsBase
{
    /// <summary>Reply member: the server's message; empty until a reply sets it.</summary>
    public string message = "";

    public CallBoost()
    {
        command = "/BuildingService/Boost";
    }

    public sealed class Factory : CallCreator<CallBoost>
    {
    }
}
