/*
 * Takes a building through its life: creation, upgrade, completion, cancellation and destruction,
 * with the matching premium prices. The public methods call an Internal twin with recording on;
 * Internal methods call each other with recording off, so the outermost call describes the
 * operation in lastOperation. A creation adds an instance at level -1 and builds level 0 on it; a
 * started build only sets the flag and start time, and the level rises on completion. Instances,
 * per-template counts, used workers, resources and the current time are shared with the rest of
 * the controller, so every path has to keep them in step.
 */
namespace Dwellara.Shared.Rules.Buildings;

public partial class BuildingsController
{
    // Creation

    public virtual bool Create(string id, string templateId, bool spendResources = true) =>
        CreateInternal(id, templateId, spendResources, true);

    /// <summary>
    /// Creates in two stages: the checks here run while nothing has changed, then BuildInternal
    /// repeats the cost and worker checks on the new instance, pays and starts level 0.
    /// </summary>
    public virtual bool CreateInternal(string id, string templateId, bool spendResources = true, bool recordOperation = true)
    {
        BuildingOperationRecord? refusal = CheckCreation(id, templateId);
        if (refusal != null)
            return Refuse(refusal);

        BuildingStaticModel template = GetTemplate(templateId)!;
        LevelCost cost = LevelCost.Of(template, 0);

        // Only looks at the balance. The payment itself is made by BuildInternal, which receives
        // the same spendResources flag, so spending here as well would charge twice.
        if (spendResources && !HasEnoughResources(cost))
            return Refuse(GenerateNoResourcesError(id, templateId, time));

        string worker = WorkerOf(template);
        if (worker != NoResource && !IsWorkerAvailable(worker))
            return Refuse(GenerateWorkerNotAvailableError(id, templateId, time));

        // The instance has to exist before the build, because BuildInternal finds its building by
        // id. The quantity limit was checked earlier, before this raises the count.
        AddNewInstance(id, templateId);
        if (recordOperation)
        {
            // Written before the inner build, which runs with recording off on success; a refusal
            // from that build can then replace this success record.
            BuildingOperationRecord record = NewSuccess(id, templateId);
            cost.AddTo(record);
            lastOperation = record;
        }

        if (BuildInternal(id, 0, spendResources, false))
            return true;
        RemoveNewInstance(id, templateId);
        return false;
    }

    public virtual bool CreateInstantly(string id, string templateId, bool spendResources = true) =>
        CreateInstantlyInternal(id, templateId, spendResources, true);

    /// <summary>
    /// Pays the level-0 price in premium currency instead of resources and ends with a finished
    /// building, going from level -1 to 0 in one call.
    /// </summary>
    public virtual bool CreateInstantlyInternal(string id, string templateId, bool spendResources = true, bool recordOperation = true)
    {
        BuildingOperationRecord? refusal = CheckCreation(id, templateId);
        if (refusal != null)
            return Refuse(refusal);

        string premiumId = resources.GetPremiumId();
        // Needs only the template, since no instance exists yet. Recording is off so that the
        // price query leaves no record of its own.
        int price = CalculateCreatePremiumCostInternal(templateId, false);
        if (spendResources && !HasEnoughResources(premiumId, price))
            return Refuse(GenerateNoResourcesError(id, templateId, time));

        AddNewInstance(id, templateId);
        if (recordOperation)
        {
            BuildingOperationRecord record = NewSuccess(id, templateId);
            record.resources.Add(premiumId);
            record.amounts.Add(price);
            lastOperation = record;
        }

        // Charges the premium price itself, so nothing has been deducted if it refuses and only
        // the new instance has to be taken out again.
        if (BuildInstantlyInternal(id, 0, spendResources, false))
            return true;
        RemoveNewInstance(id, templateId);
        return false;
    }

    /// <summary>Checks shared by both creations, up to the level-0 definition.</summary>
    private BuildingOperationRecord? CheckCreation(string id, string templateId)
    {
        if (!IsValidId(id))
            return GenerateInvalidIdError(id);
        if (!IsIdAvailable(id))
            return GenerateIdUsedError(id);
        BuildingStaticModel? template = GetTemplate(templateId);
        if (template == null)
            return GenerateMissingTemplateError(templateId, time);

        // The main building skips these three checks: they depend on a main building already
        // standing, so the first one could never be created.
        if (id != main_building_id)
        {
            if (GetData(main_building_id) == null)
                return GenerateMissingMainBuildingError(id, templateId, time);
            if (!CanBeBuiltByQuantity(templateId))
                return GenerateMaxQuantityReachedError(id, templateId, time);
            // Level 0 is the level a creation builds, so its main building requirement is the one
            // that counts.
            if (!CanBeBuiltByLevel(templateId, 0))
                return GenerateInvalidMainBuildingLevelError(id, templateId, time);
        }

        // A negative duration makes the template unusable. Zero is valid and means that the build
        // completes at once.
        if (IntAt(template.build_duration, 0) < 0)
            return GenerateInvalidDefinitionError(id, templateId, time);
        return null;
    }

