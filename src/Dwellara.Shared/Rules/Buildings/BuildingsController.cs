/*
 * Keeps one player's building templates, building instances and a count of instances per template,
 * and answers what may be built, upgraded or staffed. Init or SetTemplates supplies the templates
 * and SetData the instances; the queries then join the two through an instance's templateId and
 * index the template's per-level lists. Resource and worker questions go on to the warehouse, and
 * the main building's level gates the rest. The private helpers at the end give operations their
 * shared checks, per-level costs and result records. UpdateTime has to run before an operation
 * whose record should carry the current time.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using System.Text;
using Dwellara.Shared.Protocol;
using Dwellara.Shared.Rules.Resources;

namespace Dwellara.Shared.Rules.Buildings;

/// <summary>
/// Building rules of one player under a caller-set clock. Refused operations never throw: they return
/// false, -1 or 0 and leave an error record in <see cref="lastOperation"/>.
/// </summary>
public partial class BuildingsController
{
    public const string DefaultMainBuildingId = "MAIN_BUILDING";
    private const string NoResource = ResourcesWarehouse.NoResource;

    public Dictionary<string, BuildingStaticModel> buildings_templates = new();
    public Dictionary<string, BuildingDynamicModel> buildings_data = new();
    /// <summary>
    /// Running count per template id, raised by SetData rather than recounted from buildings_data,
    /// so code that adds or removes instances must keep it in step.
    /// </summary>
    public Dictionary<string, int> buildings_type_quantities = new();
    /// <summary>
    /// An instance id, looked up in buildings_data, not a template id.
    /// </summary>
    public string main_building_id = DefaultMainBuildingId;

    /// <summary>The rules clock in whole seconds; set only by <see cref="UpdateTime"/>.</summary>
    public int time { get; private set; }

    public ResourcesWarehouse resources = new();
    /// <summary>
    /// Holds one record only; each refusal overwrites the one before.
    /// </summary>
    public BuildingOperationRecord? lastOperation;

    // Registry

    /// <summary>Reads a JSON array of templates; malformed text raises a JSON error.</summary>
    public virtual void Init(string buildingsJson)
    {
        // A repeated template id replaces the earlier template. Each id read also has its count
        // set to 0, so instances must be loaded after this call, or their counts are lost.
        foreach (BuildingStaticModel? template in RulesJson.ReadArray<BuildingStaticModel>(buildingsJson))
        {
            if (template?.id == null)
                continue;
            buildings_templates[template.id] = template;
            buildings_type_quantities[template.id] = 0;
        }
    }

    public virtual void Clear()
    {
        // Data goes first because ClearData walks the template ids to find the counts to remove;
        // with the templates already gone it would remove none.
        ClearData();
        ClearTemplates();
    }

    public virtual void ClearTemplates()
    {
        // Instances and counts stay. An instance whose template is gone is skipped by the worker
        // totals and refused by the upgrade checks.
        buildings_templates.Clear();
    }

    public virtual void ClearData()
    {
        buildings_data.Clear();
        foreach (string templateId in buildings_templates.Keys)
            buildings_type_quantities.Remove(templateId);
    }

    /// <summary>
    /// Adds or replaces templates by id and, unlike Init, leaves the counts alone, so it can run
    /// while instances are loaded. Null entries and entries without an id are skipped.
    /// </summary>
    public virtual void SetTemplates(BuildingStaticModel?[]? templates)
    {
        if (templates == null)
            return;
        foreach (BuildingStaticModel? template in templates)
        {
            if (template?.id != null)
                buildings_templates[template.id] = template;
        }
    }

    public virtual void SetData(BuildingDynamicModel?[]? buildings)
    {
        if (buildings == null)
            return;
        foreach (BuildingDynamicModel? building in buildings)
        {
            // The first instance with an id wins. Skipping repeats before the count is raised
            // keeps a second load of the same data from counting a building twice.
            if (building?.id == null || buildings_data.ContainsKey(building.id))
                continue;
            buildings_data[building.id] = building;
            if (building.templateId != null)
                buildings_type_quantities[building.templateId] = QuantityOf(building.templateId) + 1;
        }
    }

    public virtual int QuantityOf(string templateId)
    {
        // A dictionary lookup with a null key throws, so null is answered here; GetTemplate and
        // GetData guard their ids in the same way.
        if (templateId == null)
            return 0;
        return buildings_type_quantities.TryGetValue(templateId, out int quantity) ? quantity : 0;
    }

    public virtual BuildingStaticModel? GetTemplate(string id)
    {
        if (id == null)
            return null;
        return buildings_templates.TryGetValue(id, out BuildingStaticModel? template) ? template : null;
    }

    public virtual BuildingDynamicModel? GetData(string id)
    {
        if (id == null)
            return null;
        return buildings_data.TryGetValue(id, out BuildingDynamicModel? data) ? data : null;
    }

    /// <summary>Removes the instance without touching the quantities (unlike <see cref="Destroy"/>).</summary>
    public virtual void RemoveData(string id)
    {
        if (id != null)
            buildings_data.Remove(id);
    }

    /// <summary>
    /// Every id is followed by a comma, the last one too: templates A and B give "[A,B,]", and no
    /// templates give "[]".
    /// </summary>
    public virtual string TemplatesList()
    {
        var list = new StringBuilder("[");
        foreach (string templateId in buildings_templates.Keys)
            list.Append(templateId).Append(',');
        return list.Append(']').ToString();
    }

    public virtual void UpdateTime(int time)
    {
        // Taken as given, with no check that time moves forward; NewSuccess stamps this value on
        // its records.
        this.time = time;
    }

    // Queries

    /// <summary>An id is valid when it holds at least one ASCII letter.</summary>
    public virtual bool IsValidId(string id)
    {
        if (id == null)
            return false;
        foreach (char c in id)
        {
            if (c is >= 'A' and <= 'Z' or >= 'a' and <= 'z')
                return true;
        }
        return false;
    }

    public virtual bool IsIdAvailable(string id)
    {
        return id != null && !buildings_data.ContainsKey(id);
    }

    /// <summary>
    /// Sums the storage of the buildings whose product at their level is this worker. A building
    /// with a negative level or an unknown template adds nothing.
    /// </summary>
    public virtual int CalculateWorkerCapacity(string workerId)
    {
        int capacity = 0;
        foreach (BuildingDynamicModel data in buildings_data.Values)
        {
            BuildingStaticModel? template = TemplateOf(data);
            if (template == null || data.level < 0)
                continue;
            // Levels past the end use the last entry: with storage 1, 2, 4, level 5 reads index 2
            // and adds 4. The same index picks the product, and a product list too short for it
            // reads as "none".
            int index = ClampIndex(data.level, template.resource_storage);
            if (TextAt(template.resource_produced, index) == workerId)
                capacity += IntAt(template.resource_storage, index);
        }
        return capacity;
    }

    public virtual int CalculateWorkersInUse(string workerId)
    {
        int inUse = 0;
        foreach (BuildingDynamicModel data in buildings_data.Values)
        {
            BuildingStaticModel? template = TemplateOf(data);
            // A worker is tied up only while a building is under construction, so this is derived
            // from the instances and not from the warehouse stock.
            if (template != null && data.bIsBuilding == 1 && WorkerOf(template) == workerId)
                inUse++;
        }
        return inUse;
    }

    /// <summary>
    /// Whether a worker unit is held. With <paramref name="recordOperation"/>, a full workforce is refused
    /// first with an error record.
    /// </summary>
    public virtual bool IsWorkerAvailable(string workerId, bool recordOperation = false)
    {
        if (recordOperation)
        {
            int inUse = CalculateWorkersInUse(workerId);
            int capacity = CalculateWorkerCapacity(workerId);
            // With capacity 2 and 2 in use the call is refused here, whatever the warehouse holds.
            // With 1 in use the stock below decides, and a false from there leaves lastOperation
            // as it was.
            if (inUse >= capacity)
            {
                lastOperation = GenerateAllWorkersUsedError(inUse, capacity, resources.Get(workerId));
                return false;
            }
        }
        return resources.Get(workerId) > 0;
    }

    /// <summary>
    /// Takes one unit of the worker from the warehouse, which FreeWorker puts back, so each use
    /// needs exactly one matching free.
    /// </summary>
    public virtual void UseWorker(string workerId)
    {
        resources.Spend(workerId, 1);
    }

    public virtual void FreeWorker(string workerId)
    {
        resources.Store(workerId, 1);
    }

    public virtual bool RequiresWorker(string templateId)
    {
        BuildingStaticModel? template = GetTemplate(templateId);
        // An unknown template gives false, the same answer as one that needs no worker.
        return template != null && WorkerOf(template) != NoResource;
    }

    public virtual bool CanBeBuiltByQuantity(string templateId)
    {
        BuildingStaticModel? template = GetTemplate(templateId);
        BuildingDynamicModel? main = GetData(main_building_id);
        if (template == null || main == null)
            return false;
        // The limit follows the main building's level, not the template's own: with limits 1, 2, 3
        // and a main building at level 7, index 2 allows 3, so a count of 2 passes and 3 does not.
        // An empty list allows none.
        int index = ClampIndex(main.level, template.max_per_main_building_level);
        return QuantityOf(templateId) < IntAt(template.max_per_main_building_level, index);
    }

    public virtual bool CanBeBuiltByLevel(string templateId, int level)
    {
        BuildingDynamicModel? main = GetData(main_building_id);
        // False without a main building, even when nothing is required. An unknown template has
        // requirement 0, so the main building's level alone decides.
        return main != null && main.level >= GetMainBuildingRequirement(templateId, level);
    }

    /// <summary>Unlike <see cref="HasEnoughResources"/>, "none" gets no special meaning here.</summary>
    public virtual bool CanBeBuiltByResources(string templateId, int level)
    {
        BuildingStaticModel? template = GetTemplate(templateId);
        if (template == null)
            return false;
        // The level is not clamped here, unlike in the quantity and requirement checks: past the
        // end of the lists the cost reads as 0 of "none".
        return resources.Get(TextAt(template.build_resource_1, level)) >= IntAt(template.build_cost_1, level)
            && resources.Get(TextAt(template.build_resource_2, level)) >= IntAt(template.build_cost_2, level);
    }

    public virtual int GetMainBuildingRequirement(string templateId, int level)
    {
        int[]? requirement = GetTemplate(templateId)?.main_building_requeriment;
        // The entry below is read directly, not through IntAt, so an empty list has to be caught
        // first. With requirements 1, 3 a level of 5 gives 3.
        if (requirement == null || requirement.Length == 0)
            return 0;
        return requirement[ClampIndex(level, requirement)];
    }

    public virtual bool HasEnoughResources(string resource, int amount)
    {
        return resource == NoResource || resources.Get(resource) >= amount;
    }

    // Shared helpers

    private BuildingStaticModel? TemplateOf(BuildingDynamicModel data) =>
        data.templateId == null ? null : GetTemplate(data.templateId);

    /// <summary>An absent worker id means the template needs no worker.</summary>
    private static string WorkerOf(BuildingStaticModel template) =>
        string.IsNullOrEmpty(template.worker_required) ? NoResource : template.worker_required;

    private static int ClampIndex(int level, Array? list)
    {
        int length = list?.Length ?? 0;
        // An empty list must be handled apart, since Math.Clamp throws when its upper bound of -1
        // is below 0. The 0 returned is then no real entry, and IntAt and TextAt turn it into 0 or
        // "none".
        return length == 0 ? 0 : Math.Clamp(level, 0, length - 1);
    }

    private static bool HasEntry(Array? list, int index) => list != null && index >= 0 && index < list.Length;

    // Missing entries read as 0 or "none", so a short list never throws.
    private static int IntAt(int[]? list, int index) => HasEntry(list, index) ? list![index] : 0;

    private static string TextAt(string?[]? list, int index) =>
        HasEntry(list, index) ? list![index] ?? NoResource : NoResource;

    /// <summary>
    /// Only builds the record; the caller has to store it in lastOperation.
    /// </summary>
    private BuildingOperationRecord NewSuccess(string? dataId, string? templateId)
    {
        return new BuildingOperationRecord
        {
            time = time,
            success = true,
            errorCode = ErrorCodes.BuildingsNone,
            buildingDataId = dataId,
            buildingTemplateId = templateId,
        };
    }

    private bool Refuse(BuildingOperationRecord error)
    {
        lastOperation = error;
        return false;
    }

    /// <summary>
    /// For operations that report a number, letting them store the error and return their failure
    /// value in one statement.
    /// </summary>
    private int Refuse(BuildingOperationRecord error, int result)
    {
        lastOperation = error;
        return result;
    }

    /// <summary>The two resources a level's construction costs and their amounts; missing entries read as none and 0.</summary>
    private readonly record struct LevelCost(string Resource1, int Cost1, string Resource2, int Cost2)
    {
        /// <summary>
        /// Resolves all four lists once, at the unclamped level, so the check, the spending and the
        /// record can work from the same amounts.
        /// </summary>
        public static LevelCost Of(BuildingStaticModel template, int level) => new(
            TextAt(template.build_resource_1, level), IntAt(template.build_cost_1, level),
            TextAt(template.build_resource_2, level), IntAt(template.build_cost_2, level));

        /// <summary>Both resources, then both amounts, as the operation records list them.</summary>
        public void AddTo(BuildingOperationRecord record)
        {
            record.resources.Add(Resource1);
            record.resources.Add(Resource2);
            record.amounts.Add(Cost1);
            record.amounts.Add(Cost2);
        }
    }

    private bool HasEnoughResources(LevelCost cost) =>
        HasEnoughResources(cost.Resource1, cost.Cost1) && HasEnoughResources(cost.Resource2, cost.Cost2);

    /// <summary>The instance and its template; otherwise the refusal for the one that is missing.</summary>
    private bool TryFindBuilding(string id, [NotNullWhen(true)] out BuildingDynamicModel? data,
        [NotNullWhen(true)] out BuildingStaticModel? template, [NotNullWhen(false)] out BuildingOperationRecord? refusal)
    {
        template = null;
        refusal = null;
        // The instance is looked up first because the template is reached through it. The refusal
        // is handed back, not stored, so lastOperation changes only if the caller passes it to
        // Refuse.
        data = GetData(id);
        if (data == null)
        {
            refusal = GenerateMissingDataError(id, time);
            return false;
        }
        template = TemplateOf(data);
        if (template == null)
        {
            refusal = GenerateMissingTemplateError(data.templateId, time);
            return false;
        }
        return true;
    }

    /// <summary>
    /// Checks shared by both upgrades: the instance, not under construction, its template and the main building's
    /// requirement for the level.
    /// </summary>
    private bool TryStartUpgrade(string id, int level, [NotNullWhen(true)] out BuildingDynamicModel? data,
        [NotNullWhen(true)] out BuildingStaticModel? template, [NotNullWhen(false)] out BuildingOperationRecord? refusal)
    {
        template = null;
        refusal = null;
        data = GetData(id);
        if (data == null)
        {
            refusal = GenerateMissingDataError(id, time);
            return false;
        }
        // Tested before the template, so a building under construction is refused for its state
        // even if its template is unknown.
        if (data.bIsBuilding == 1)
        {
            refusal = GenerateInvalidStateError(id, data.templateId);
            return false;
        }
        template = TemplateOf(data);
        if (template == null)
        {
            refusal = GenerateMissingTemplateError(data.templateId, time);
            return false;
        }
        // TemplateOf finds nothing for a null templateId, so the id is known to be set here. After
        // a refusal from this check, data and template are both still filled.
        refusal = CheckMainBuilding(id, data.templateId!, level);
        return refusal == null;
    }

    /// <summary>The main building's presence and level, checked for every other instance.</summary>
    private BuildingOperationRecord? CheckMainBuilding(string id, string templateId, int level)
    {
        // The main building is exempt, as it would otherwise be held back by its own current
        // level. For other buildings a requirement of 3 refuses a main building at level 2.
        if (id == main_building_id)
            return null;
        // CanBeBuiltByLevel is also false when the main building is absent, so absence is tested
        // first to give it its own error.
        if (GetData(main_building_id) == null)
            return GenerateMissingMainBuildingError(id, templateId, time);
        if (!CanBeBuiltByLevel(templateId, level))
            return GenerateInvalidMainBuildingLevelError(id, templateId, time);
        return null;
    }

    /// <summary>
    /// Adding as long keeps the sum exact: 2147483647 + 1 + 0 would wrap to a negative int before
    /// it could be saturated.
    /// </summary>
    private static int SaturatedSum(int a, int b, int c) => RulesMath.Saturate((long)a + b + c);
}
