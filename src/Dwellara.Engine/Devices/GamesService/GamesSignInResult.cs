namespace Dwellara.Engine.Devices.GamesService;

/// <summary>The answer to one sign-in: its status, the signed-in account id on success, and the service's message.</summary>
public sealed record GamesSignInResult(GamesSignInStatus Status, string? UserId, string Message)
{
    public bool Succeeded => Status == GamesSignInStatus.Success;
}