    private void AddNewInstance(string id, string templateId)
    {
        // Level -1 means that no level has been finished yet. Code that needs the level under
        // construction uses level + 1, which gives 0 for a new building.
        buildings_data[id] = new BuildingDynamicModel
        {
            id = id,
            templateId = templateId,
            level = -1,
            storedResources = 0,
            lastProductionTime = 0,
            bIsBoosted = 0,
            boostStartTime = 0,
            startBuildTime = 0,
            bIsBuilding = 0,
        };
        // Each rise is matched by one fall, in RemoveNewInstance or DestroyInternal; a missed one
        // would distort the per-template count.
        buildings_type_quantities[templateId] = QuantityOf(templateId) + 1;
    }

    // A creation whose first build is refused leaves nothing behind; the build's error record stands.
    private void RemoveNewInstance(string id, string templateId)
    {
        buildings_data.Remove(id);
        buildings_type_quantities[templateId] = QuantityOf(templateId) - 1;
    }

    // Upgrade

    public virtual bool Build(string id, int level, bool spendResources = true) =>
        BuildInternal(id, level, spendResources, true);

    /// <summary>
    /// Starts an upgrade: all checks come first, then payment, worker and timestamps. The level
    /// itself stays unchanged until the build is finished, except for a zero duration, which
    /// completes within this call.
    /// </summary>
    public virtual bool BuildInternal(string id, int level, bool spendResources = true, bool recordOperation = true)
    {
        if (!TryStartUpgrade(id, level, out BuildingDynamicModel? data, out BuildingStaticModel? template, out BuildingOperationRecord? refusal))
            return Refuse(refusal);
        string? templateId = data.templateId;

        // Tested before the maximum level so that an existing negative entry is reported as a bad
        // definition. A level without a cost or duration entry is reported as past the maximum.
        if (HasEntry(template.build_duration, level) && template.build_duration![level] < 0)
            return Refuse(GenerateInvalidDefinitionError(id, templateId, time));
        if (!HasEntry(template.build_cost_1, level) || !HasEntry(template.build_duration, level))
            return Refuse(GenerateMaxLevelReachedError(id, templateId, time));

        string worker = WorkerOf(template);
        bool needsWorker = worker != NoResource;
        if (needsWorker && !IsWorkerAvailable(worker))
            return Refuse(GenerateWorkerNotAvailableError(id, templateId, time));

        LevelCost cost = LevelCost.Of(template, level);
        if (spendResources && !HasEnoughResources(cost))
            return Refuse(GenerateNoResourcesError(id, templateId, time));

        if (spendResources)
        {
            // A level may use one resource, two or none; a slot holding NoResource is skipped.
            if (cost.Resource1 != NoResource)
                resources.Spend(cost.Resource1, cost.Cost1);
            if (cost.Resource2 != NoResource)
                resources.Spend(cost.Resource2, cost.Cost2);
        }
        if (needsWorker)
            UseWorker(worker);

        data.bIsBuilding = 1;
        // Restarts the production clock, so time not yet credited before the start is dropped.
        // Complete restarts it again at the end, which keeps the construction period from yielding
        // anything.
        data.lastProductionTime = time;
        data.startBuildTime = time;
        // Has to follow bIsBuilding = 1, because that flag is what makes the update end a running
        // boost.
        UpdateBoostStateInternal(id, false);

        if (recordOperation)
        {
            BuildingOperationRecord record = NewSuccess(id, templateId);
            if (spendResources)
                cost.AddTo(record);
            lastOperation = record;
        }

        // With a real duration the building now waits for one of the finishing calls or a
        // cancellation.
        if (template.build_duration![level] != 0)
            return true;
        // With duration 0 the end equals the start time, so the time check passes at once.
        // Recording stays off to keep the record written above.
        return FinishBuildInternal(id, false);
    }

    public virtual bool BuildInstantly(string id, int level, bool spendResources = true) =>
        BuildInstantlyInternal(id, level, spendResources, true);

