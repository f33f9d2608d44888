namespace Dwellara.Server.User;

/// <summary>The boolean preferences of platform sign-in.</summary>
public static class AuthenticationKeys
{
    /// <summary>A sign-in has succeeded on this device and was not undone since.</summary>
    public const string HasBeenAuthenticated = "HasBeenAuthenticated";

    /// <summary>The boot task has tried one sign-in on this device.</summary>
    public const string HasTriedAuthentication = "HasTriedAuthentication";
}
