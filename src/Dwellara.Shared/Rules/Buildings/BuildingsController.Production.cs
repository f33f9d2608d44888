/*
 * Turns elapsed time into units, keeps them in the building, moves them to the warehouse and
 * handles boosts and storage totals. Production is worked out on demand from lastProductionTime,
 * which then moves forward except for the time behind units not credited. Templates with
 * produce_when_full use ProduceResources and their own storage; the others use
 * ProduceCombinedResources, where the warehouse amount counts against the same limit. Collecting
 * empties the building and may restart the clock.
 */
using System;

namespace Dwellara.Shared.Rules.Buildings;

public partial class BuildingsController
{
    // Formulas

    public static double CalculateRegularProduction(int production, int lastCollectionTime, int currentTime)
    {
        // The rate is per hour and the times are in seconds: 30 per hour over 7200 seconds gives
        // 60. The cast to double comes first, so the subtraction can't overflow and fractions
        // survive the division.
        return ((double)currentTime - lastCollectionTime) / 3600 * production;
    }

    /// <summary>The extra production of the boost window's overlap with the production interval.</summary>
    public static double CalculateBoostedProduction(int production, int lastCollectionTime, int boostStartTime,
        int boostDuration, double boostFactor, int currentTime)
    {
        // Computed as long, because start plus duration can exceed the int range.
        long end = (long)boostStartTime + boostDuration;
        if (lastCollectionTime >= end)
            return 0;
        // With a boost from 1000 to 4600, a last collection at 0 and the time at 3000, the overlap
        // is 3000 - 1000 = 2000 seconds.
        long overlap = Math.Min(end, currentTime) - Math.Max(lastCollectionTime, boostStartTime);
        if (overlap <= 0)
            return 0;
        // The regular production already counts these seconds once, so only the surplus is added:
        // factor 2 at 100 per hour over 1800 seconds adds 50.
        return (boostFactor - 1) * ((double)overlap / 3600 * production);
    }

    public static double CalculateProduction(int production, int lastCollectionTime, int boostStartTime,
        int boostDuration, double boostFactor, int currentTime)
    {
        return CalculateRegularProduction(production, lastCollectionTime, currentTime)
            + CalculateBoostedProduction(production, lastCollectionTime, boostStartTime, boostDuration, boostFactor, currentTime);
    }

    // Production

    public virtual int ProduceResources(string id) => ProduceResourcesInternal(id, true);

    /// <summary>Production into the building's own storage, for templates that produce when full.</summary>
    public virtual int ProduceResourcesInternal(string id, bool recordOperation = true)
    {
        if (!TryFindBuilding(id, out BuildingDynamicModel? data, out BuildingStaticModel? template, out BuildingOperationRecord? refusal))
            return Refuse(refusal, 0);
        if (!template.produce_when_full)
            return Refuse(GenerateInvalidOperationError(id, data.templateId, time), 0);
        // A building makes nothing while it is being upgraded or before its first level is
        // finished.
        if (data.bIsBuilding == 1 || data.level < 0)
            return Refuse(GenerateInvalidStateError(id, data.templateId), 0);

        int index = ClampIndex(data.level, template.resource_production);
        int production = IntAt(template.resource_production, index);
        if (production <= 0)
            return Refuse(GenerateNoProductionError(id, data.templateId, time), 0);

        string produced = TextAt(template.resource_produced, index);
        double total = TotalProduction(data, template, production);
        if (total <= 0)
        {
            // The clock is left alone here, so no time is lost.
            RecordProduction(recordOperation, data, produced, 0);
            return 0;
        }

        int room = IntAt(template.resource_storage, index) - data.storedResources;
        // Only whole units that fit are credited: storage 100 with 90 stored and a total of 12.5
        // gives 10.
        int units = (int)Math.Min(Math.Floor(total), room);
        data.storedResources += units;
        // Setting the clock slightly back lets the uncredited part count again in the next call
        // instead of being lost.
        data.lastProductionTime = time - HeldBackSeconds(total, units, production);
        UpdateBoostStateInternal(id, false);

        RecordProduction(recordOperation, data, produced, units);
        return units;
    }

    public virtual int ProduceCombinedResources(string id) => ProduceCombinedResourcesInternal(id, true);

