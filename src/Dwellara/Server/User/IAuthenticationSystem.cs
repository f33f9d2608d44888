using System;

namespace Dwellara.Server.User;

/// <summary>Sign-in to the platform's games service.</summary>
public interface IAuthenticationSystem
{
    /// <summary>The service's name as the game server knows it.</summary>
    string SocialNetworkName { get; }

    /// <summary>Starts a sign-in; exactly one callback runs: the account id, or a reason.</summary>
    void Authenticate(Action<string> onSucceed, Action<string> onError);

    bool IsAuthenticated();

    /// <summary>The signed-in account id; null when not signed in.</summary>
    string? GetUserId();

    void SignOff();
}
