namespace Dwellara.Server.Calls;

/// <summary>"/BuildingService/FinishLevelUp": finishes a building's upgrade that has run its time.</summary>
public class CallFinishLevelUp : CallBuildingsBase
{
    /// <summary>Reply member: the server's message; empty until a reply sets it.</summary>
    public string message = "";

    public CallFinishLevelUp()
    {
        command = "/BuildingService/FinishLevelUp";
    }

    public sealed class Factory : CallCreator<CallFinishLevelUp>
    {
    }
}
