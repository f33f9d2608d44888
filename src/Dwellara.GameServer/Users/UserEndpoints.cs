/*
 * Turns the account commands into UserStore calls and their results into replies or error codes.
 * Register and Login run without a session and answer with a new one, the server time, the
 * game-data bundle, the player and the tables that QuestTables gathers. The other commands act on
 * call.UserId, the session's account; where a request can name an account, ActsOnOwnAccount checks
 * it before anything is written. Handlers check the form of the input here and leave rules that
 * need stored data, such as links held by another account, to the store.
 */
using System;
using Dwellara.GameServer.Calls;
using Dwellara.GameServer.GameData;
using Dwellara.GameServer.Quests;
using Dwellara.GameServer.Storage;
using Dwellara.GameServer.Template;
using Dwellara.GameServer.Tutorials;
using Dwellara.Shared.Protocol;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace Dwellara.GameServer.Users;

/// <summary>The user commands: registration, login, nick, push token, platform links and attribution.</summary>
internal static class UserEndpoints
{
    /// <summary>
    /// Counted in UTF-16 units, as string.Length does, so an emoji stored as a surrogate pair uses
    /// two of the 24.
    /// </summary>
    public const int MaxNickLength = 24;

    public static IEndpointRouteBuilder MapUserEndpoints(this IEndpointRouteBuilder endpoints)
    {
        // These two cannot require a session, because their replies are what hands one out.
        endpoints.MapCommand("User/Register", sessionBound: false, Register);
        endpoints.MapCommand("User/Login", sessionBound: false, Login);
        endpoints.MapCommand("User/UpdateNick", sessionBound: true, UpdateNick);
        endpoints.MapCommand("User/UpdateToken", sessionBound: true, UpdateToken);
        endpoints.MapCommand("User/CheckLink", sessionBound: true, CheckLink);
        endpoints.MapCommand("User/UpdateLink", sessionBound: true, UpdateLink);
        endpoints.MapCommand("User/ResolveAttribution", sessionBound: true, ResolveAttribution);
        return endpoints;
    }

    private static CommandReply Register(CommandContext call)
    {
        var p = call.Parameters;
        var gameData = call.Service<GameDataDocument>();
        var info = new RegistrationInfo(
            p.TextOrEmpty("device"), p.TextOrEmpty("lang"), p.TextOrEmpty("country"), p.TextOrEmpty("IDFA"),
            p.Text("socialNetwork"), p.Text("socialNetworkId"));
        var registration = call.Service<UserStore>().Register(info, call.Now, gameData.InitialResources);
        // Registration succeeds even when the link fails. An account registered without a platform
        // id is unlinked too, so the id is tested first and only a failed link is logged.
        if (info.SocialNetworkId is { Length: > 0 } && !registration.Linked)
            call.Log.LogInformation("#GameServer# New account left unlinked: its platform account is linked to another one");

        // Initializers run in written order, and QuestTables gives out the rankings while
        // DynamicData is being set, so RankingData must stay after it. Login relies on the same
        // order.
        return new RegisterLoginReply
        {
            Session = registration.Session,
            TimeReference = ServerTime(call),
            GameDataBundle = Bundle(gameData),
            Player = registration.Player,
            DynamicData = QuestTables(call, registration.Player, out var rankings),
            RankingData = rankings,
        };
    }

    private static CommandReply Login(CommandContext call)
    {
        var p = call.Parameters;
        // An absent lang, country or IDFA is passed on as null here, while Register passes an
        // empty string.
        var login = call.Service<UserStore>().Login(
            p.TextOrEmpty("id_user"), new LoginInfo(p.Text("lang"), p.Text("country"), p.Text("IDFA")), call.Now, call.TimeZoneHours);
        if (login is null)
            return CommandReply.Failure(ErrorCodes.UnableToLoadUser);

        return new LoginReply
        {
            Session = login.Session,
            TimeReference = ServerTime(call),
            GameDataBundle = Bundle(call.Service<GameDataDocument>()),
            Player = login.Player,
            FirstSessionOfDay = login.FirstSessionOfDay,
            DynamicData = QuestTables(call, login.Player, out var rankings),
            RankingData = rankings,
        };
    }

    private static CommandReply UpdateNick(CommandContext call)
    {
        // The trimmed text is what gets checked and stored, so an absent nick and one of spaces
        // only both end up empty and are refused.
        var nick = (call.Parameters.Text("nick") ?? "").Trim();
        if (!IsValidNick(nick))
            return CommandReply.Failure(ErrorCodes.UsedOrInvalidNick);
        // The client sees the same code whether the form is invalid or the store declines the
        // nick.
        var result = call.Service<UserStore>().SetNick(call.UserId, nick);
        return result.Set ? new PlayerReply { Player = result.Player! } : CommandReply.Failure(ErrorCodes.UsedOrInvalidNick);
    }

