/*
 * Opens chests and launches spins, with the checks, the payment and the draw all made inside one
 * TemplateObjectsStore.Apply session. Chest handles five commands through Kind: StartOpen only
 * sets the opening times, while the others go through their own state, time and price checks to a
 * shared draw and removal. Spin checks its definition, takes the price and draws. Both use Pay to
 * debit a balance and Draw to credit prizes and list them for the reply; a returned error code
 * refuses the command and null accepts it.
 */
using System;
using System.Collections.Generic;
using Dwellara.GameServer.Calls;
using Dwellara.Shared.Protocol;
using Dwellara.Shared.Rules;
using Dwellara.Shared.Rules.Gacha;
using Microsoft.AspNetCore.Routing;
using Newtonsoft.Json;

namespace Dwellara.GameServer.Template;

/// <summary>
/// The template's chest and spin commands: checked on the server's clock against the account's own chests and
/// balances, paid from them, and drawn with the shared gacha rules; an opened chest leaves the account, so it pays once.
/// </summary>
internal static class TemplateChestEndpoints
{
    /// <summary>
    /// The id under which a span of waiting time is converted into its price in the premium
    /// resource.
    /// </summary>
    private const string TimeResource = "time";

    /// <summary>
    /// FinishOpenFree differs from FinishOpen only in the collection it looks in; both share the
    /// default case of the switch in Chest.
    /// </summary>
    private enum Kind
    {
        StartOpen,
        OpenInstantly,
        FinishOpen,
        FinishOpenFree,
        FinishOpenInstantly,
    }

    public static IEndpointRouteBuilder MapTemplateChestEndpoints(this IEndpointRouteBuilder endpoints)
    {
        endpoints.MapCommand("/ChestsService/StartOpen", sessionBound: true, call => Chest(call, Kind.StartOpen));
        endpoints.MapCommand("/ChestsService/OpenInstantly", sessionBound: true, call => Chest(call, Kind.OpenInstantly));
        endpoints.MapCommand("/ChestsService/FinishOpen", sessionBound: true, call => Chest(call, Kind.FinishOpen));
        endpoints.MapCommand("/FreeChestsService/FinishOpen", sessionBound: true, call => Chest(call, Kind.FinishOpenFree));
        endpoints.MapCommand("/ChestsService/FinishOpenInstantly", sessionBound: true, call => Chest(call, Kind.FinishOpenInstantly));
        endpoints.MapCommand("/Spin/Launch", sessionBound: true, Spin);
        return endpoints;
    }

    /// <summary>
    /// Runs one chest command. A chest the account does not hold and a chest whose template has no
    /// definition get the same error code.
    /// </summary>
    private static CommandReply Chest(CommandContext call, Kind kind)
    {
        var chestId = call.Parameters.Text("id");
        if (string.IsNullOrEmpty(chestId))
            return CommandReply.Failure(ErrorCodes.BadParameters);
        var random = call.Service<IRulesRandom>();
        var (refusal, state, prizes) = call.Service<TemplateObjectsStore>().Apply(call.UserId, call.Now, session =>
        {
            // Free chests are kept apart from the player's chests, so an id from one collection is
            // not found by the other's commands.
            var chests = kind == Kind.FinishOpenFree ? session.State.FreeChests : session.State.PlayerChests;
            if (!chests.TryGetValue(chestId, out var chest) || !session.Definitions.Chests.TryGetValue(chest.templateId, out var definition))
                return ErrorCodes.ChestsInvalidInstanceId;
            var now = session.Now;
            var prices = session.Definitions.Prices();
            var premium = prices.GetPremiumId();
            switch (kind)
            {
                // Starting returns early, so the chest stays in the account and nothing is drawn.
                // With now at 1000 and time_to_open at 300, FinishOpen becomes 1300.
                case Kind.StartOpen:
                    if (chest.isOpening)
                        return ErrorCodes.ChestsInvalidState;
                    chest.isOpening = true;
                    chest.StartOpen = now;
                    chest.FinishOpen = now + definition.time_to_open;
                    return null;
                // Meant for a chest not yet started, so the price covers the whole time_to_open.
                case Kind.OpenInstantly:
                    if (chest.isOpening)
                        return ErrorCodes.ChestsInvalidState;
                    if (!Pay(session, premium, prices.CalculateConversionToPremium(TimeResource, definition.time_to_open)))
                        return ErrorCodes.ChestsNotEnoughResources;
                    break;
                // Charges only for the time left: for a chest opening from 1000 to 1300, a call at
                // 1200 pays for 100.
                case Kind.FinishOpenInstantly:
                    if (!chest.isOpening)
                        return ErrorCodes.ChestsInvalidState;
                    // The end is excluded, so from 1300 on this command is refused and the
                    // ordinary finish applies. The price is therefore worked out on at least 1
                    // unit of time.
                    if (now < chest.StartOpen || now >= chest.FinishOpen)
                        return ErrorCodes.ChestsInvalidTime;
                    if (!Pay(session, premium, prices.CalculateConversionToPremium(TimeResource, (int)(chest.FinishOpen - now))))
                        return ErrorCodes.ChestsNotEnoughResources;
                    break;
                // FinishOpen and FinishOpenFree cost nothing but need the full wait: 1299 is too
                // early for a chest due at 1300, and 1300 is accepted.
                default:
                    if (!chest.isOpening)
                        return ErrorCodes.ChestsInvalidState;
                    if (now < chest.FinishOpen)
                        return ErrorCodes.ChestsInvalidTime;
                    break;
            }

            // Drawn before the chest is removed, so a gacha that cannot be drawn returns its error
            // with the chest still in place.
            if (Draw(session, random, definition.gacha) is { } failed)
                return failed;
            // This removal is what stops a second command from opening the same chest again.
            chests.Remove(chestId);
            return null;
        });
        if (refusal is { } code)
            return TemplateObjectEndpoints.Refused(call, "chest", code);
        // StartOpen draws nothing, so its reply is given no prize list at all.
        return TemplateObjectEndpoints.Reply(call, state, kind == Kind.StartOpen ? null : prizes);
    }