    /// <summary>
    /// Reuses BuildInternal for its checks and timestamps, without cost or record, then completes
    /// the level here and charges the premium price last, once nothing can refuse any more.
    /// </summary>
    public virtual bool BuildInstantlyInternal(string id, int level, bool spendResources = true, bool recordOperation = true)
    {
        if (!TryStartUpgrade(id, level, out BuildingDynamicModel? data, out BuildingStaticModel? template, out BuildingOperationRecord? refusal))
            return Refuse(refusal);
        string? templateId = data.templateId;
        if (!HasEntry(template.build_cost_1, level) || !HasEntry(template.build_duration, level))
            return Refuse(GenerateMaxLevelReachedError(id, templateId, time));

        int duration = template.build_duration![level];
        int price = CalculateBuildPremiumCostInternal(id, level, false);
        if (duration < 0)
            return Refuse(GenerateInvalidDefinitionError(id, templateId, time));
        string premiumId = resources.GetPremiumId();
        if (spendResources && !HasEnoughResources(premiumId, price))
            return Refuse(GenerateNoResourcesError(id, templateId, time));

        // The inner build takes a worker; hand one over first so the count ends where it began.
        string worker = WorkerOf(template);
        bool needsWorker = worker != NoResource;
        // For example, with 2 workers in use the count goes to 1 here and back to 2 in the inner
        // build. A zero duration lowers it to 1 again on completion, and the later UseWorker
        // restores 2.
        if (needsWorker)
            FreeWorker(worker);

        if (!BuildInternal(id, level, false, false))
        {
            // A refused build took no worker, so the one handed over above has to be taken back.
            if (needsWorker)
                UseWorker(worker);
            return false;
        }

        // A positive duration leaves the inner build running, so it is ended here. With duration 0
        // FinishBuildInternal has already raised the level, and raising it again would skip one.
        if (duration > 0)
        {
            data.bIsBuilding = 0;
            data.level += 1;
        }
        else if (needsWorker)
        {
            // The inner zero-duration completion gave a unit back as well: take it again.
            UseWorker(worker);
        }

        // Stays 0 when nothing is charged, so the record shows what was paid and not the price.
        int spent = 0;
        if (spendResources)
        {
            resources.Spend(premiumId, price);
            spent = price;
        }
        UpdateBoostStateInternal(id, false);

        if (recordOperation)
        {
            BuildingOperationRecord record = NewSuccess(id, templateId);
            record.resources.Add(premiumId);
            record.amounts.Add(spent);
            // The level has already risen here, so this is the entry of the level just reached,
            // the same one Complete reads as level + 1 before its increase.
            record.xp = IntAt(template.experience_reward, data.level);
            lastOperation = record;
        }
        return true;
    }

    // Completion

    public virtual bool CheckBuildCompletion(string id) => CheckBuildCompletionInternal(id, true);

    /// <summary>
    /// Only answers whether the time is up and changes nothing on the building; raising the level
    /// is left to the finishing methods. A success record is written only while time is still left.
    /// </summary>
    public virtual bool CheckBuildCompletionInternal(string id, bool recordOperation = true)
    {
        if (!TryFindBuilding(id, out BuildingDynamicModel? data, out BuildingStaticModel? template, out BuildingOperationRecord? refusal))
            return Refuse(refusal);

        // Past the last level there is nothing left to build.
        int next = data.level + 1;
        if (!HasEntry(template.build_duration, next))
            return true;

        // The comparison is strict: with start 100 and duration 60 the result is false at 160 and
        // true from 161.
        if (time > data.startBuildTime + template.build_duration![next])
            return true;

        if (recordOperation)
            lastOperation = NewSuccess(id, data.templateId);
        return false;
    }

    public virtual int CalculateBuildRemainingTime(string id, int level) =>
        CalculateBuildRemainingTimeInternal(id, level, true);

    /// <summary>
    /// Gives the seconds left, 0 once the end has passed, and -1 when the building or its template
    /// can't be resolved.
    /// </summary>
    public virtual int CalculateBuildRemainingTimeInternal(string id, int level, bool recordOperation = true)
    {
        if (!TryFindBuilding(id, out BuildingDynamicModel? data, out BuildingStaticModel? template, out BuildingOperationRecord? refusal))
            return Refuse(refusal, -1);

        int index = ClampIndex(level, template.build_cost_1);
        // Start 100, duration 60 and time 130 leave 30 seconds.
        int remaining = data.startBuildTime + IntAt(template.build_duration, index) - time;
        if (remaining < 0)
            return 0;

        if (recordOperation)
            lastOperation = NewSuccess(id, data.templateId);
        return remaining;
    }

