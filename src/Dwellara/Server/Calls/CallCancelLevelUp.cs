namespace Dwellara.Server.Calls;

/// <summary>"/BuildingService/CancelLevelUp": cancels a building's running upgrade.</summary>
public class CallCancelLevelUp : CallBuildingsBase
{
    /// <summary>Reply member: the server's message; empty until a reply sets it.</summary>
    public string message = "";

    public CallCancelLevelUp()
    {
        command = "/BuildingService/CancelLevelUp";
    }

    public sealed class Factory : CallCreator<CallCancelLevelUp>
    {
    }
}