    /// <summary>
    /// The price is taken last, after the spin is found, active and within its dates, so a spin
    /// refused on those grounds costs nothing.
    /// </summary>
    private static CommandReply Spin(CommandContext call)
    {
        var spinId = call.Parameters.Text("spin");
        if (string.IsNullOrEmpty(spinId))
            return CommandReply.Failure(ErrorCodes.BadParameters);
        var random = call.Service<IRulesRandom>();
        var (refusal, state, prizes) = call.Service<TemplateObjectsStore>().Apply(call.UserId, call.Now, session =>
        {
            if (!session.Definitions.Spins.TryGetValue(spinId, out var spin))
                return ErrorCodes.SpinNotFound;
            if (!spin.active)
                return ErrorCodes.SpinNotActive;
            // The start date is included and the end date excluded.
            if (session.Now < spin.start_date || session.Now >= spin.end_date)
                return ErrorCodes.SpinInvalidDate;
            if (!Pay(session, spin.resource, spin.amount))
                return ErrorCodes.SpinNotEnoughResources;
            return Draw(session, random, spin.gacha);
        });
        return refusal is { } code ? TemplateObjectEndpoints.Refused(call, "spin", code) : TemplateObjectEndpoints.Reply(call, state, prizes);
    }

    /// <summary>
    /// Takes the amount or leaves the balance alone and returns false. A negative amount is refused
    /// because subtracting it would credit the account. A balance of 50 can pay exactly 50, and a
    /// price of 0 always passes.
    /// </summary>
    private static bool Pay(TemplateObjectsSession session, string resource, int amount)
    {
        if (amount < 0 || session.Balance(resource) < amount)
            return false;
        session.Add(resource, -amount);
        return true;
    }

    /// <summary>Draws the gacha's prizes and credits the resources among them.</summary>
    private static int? Draw(TemplateObjectsSession session, IRulesRandom random, string gacha)
    {
        var rules = new GachaRulesController(random);
        // The definitions must be set before Launch can look the gacha up; a failure of either
        // step is reported as GachaNotFound.
        if (!rules.SetDefinition(session.Definitions.Gachas) || rules.Launch(gacha) is not { } drawn)
            return ErrorCodes.GachaNotFound;
        // Launch returns its prizes as JSON text; a JSON null is read as an empty list, which
        // still counts as a successful draw.
        foreach (var prize in JsonConvert.DeserializeObject<List<PrizeResult>>(drawn) ?? new List<PrizeResult>())
        {
            // Only resources exist on this server; another kind of prize is shown but grants nothing.
            if (prize.type == "RESOURCES" && System.Linq.Enumerable.Any(session.Definitions.Resources, r => r.id == prize.json) && prize.value > 0)
                session.Add(prize.json, prize.value);
            session.Prizes.Add(new Prize { Type = prize.type, Json = prize.json, Value = prize.value, Highlight = prize.highlight });
        }

        return null;
    }
}