    /// <summary>
    /// Production for templates whose storage is shared with the warehouse; the negative room when both
    /// already hold more than the storage.
    /// </summary>
    public virtual int ProduceCombinedResourcesInternal(string id, bool recordOperation = true)
    {
        BuildingDynamicModel? data = GetData(id);
        if (data == null)
            return Refuse(GenerateMissingDataError(id, time), 0);
        if (data.level < 0 || data.bIsBuilding == 1)
            return Refuse(GenerateInvalidStateError(id, data.templateId), 0);
        BuildingStaticModel? template = TemplateOf(data);
        if (template == null)
            return Refuse(GenerateMissingTemplateError(data.templateId, time), 0);

        int index = ClampIndex(data.level, template.resource_production);
        int production = IntAt(template.resource_production, index);
        if (production <= 0)
            return Refuse(GenerateNoProductionError(id, data.templateId, time), 0);
        if (template.produce_when_full)
            return Refuse(GenerateInvalidOperationError(id, data.templateId, time), 0);

        string produced = TextAt(template.resource_produced, index);
        double total = TotalProduction(data, template, production);
        if (total <= 0)
        {
            RecordProduction(recordOperation, data, produced, 0);
            return 0;
        }

        // The building and the warehouse share one limit: storage 100 with 30 stored here and 90
        // in the warehouse leaves -20. The long arithmetic keeps the subtractions from wrapping.
        long room = (long)IntAt(template.resource_storage, index) - data.storedResources - resources.Get(produced);
        int units = RulesMath.Saturate(Math.Min(Math.Floor(total), room));
        // Below one whole unit neither the store nor the clock changes, so the elapsed time keeps
        // adding up until a unit is complete or room appears.
        if (units >= 1)
        {
            data.storedResources += units;
            data.lastProductionTime = time - HeldBackSeconds(total, units, production);
        }
        UpdateBoostStateInternal(id, false);

        // Without room nothing was produced, whatever the (negative) result says.
        RecordProduction(recordOperation, data, produced, Math.Max(units, 0));
        return units;
    }

    private double TotalProduction(BuildingDynamicModel data, BuildingStaticModel template, int production)
    {
        // The boost counts through its time window and not through bIsBoosted, so one that ended
        // between two calls still adds its share.
        return CalculateProduction(production, data.lastProductionTime, data.boostStartTime,
            template.boost_duration, template.boost_factor, time);
    }

    /// <summary>Production time still owed for the part of the total that was not credited.</summary>
    private static int HeldBackSeconds(double total, int units, int production)
    {
        // Whole seconds per unit, rounded up: 1000 per hour is 3.6 seconds, taken as 4, so a total
        // of 12.5 with 12 credited holds back 0.5 * 4 = 2 seconds. The production must be
        // positive, which both callers check first.
        double secondsPerUnit = Math.Ceiling(1 / (production / 3600.0));
        return RulesMath.FloorToInt((total - units) * secondsPerUnit);
    }

    private void RecordProduction(bool recordOperation, BuildingDynamicModel data, string produced, int amount)
    {
        if (!recordOperation)
            return;
        BuildingOperationRecord record = NewSuccess(data.id, data.templateId);
        record.resources.Add(produced);
        record.amounts.Add(amount);
        lastOperation = record;
    }

    public virtual bool UpdateLastProductionTime(string id) => UpdateLastProductionTimeInternal(id, true);

    /// <summary>
    /// Restarts the production clock without crediting anything, so time not yet turned into units
    /// is dropped.
    /// </summary>
    public virtual bool UpdateLastProductionTimeInternal(string id, bool recordOperation = true)
    {
        if (!TryFindBuilding(id, out BuildingDynamicModel? data, out BuildingStaticModel? template, out BuildingOperationRecord? refusal))
            return Refuse(refusal);

        int index = ClampIndex(data.level, template.resource_production);
        int production = IntAt(template.resource_production, index);
        if (production <= 0)
            return Refuse(GenerateNoProductionError(id, data.templateId, time));

        data.lastProductionTime = time;
        // No units move here; the amount recorded is the hourly rate.
        RecordProduction(recordOperation, data, TextAt(template.resource_produced, index), production);
        return true;
    }

    // Collection and removal

    public virtual int CollectResources(string id) => CollectResourcesInternal(id, true);

    /// <summary>
    /// Moves the whole store to the warehouse. The building is emptied only after Store has
    /// accepted the units, so a refusal loses none.
    /// </summary>
    public virtual int CollectResourcesInternal(string id, bool recordOperation = true)
    {
        if (!TryFindBuilding(id, out BuildingDynamicModel? data, out BuildingStaticModel? template, out BuildingOperationRecord? refusal))
            return Refuse(refusal, 0);

        int index = ClampIndex(data.level, template.resource_production);
        string produced = TextAt(template.resource_produced, index);
        int amount = data.storedResources;

        // Units the warehouse cannot take stay in the building.
        if (!resources.Store(produced, Math.Max(amount, 0)))
        {
            RecordProduction(recordOperation, data, produced, 0);
            return 0;
        }
        data.storedResources = 0;

        // Decides whether the storage had been full: by the collected amount for a building with
        // its own storage, otherwise by the warehouse amount, read after the transfer so that it
        // includes these units.
        long held = template.produce_when_full ? amount : (long)resources.Get(produced);
        // At the limit, the time spent full must not count as production later, so the clock
        // restarts. Below it the clock stays, and a partly made unit is kept.
        if (held >= IntAt(template.resource_storage, index))
            data.lastProductionTime = time;

        RecordProduction(recordOperation, data, produced, amount);
        return amount;
    }

    public virtual int RemoveResources(string id, int amount) => RemoveResourcesInternal(id, amount, true);

