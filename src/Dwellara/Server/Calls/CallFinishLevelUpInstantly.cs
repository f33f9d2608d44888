namespace Dwellara.Server.Calls;

/// <summary>"/BuildingService/FinishLevelUpInstantly": finishes a running upgrade at once, for premium currency.</summary>
public class CallFinishLevelUpInstantly : CallBuildingsBase
{
    /// <summary>Reply member: the server's message; empty until a reply sets it.</summary>
    public string message = "";

    public CallFinishLevelUpInstantly()
    {
        command = "/BuildingService/FinishLevelUpInstantly";
    }

    public sealed class Factory : CallCreator<CallFinishLevelUpInstantly>
    {
    }
}
