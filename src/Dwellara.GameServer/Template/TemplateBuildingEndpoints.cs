/*
 * Serves the building commands by running each on a rules engine rebuilt from the account's stored
 * state. Every route hands Run an operation and a Payment; Run opens a session through
 * TemplateObjectsStore.Apply, builds the engine from the session's buildings, balances and clock,
 * and runs the operation. The operation reports through its bool result and engine.lastOperation,
 * which supplies the error code on failure and the amounts on success. Pay then settles those
 * amounts, and the engine's buildings replace the session's.
 */
using System;
using System.Collections.Generic;
using Dwellara.GameServer.Calls;
using Dwellara.Shared.Protocol;
using Dwellara.Shared.Rules.Buildings;
using Microsoft.AspNetCore.Routing;

namespace Dwellara.GameServer.Template;

/// <summary>
/// The template's building commands, run on the shared building rules with the server's clock and the account's
/// own balances; the client's "Time" is never read. Costs and refunds are applied as the client applies them.
/// </summary>
internal static class TemplateBuildingEndpoints
{
    /// <summary>
    /// Tells Pay how to read the amounts in the operation's record, since the record alone does not
    /// say whether they are owed or gained.
    /// </summary>
    private enum Payment
    {
        None,
        Costs,
        Refund,
        Collected,
    }

    public static IEndpointRouteBuilder MapTemplateBuildingEndpoints(this IEndpointRouteBuilder endpoints)
    {
        // The one id serves as both instance and template here, so any id but the engine's main
        // building is refused before Create runs.
        endpoints.MapCommand("/BuildingService/CreateMainBuilding", sessionBound: true, call =>
            Run(call, Payment.Costs, (engine, id) => id == engine.main_building_id ? engine.Create(id, engine.main_building_id) : Refuse(engine, ErrorCodes.BuildingsInvalidId)));
        endpoints.MapCommand("BuildingService/Create", sessionBound: true, call =>
            Run(call, Payment.Costs, (engine, id) => engine.Create(id, call.Parameters.TextOrEmpty("templateId"))));
        endpoints.MapCommand("/BuildingService/CreateInstantly", sessionBound: true, call =>
            Run(call, Payment.Costs, (engine, id) => engine.CreateInstantly(id, call.Parameters.TextOrEmpty("templateId"))));
        // The target level is worked out from the stored level, not sent by the client: a building
        // at level 3 asks for 4, and an id the engine does not know counts as 0 and asks for 1.
        endpoints.MapCommand("/BuildingService/LevelUp", sessionBound: true, call =>
            Run(call, Payment.Costs, (engine, id) => engine.Build(id, Level(engine, id) + 1)));
        endpoints.MapCommand("/BuildingService/LevelUpInstantly", sessionBound: true, call =>
            Run(call, Payment.Costs, (engine, id) => engine.BuildInstantly(id, Level(engine, id) + 1)));
        endpoints.MapCommand("/BuildingService/CancelLevelUp", sessionBound: true, call =>
            Run(call, Payment.Refund, (engine, id) => engine.CancelBuild(id)));
        endpoints.MapCommand("/BuildingService/FinishLevelUp", sessionBound: true, call =>
            Run(call, Payment.Costs, (engine, id) => engine.FinishBuild(id)));
        endpoints.MapCommand("/BuildingService/FinishLevelUpInstantly", sessionBound: true, call =>
            Run(call, Payment.Costs, (engine, id) => engine.FinishBuildInstantly(id)));
        endpoints.MapCommand("/BuildingService/Boost", sessionBound: true, call =>
            Run(call, Payment.Costs, (engine, id) => engine.BoostProduction(id)));
        endpoints.MapCommand("/BuildingService/Produce", sessionBound: true, call =>
            Run(call, Payment.None, (engine, id) => Produce(engine, id)));
        // Production is brought up to the current time first, so the collection includes it. A
        // negative result, or a last operation that is missing or not successful, makes the
        // command fail and nothing is credited.
        endpoints.MapCommand("/BuildingService/Collect", sessionBound: true, call =>
            Run(call, Payment.Collected, (engine, id) => Produce(engine, id) && engine.CollectResources(id) >= 0 && engine.lastOperation is { success: true }));
        return endpoints;
    }