    private static CommandReply UpdateToken(CommandContext call)
    {
        var p = call.Parameters;
        if (!ActsOnOwnAccount(call, p.Text("id_user")))
            return CommandReply.Failure(ErrorCodes.BadParameters);
        var token = p.TextOrEmpty("token");
        if (token.Length == 0)
            return CommandReply.Failure(ErrorCodes.BadParameters);
        call.Service<UserStore>().SetPushToken(call.UserId, token, p.TextOrEmpty("platform"), p.TextOrEmpty("language"));
        return CommandReply.Ok();
    }

    private static CommandReply CheckLink(CommandContext call)
    {
        var socialId = call.Parameters.TextOrEmpty("id");
        if (socialId.Length == 0)
            return CommandReply.Failure(ErrorCodes.BadParameters);
        var users = call.Service<UserStore>();
        // Only a link to this very account succeeds; a link to another account and no link at all
        // are told apart by their error codes.
        return users.CheckLink(call.UserId, socialId) switch
        {
            LinkState.LinkedHere => new PlayerReply { Player = users.GetPlayer(call.UserId) },
            LinkState.LinkedElsewhere => CommandReply.Failure(ErrorCodes.SocialNetworkLinkAlreadyExists),
            _ => CommandReply.Failure(ErrorCodes.SocialNetworkLinkDoesNotExist),
        };
    }

    private static CommandReply UpdateLink(CommandContext call)
    {
        var p = call.Parameters;
        if (!ActsOnOwnAccount(call, p.Text("idUser")))
            return CommandReply.Failure(ErrorCodes.BadParameters);
        // The network and the id are required, while the name, email and extra may be empty.
        var link = new LinkInfo(p.TextOrEmpty("socialNetwork"), p.TextOrEmpty("id"), p.TextOrEmpty("realName"), p.TextOrEmpty("email"), p.TextOrEmpty("extra"));
        if (link.SocialNetwork.Length == 0 || link.Id.Length == 0)
            return CommandReply.Failure(ErrorCodes.BadParameters);

        // An outcome other than Linked is answered as an existing link, with or without
        // forceOverride.
        var result = call.Service<UserStore>().UpdateLink(call.UserId, link, p.Flag("forceOverride"), call.Now);
        return result.Outcome == LinkUpdate.Linked
            ? new PlayerReply { Player = result.Player! }
            : CommandReply.Failure(ErrorCodes.SocialNetworkLinkAlreadyExists);
    }

    private static CommandReply ResolveAttribution(CommandContext call)
    {
        var appsflyerId = call.Parameters.TextOrEmpty("appsflyer_id");
        var users = call.Service<UserStore>();
        // Without an id nothing is written, and the command still succeeds with the account as it
        // stands.
        var player = appsflyerId.Length > 0 ? users.SetAttribution(call.UserId, appsflyerId) : users.GetPlayer(call.UserId);
        return new PlayerReply { Player = player };
    }

    /// <summary>A command that names an account may name only the session's own (an absent name means the session's).</summary>
    private static bool ActsOnOwnAccount(CommandContext call, string? namedUser) =>
        namedUser is null || string.Equals(namedUser, call.UserId, StringComparison.Ordinal);

    /// <summary>1 to 24 characters after trimming, no control characters, no broken surrogate pairs.</summary>
    private static bool IsValidNick(string nick)
    {
        if (nick.Length == 0 || nick.Length > MaxNickLength)
            return false;
        for (var i = 0; i < nick.Length; i++)
        {
            var c = nick[i];
            // A low surrogate met here has no high one before it, because a complete pair is
            // skipped as a whole below.
            if (char.IsControl(c) || char.IsLowSurrogate(c))
                return false;
            if (char.IsHighSurrogate(c))
            {
                // The bounds test comes first, so a high surrogate at the end of the nick is
                // refused without reading past it.
                if (i + 1 >= nick.Length || !char.IsLowSurrogate(nick[i + 1]))
                    return false;
                i++;
            }
        }
        return true;
    }

    private static int ServerTime(CommandContext call) => (int)call.Now;

    /// <summary>The account's quest tables; while the template is served, its template tables and its rankings too.</summary>
    /// <remarks>The template also gives the account record its Elo.</remarks>
    private static QuestDynamicData QuestTables(CommandContext call, PlayerRecord player, out object? rankings)
    {
        // Stays null when the template is not served, and the reply then leaves "rankingData" out
        // of its JSON.
        rankings = null;
        if (call.Service<GameServerSettings>().ServesTemplate)
        {
            var (tables, rankingData) = TemplateEndpoints.LoginState(call, player);
            rankings = rankingData;
            return tables;
        }
        // The account id is taken from the player record, since registration and login run before
        // the call has a session.
        return TutorialEndpoints.WithProgress(call, player.IdUser,
            QuestDynamicData.From(call.Service<QuestStore>().Current(player.IdUser, call.Now), call.Service<GameDataDocument>().Quests));
    }

    private static GameDataBundleReply Bundle(GameDataDocument gameData) => new() { BundleName = gameData.Name, Crc = gameData.Crc };
}
