/*
 * Names the outcomes of clan operations by number and turns each into a fixed text.
 */
namespace Dwellara.Template.Clans;

/// <summary>The outcome of a clan operation; the values are the server's clan codes.</summary>
public enum EClanOperationError
{
    ServerUnknownError = -1,
    ServerException = 3,
    /// <summary>
    /// Success is 1700, not 0. A value left at the language default matches no member and reads as
    /// "UNKNOWN_ERROR".
    /// </summary>
    None = 1700,
    InvalidName = 1701,
    NameAlreadyInUse = 1702,
    NotEnoughLevel = 1703,
    NotEnoughResources = 1704,
    AlreadyInClan = 1705,
    ExitDelayNotExpired = 1706,
    NotInClan = 1707,
    NotEnoughPermissions = 1708,
    NoClanFound = 1709,
    MemberLimitReached = 1710,
}

public static class ClanOperationErrors
{
    /// <summary>
    /// The texts are written out, so renaming a member does not change them. A new member needs its
    /// own arm; without one it falls to the last, as an undefined number such as 1711 does, and no
    /// exception is thrown.
    /// </summary>
    public static string FromErrorToString(EClanOperationError error) => error switch
    {
        EClanOperationError.ServerUnknownError => "SERVER_UNKOWN_ERROR",
        EClanOperationError.ServerException => "SERVER_EXCEPTION",
        EClanOperationError.None => "NONE",
        EClanOperationError.InvalidName => "INVALID_NAME",
        EClanOperationError.NameAlreadyInUse => "NAME_ALREADY_IN_USE",
        EClanOperationError.NotEnoughLevel => "NOT_ENOUGH_LEVEL",
        EClanOperationError.NotEnoughResources => "NOT_ENOUGH_RESOURCES",
        EClanOperationError.AlreadyInClan => "ALREADY_IN_CLAN",
        EClanOperationError.ExitDelayNotExpired => "EXIT_DELAY_NOT_EXPIRED",
        EClanOperationError.NotInClan => "NOT_IN_CLAN",
        EClanOperationError.NotEnoughPermissions => "NOT_ENOUGH_PERMISSIONS",
        EClanOperationError.NoClanFound => "NO_CLAN_FOUND",
        EClanOperationError.MemberLimitReached => "MEMBER_LIMIT_REACHED",
        _ => "UNKNOWN_ERROR",
    };
}