    /// <summary>
    /// The operation gets the engine and the building id and returns whether it succeeded. A
    /// missing or empty "Id" is answered before the store is touched.
    /// </summary>
    private static CommandReply Run(CommandContext call, Payment payment, Func<BuildingsController, string, bool> operation)
    {
        var id = call.Parameters.Text("Id");
        if (string.IsNullOrEmpty(id))
            return CommandReply.Failure(ErrorCodes.BadParameters);
        var store = call.Service<TemplateObjectsStore>();
        // Inside Apply, returning an error code refuses the command and returning null accepts it.
        var (refusal, state, _) = store.Apply(call.UserId, call.Now, session =>
        {
            var engine = store.Definitions.Engine(session.State.Buildings.Values, session.Balances, session.Now);
            if (!operation(engine, id))
                return engine.lastOperation?.errorCode ?? ErrorCodes.BuildingsInvalidOperation;
            // An operation can succeed without leaving a record; an empty one then stands in so
            // that Pay has something to read.
            var record = engine.lastOperation ?? new BuildingOperationRecord();
            // Settled after the operation, so a refund is capped by the capacity of the buildings
            // as the operation left them.
            Pay(session, engine, record, payment);
            // Clearing before copying removes buildings the engine no longer holds; copying alone
            // would keep them in the account.
            session.State.Buildings.Clear();
            foreach (var (buildingId, data) in engine.buildings_data)
                session.State.Buildings[buildingId] = data;
            return null;
        });
        return refusal is { } code ? TemplateObjectEndpoints.Refused(call, "building", code) : TemplateObjectEndpoints.Reply(call, state);
    }

    /// <summary>
    /// Entry i of resources belongs to entry i of amounts, and the loop stops at the end of the
    /// shorter list. Costs are recorded as positive numbers: an amount of 100 under Costs changes
    /// the balance by -100, under Collected by +100.
    /// </summary>
    private static void Pay(TemplateObjectsSession session, BuildingsController engine, BuildingOperationRecord record, Payment payment)
    {
        for (var i = 0; i < record.resources.Count && i < record.amounts.Count; i++)
        {
            var (resource, amount) = (record.resources[i], record.amounts[i]);
            if (amount == 0 || payment == Payment.None)
                continue;
            switch (payment)
            {
                case Payment.Costs:
                    session.Add(resource, -amount);
                    break;
                case Payment.Collected:
                    session.Add(resource, amount);
                    break;
                default:
                    // A refund fills up to the capacity, and a balance above it falls to it.
                    var capacity = Math.Max(engine.CalculateMaxCapacity(resource), engine.resources.GetDefinition(resource)?.min_warehouse_capacity ?? 0);
                    // The capacity is the larger of the engine's figure and the resource's own
                    // minimum. With a capacity of 1000, a balance of 900 refunded 200 ends at
                    // 1000, and a balance of 1200 refunded 50 also ends at 1000.
                    session.Balances[resource] = Math.Min(session.Balance(resource) + amount, capacity);
                    break;
            }
        }
    }

    /// <summary>
    /// The template's produce_when_full flag picks the engine method; a building whose template is
    /// not found takes the combined one. The result only says that the building exists, not that
    /// anything was produced.
    /// </summary>
    private static bool Produce(BuildingsController engine, string id)
    {
        if (engine.GetData(id) is not { } data)
            return Refuse(engine, ErrorCodes.BuildingsInvalidInstanceId);
        if (engine.GetTemplate(data.templateId ?? "") is { produce_when_full: true })
            engine.ProduceResources(id);
        else
            engine.ProduceCombinedResources(id);
        return true;
    }

    private static int Level(BuildingsController engine, string id) => engine.GetData(id)?.level ?? 0;

    /// <summary>
    /// Stores the code in lastOperation because Run looks there for the reason, and returns false
    /// so an operation can end with this call.
    /// </summary>
    private static bool Refuse(BuildingsController engine, int code)
    {
        engine.lastOperation = new BuildingOperationRecord { errorCode = code, success = false };
        return false;
    }
}