    public virtual int RemoveResourcesInternal(string id, int amount, bool recordOperation = true)
    {
        if (!TryFindBuilding(id, out BuildingDynamicModel? data, out BuildingStaticModel? template, out BuildingOperationRecord? refusal))
            return Refuse(refusal, 0);

        // A negative removal would add units to the building.
        if (amount < 0)
            return Refuse(GenerateInvalidOperationError(id, data.templateId, time), 0);

        // Takes at most what is there: 5 stored and 8 requested removes 5, which is returned as 5
        // and recorded as -5.
        int taken = Math.Min(data.storedResources, amount);
        data.storedResources -= taken;

        int index = ClampIndex(data.level, template.resource_production);
        RecordProduction(recordOperation, data, TextAt(template.resource_produced, index), -taken);
        return taken;
    }

    // Boost

    public virtual bool BoostProduction(string id) => BoostProductionInternal(id, true);

    public virtual bool BoostProductionInternal(string id, bool recordOperation = true)
    {
        if (!TryFindBuilding(id, out BuildingDynamicModel? data, out BuildingStaticModel? template, out BuildingOperationRecord? refusal))
            return Refuse(refusal);
        // The flag does not drop by itself when the window ends. UpdateBoostStateInternal has to
        // clear it before a new boost is accepted.
        if (data.bIsBoosted == 1)
            return Refuse(GenerateInvalidOperationError(id, data.templateId, time));

        int cost = IntAt(template.boost_cost, ClampIndex(data.level, template.resource_production));
        // Checked before the flag and start time are set, so a refusal leaves no boost behind.
        if (resources.GetPremium() < cost)
            return Refuse(GenerateNoResourcesError(id, data.templateId, time));

        string premiumId = resources.GetPremiumId();
        data.bIsBoosted = 1;
        data.boostStartTime = time;
        resources.Spend(premiumId, cost);

        if (recordOperation)
        {
            BuildingOperationRecord record = NewSuccess(id, data.templateId);
            record.resources.Add(premiumId);
            record.amounts.Add(cost);
            lastOperation = record;
        }
        return true;
    }

    public virtual int CalculateRemainingBoostTime(string id)
    {
        if (!TryFindBuilding(id, out BuildingDynamicModel? data, out BuildingStaticModel? template, out BuildingOperationRecord? refusal))
            return Refuse(refusal, 0);

        // Start 1000 and duration 600 leave 400 seconds at time 1200, and 0 from 1600 on. It looks
        // at the window only, not at the flag.
        return RulesMath.Saturate(Math.Max(0L, (long)data.boostStartTime + template.boost_duration - time));
    }

    public virtual bool UpdateBoostState(string id) => UpdateBoostStateInternal(id, true);

    /// <summary>Ends a boost whose window has passed or whose building started a construction.</summary>
    public virtual bool UpdateBoostStateInternal(string id, bool recordOperation = true)
    {
        if (!TryFindBuilding(id, out BuildingDynamicModel? data, out BuildingStaticModel? template, out BuildingOperationRecord? refusal))
            return Refuse(refusal);

        // The window's last second still counts as boosted: start 1000 and duration 600 keep the
        // flag at 1600 and clear it at 1601.
        if (data.bIsBoosted == 1
            && ((long)data.boostStartTime + template.boost_duration < time || data.bIsBuilding == 1))
        {
            data.bIsBoosted = 0;
        }

        if (recordOperation)
            lastOperation = NewSuccess(id, data.templateId);
        // False can mean no boost as well as a refused call.
        return data.bIsBoosted == 1;
    }

    // Storage totals

    /// <summary>Storage added by pure storage buildings (production 0) that stand at a level.</summary>
    public virtual int CalculateMaxCapacity(string resource)
    {
        // Summed as long and limited only at the end, so many large storages can't wrap the total.
        long capacity = 0;
        foreach (BuildingDynamicModel data in buildings_data.Values)
        {
            BuildingStaticModel? template = TemplateOf(data);
            // A building still at level -1 offers no room yet; one being upgraded goes on counting
            // with its present level.
            if (template == null || data.level < 0)
                continue;
            int index = ClampIndex(data.level, template.resource_production);
            // Production 0 is what marks pure storage: such a building with storage 500 adds 500,
            // while a producer of the same resource adds nothing.
            if (TextAt(template.resource_produced, index) == resource && IntAt(template.resource_production, index) == 0)
                capacity += IntAt(template.resource_storage, index);
        }
        return RulesMath.Saturate(capacity);
    }

    /// <summary>
    /// Adds up the units still waiting inside buildings, without the warehouse amount. Buildings at
    /// level -1 need no special case, since they start with nothing stored and both production
    /// methods refuse them.
    /// </summary>
    public virtual int CalculateCurrentAmount(string resource)
    {
        long amount = 0;
        foreach (BuildingDynamicModel data in buildings_data.Values)
        {
            BuildingStaticModel? template = TemplateOf(data);
            if (template == null)
                continue;
            if (TextAt(template.resource_produced, ClampIndex(data.level, template.resource_storage)) == resource)
                amount += data.storedResources;
        }
        return RulesMath.Saturate(amount);
    }
}
