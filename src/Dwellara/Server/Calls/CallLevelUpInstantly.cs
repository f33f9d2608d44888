namespace Dwellara.Server.Calls;

/// <summary>"/BuildingService/LevelUpInstantly": upgrades a building at once, for premium currency.</summary>
public class CallLevelUpInstantly : CallBuildingsBase
{
    /// <summary>Reply member: the server's message; empty until a reply sets it.</summary>
    public string message = "";

    public CallLevelUpInstantly()
    {
        command = "/BuildingService/LevelUpInstantly";
    }

    public sealed class Factory : CallCreator<CallLevelUpInstantly>
    {
    }
}
