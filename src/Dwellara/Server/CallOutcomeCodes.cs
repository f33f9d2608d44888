using System.Collections.Generic;
using Dwellara.Shared.Protocol;

namespace Dwellara.Server;

/// <summary>The result codes that mean "no error" to the request engine and to the call events' analytics.</summary>
public static class CallOutcomeCodes
{
    /// <summary>Codes with which a reply is not a server error, whatever its result.</summary>
    public static readonly IReadOnlySet<int> NoError = new HashSet<int>
    {
        ErrorCodes.None, ErrorCodes.BuildingsNone, ErrorCodes.ItemsNone, ErrorCodes.SkillsNone, ErrorCodes.InventoryNone,
        ErrorCodes.CharacterNone, ErrorCodes.CombatLogNone, ErrorCodes.ClanNone,
        20000, 20100, 20200, 20300, 20400, 30100,
    };

    /// <summary>The engine's no-error codes plus the social-link codes, for which no failure analytics are sent.</summary>
    public static readonly IReadOnlySet<int> NoFailureAnalytics = new HashSet<int>(NoError)
    {
        ErrorCodes.SocialNetworkLinkNone, ErrorCodes.SocialNetworkLinkAlreadyExists, ErrorCodes.SocialNetworkLinkDoesNotExist,
    };

    /// <summary>A merged reply is a server error unless its result is 1 or its code is a no-error code.</summary>
    public static bool IsServerError(CallBase call) =>
        call.result != (int)eResult.RESULT_OK && !NoError.Contains(call.errorCode);
}