    public virtual bool FinishBuild(string id) => FinishBuildInternal(id, true);

    /// <summary>
    /// Completes a build that has run its full time. With start 100 and duration 60 it refuses at
    /// 159 and accepts from 160.
    /// </summary>
    public virtual bool FinishBuildInternal(string id, bool recordOperation = true)
    {
        if (!TryFindBuilding(id, out BuildingDynamicModel? data, out BuildingStaticModel? template, out BuildingOperationRecord? refusal))
            return Refuse(refusal);
        if (data.bIsBuilding == 0)
            return Refuse(GenerateInvalidStateError(id, data.templateId));
        // The level has not risen yet, so the duration of the running build is at level + 1.
        if (time < data.startBuildTime + IntAt(template.build_duration, data.level + 1))
            return Refuse(GenerateInvalidOperationError(id, data.templateId, time));

        Complete(data, template, recordOperation, null, 0);
        return true;
    }

    public virtual bool FinishBuildInstantly(string id, bool spendResources = true) =>
        FinishBuildInstantlyInternal(id, spendResources, true);

    /// <summary>
    /// Ends a running build early for a premium price based on the time left. The resource cost
    /// plays no part, as it belongs to the start of the build.
    /// </summary>
    public virtual bool FinishBuildInstantlyInternal(string id, bool spendResources = true, bool recordOperation = true)
    {
        if (!TryFindBuilding(id, out BuildingDynamicModel? data, out BuildingStaticModel? template, out BuildingOperationRecord? refusal))
            return Refuse(refusal);
        if (data.bIsBuilding == 0)
            return Refuse(GenerateInvalidStateError(id, data.templateId));
        int duration = IntAt(template.build_duration, data.level + 1);
        if (duration < 0)
            return Refuse(GenerateInvalidDefinitionError(id, data.templateId, time));

        string premiumId = resources.GetPremiumId();
        // Only the rest is priced: start 100, duration 60 and time 130 convert 30 seconds, not 60.
        int price = resources.CalculateConversionToPremium("time", duration + data.startBuildTime - time);
        if (spendResources)
        {
            // Checked before the spending and the completion, so a refusal leaves the build
            // running.
            if (resources.GetPremium() < price)
                return Refuse(GenerateNoResourcesError(id, data.templateId, time));
            resources.Spend(premiumId, price);
        }

        Complete(data, template, recordOperation, premiumId, price);
        return true;
    }

    /// <summary>Raises the level under construction, gives the worker back and records the XP.</summary>
    private void Complete(BuildingDynamicModel data, BuildingStaticModel template, bool recordOperation, string? paidResource, int paid)
    {
        // Read before the level rises: finishing the first build goes from -1 to 0 and grants
        // entry 0.
        int xp = IntAt(template.experience_reward, data.level + 1);
        data.bIsBuilding = 0;
        // Production starts counting from the completion, not from the start of the build.
        data.lastProductionTime = time;
        data.level += 1;

        string worker = WorkerOf(template);
        if (worker != NoResource)
            FreeWorker(worker);

        if (recordOperation)
        {
            BuildingOperationRecord record = NewSuccess(data.id, data.templateId);
            // An ordinary finish passes null and lists no payment; only the instant finish names
            // the premium currency.
            if (paidResource != null)
            {
                record.resources.Add(paidResource);
                record.amounts.Add(paid);
            }
            record.xp = xp;
            lastOperation = record;
        }
    }

    // Premium prices

    public virtual int CalculateCreatePremiumCost(string templateId) => CalculateCreatePremiumCostInternal(templateId, true);

    /// <summary>
    /// Prices a building that does not exist yet, so it works from the template and level 0 alone.
    /// A missing template gives -1, which can't be mistaken for a free build.
    /// </summary>
    public virtual int CalculateCreatePremiumCostInternal(string templateId, bool recordOperation = true)
    {
        BuildingStaticModel? template = GetTemplate(templateId);
        if (template == null)
            return Refuse(GenerateMissingTemplateError(templateId, time), -1);

        int price = LevelPremiumCost(template, 0);
        if (recordOperation)
            lastOperation = NewSuccess(null, templateId);
        return price;
    }

    public virtual int CalculateBuildPremiumCost(string id, int level) => CalculateBuildPremiumCostInternal(id, level, true);

