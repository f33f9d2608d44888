using System;

namespace Dwellara.Server.User;

/// <summary>The front of login and registration.</summary>
public interface ICallUserController
{
    /// <summary>Registers a new account; the failure action gets the call's result and error code.</summary>
    void Register(Action actionRegisterCompleted, Action<int, int> actionRegisterFailed, GeoIpResult geoData);

    /// <summary>Logs in with the stored user id; the failure action gets the call's result and error code.</summary>
    void Login(Action actionLoginCompleted, Action<int, int> actionLoginFailed, GeoIpResult geoData);
}
