namespace Dwellara.Server.Calls;

/// <summary>"/BuildingService/LevelUp": starts a building's upgrade.</summary>
public class CallLevelUp : CallBuildingsBase
{
    /// <summary>Reply member: the server's message; empty until a reply sets it.</summary>
    public string message = "";

    public CallLevelUp()
    {
        command = "/BuildingService/LevelUp";
    }

    public sealed class Factory : CallCreator<CallLevelUp>
    {
    }
}