    /// <summary>
    /// Prices a whole level as if it had not been started: full duration plus both costs, whatever
    /// time has already passed.
    /// </summary>
    public virtual int CalculateBuildPremiumCostInternal(string id, int level, bool recordOperation = true)
    {
        if (!TryFindBuilding(id, out BuildingDynamicModel? data, out BuildingStaticModel? template, out BuildingOperationRecord? refusal))
            return Refuse(refusal, -1);

        int price = LevelPremiumCost(template, ClampIndex(level, template.build_cost_1));
        if (recordOperation)
            lastOperation = NewSuccess(id, data.templateId);
        return price;
    }

    public virtual int CalculateFinishPremiumCost(string id, int level) => CalculateFinishPremiumCostInternal(id, level, true);

    /// <summary>
    /// Prices only the time left on a build, in contrast to CalculateBuildPremiumCostInternal,
    /// which also counts resource costs and the full duration.
    /// </summary>
    public virtual int CalculateFinishPremiumCostInternal(string id, int level, bool recordOperation = true)
    {
        if (!TryFindBuilding(id, out BuildingDynamicModel? data, out BuildingStaticModel? template, out BuildingOperationRecord? refusal))
            return Refuse(refusal, -1);

        int remaining = CalculateBuildRemainingTimeInternal(id, ClampIndex(level, template.build_duration), false);
        int price = resources.CalculateConversionToPremium("time", remaining);
        if (recordOperation)
            lastOperation = NewSuccess(id, data.templateId);
        return price;
    }

    /// <summary>Full duration and both costs of a level, each converted on its own and added.</summary>
    private int LevelPremiumCost(BuildingStaticModel template, int level)
    {
        LevelCost cost = LevelCost.Of(template, level);
        // A plain int addition of three large prices could wrap to a negative total.
        return SaturatedSum(
            resources.CalculateConversionToPremium("time", IntAt(template.build_duration, level)),
            resources.CalculateConversionToPremium(cost.Resource1, cost.Cost1),
            resources.CalculateConversionToPremium(cost.Resource2, cost.Cost2));
    }

    // Cancel and destroy

    public virtual bool CancelBuild(string id) => CancelBuildInternal(id, true);

    /// <summary>
    /// Stops a running build, returns the resource cost and the worker, and keeps the building at
    /// its old level. A building that never finished level 0 is removed altogether.
    /// </summary>
    public virtual bool CancelBuildInternal(string id, bool recordOperation = true)
    {
        if (!TryFindBuilding(id, out BuildingDynamicModel? data, out BuildingStaticModel? template, out BuildingOperationRecord? refusal))
            return Refuse(refusal);
        if (data.bIsBuilding == 0)
            return Refuse(GenerateInvalidStateError(id, data.templateId));

        // The refund is that of the level under construction: a level 2 building being upgraded
        // gets back entry 3.
        LevelCost cost = LevelCost.Of(template, data.level + 1);

        data.bIsBuilding = 0;
        resources.Store(cost.Resource1, cost.Cost1);
        resources.Store(cost.Resource2, cost.Cost2);
        data.lastProductionTime = time;
        string worker = WorkerOf(template);
        if (worker != NoResource)
            FreeWorker(worker);

        if (recordOperation)
        {
            BuildingOperationRecord record = NewSuccess(id, data.templateId);
            cost.AddTo(record);
            lastOperation = record;
        }

        // Comes after the flag is cleared, since DestroyInternal frees a worker for a building
        // still under construction and would free this one twice. Recording is off to keep the
        // cancellation record.
        if (data.level < 0)
            DestroyInternal(id, false);
        return true;
    }

    public virtual bool Destroy(string id) => DestroyInternal(id, true);

    /// <summary>
    /// Removes the building at any level. Units still stored in it go with it, and no cost is
    /// returned.
    /// </summary>
    public virtual bool DestroyInternal(string id, bool recordOperation = true)
    {
        BuildingDynamicModel? data = GetData(id);
        if (data == null)
            return Refuse(GenerateMissingDataError(id, time));

        // A construction in progress holds a worker; it comes back with the building gone.
        BuildingStaticModel? template = TemplateOf(data);
        // The template is needed only to learn the worker, so a building whose template is missing
        // can still be destroyed.
        if (data.bIsBuilding == 1 && template != null && WorkerOf(template) != NoResource)
            FreeWorker(WorkerOf(template));

        buildings_data.Remove(id);
        // Without a template id there is no count to lower.
        if (data.templateId != null)
            buildings_type_quantities[data.templateId] = QuantityOf(data.templateId) - 1;

        if (recordOperation)
            lastOperation = NewSuccess(id, data.templateId);
        return true;
    }
}
