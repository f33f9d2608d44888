namespace Dwellara.Services.Attribution;

/// <summary>
/// Asks the server to resolve the install's attribution ("User/ResolveAttribution" with the session). The reply's
/// "player" and "dynamicData" are merged into the shared user record and player state; nobody is called back.
/// </summary>
public interface IAttributionRequestSender
{
    void Send(string appsFlyerId, int resolveTestAB);
}
