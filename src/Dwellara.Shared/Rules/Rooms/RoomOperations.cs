/*
 * Runs a building's production and adds a bonus for the workers assigned to it. The public entry
 * points differ in whether they take a list or an array of workers and in which
 * BuildingsController method produces; all of them end in Produce. That method checks the
 * building, calls the chosen production, works out the bonus and writes it to the building's
 * storedResources. The result is the change in that store, with 0 and -1 also used for the early
 * exits.
 */
using System;
using System.Collections.Generic;
using Dwellara.Shared.Rules.Buildings;

namespace Dwellara.Shared.Rules.Rooms;

/// <summary>Room production: the building rules' production plus the assigned workers' share, capped by storage.</summary>
public static class RoomOperations
{
    public static int ProduceResources(BuildingsController? buildingsController, string? building, List<Worker?>? workers) =>
        ProduceResourcesInternal(buildingsController, building, workers);

    public static int ProduceResourcesClient(BuildingsController? buildingsController, string? building, Worker?[]? workers) =>
        ProduceResourcesInternal(buildingsController, building, ToList(workers));

    public static int ProduceResourcesCombined(BuildingsController? buildingsController, string? building, List<Worker?>? workers) =>
        ProduceResourcesCombinedInternal(buildingsController, building, workers);

    public static int ProduceResourcesCombinedClient(BuildingsController? buildingsController, string? building, Worker?[]? workers) =>
        ProduceResourcesCombinedInternal(buildingsController, building, ToList(workers));

    /// <summary>0 for missing arguments or a room not standing; -1 for an unknown room or template.</summary>
    public static int ProduceResourcesInternal(BuildingsController? controller, string? building, List<Worker?>? workers) =>
        Produce(controller, building, workers, (c, id) => c.ProduceResources(id));

    public static int ProduceResourcesCombinedInternal(BuildingsController? controller, string? building, List<Worker?>? workers) =>
        Produce(controller, building, workers, (c, id) => c.ProduceCombinedResources(id));

    /// <summary>
    /// The produce delegate is the only difference between plain and combined production; the
    /// checks, bonus and cap are shared.
    /// </summary>
    private static int Produce(BuildingsController? controller, string? building, List<Worker?>? workers,
        Func<BuildingsController, string, int> produce)
    {
        if (controller == null || building == null || workers == null)
            return 0;

        BuildingDynamicModel? data = controller.GetData(building);
        if (data == null)
            return -1;
        if (data.bIsBuilding == 1 || data.level < 0)
            return 0;

        // Must be read before the production call, so that the returned difference covers what
        // that call adds to the store as well as the bonus.
        int before = data.storedResources;
        int produced = produce(controller, building);

        // Factors add up rather than multiply: two workers at 0.25 each, with 40 produced, give a
        // bonus of 20. Empty worker slots are skipped.
        double factorSum = 0;
        foreach (Worker? worker in workers)
        {
            if (worker != null)
                factorSum += worker.production_boost_factor;
        }

        BuildingStaticModel? template = data.templateId == null ? null : controller.GetTemplate(data.templateId);
        if (template == null)
            return -1;

        // Workers add a share of what was produced now; nothing produced earns no share.
        int bonus = produced > 0 ? RulesMath.FloorToInt(factorSum * produced) : 0;

        int productionLevels = template.resource_production?.Length ?? 0;
        // A level beyond the production table uses its last entry, and the same index then selects
        // the storage cap. Without a storage entry the cap is 0, which leaves no room for a bonus.
        int index = productionLevels == 0 ? 0 : Math.Clamp(data.level, 0, productionLevels - 1);
        int storage = template.resource_storage != null && index < template.resource_storage.Length
            ? template.resource_storage[index]
            : 0;

        // The cap limits the bonus only; it never takes away what the building already holds.
        if (bonus > 0)
            data.storedResources = Math.Max(data.storedResources, (int)Math.Min(storage, (long)data.storedResources + bonus));
        return data.storedResources - before;
    }

    /// <summary>
    /// Null stays null, so a missing array reaches the argument check in Produce and yields 0.
    /// </summary>
    private static List<Worker?>? ToList(Worker?[]? workers) => workers == null ? null : new List<Worker?>(workers);
}
