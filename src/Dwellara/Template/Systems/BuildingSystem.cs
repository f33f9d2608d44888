/*
 * Runs the player's building operations on the client and reports them to the server. Init loads
 * the shared rules and must run before the operations, because they look up templates and
 * instances there. An operation typically copies server time and balances into the rules, calls
 * the rule, and stops with the recorded error code if the rule refuses. Otherwise it takes the
 * record the rule left in lastOperation, applies the amounts and experience to the user, and hands
 * a call to Send. When the reply comes, the player's model is compared with the state noted
 * beforehand, and that decides only whether the analytics events go out.
 */
using System;
using System.Collections.Generic;
using Dwellara.Data.Entities;
using Dwellara.Data.Models;
using Dwellara.Data.Registries;
using Dwellara.Data.User;
using Dwellara.Engine.Randomness;
using Dwellara.Engine.Time;
using Dwellara.Kernel.Utils;
using Dwellara.Server;
using Dwellara.Server.Calls;
using Dwellara.Services.Analytics;
using Dwellara.Shared.Protocol;
using Dwellara.Shared.Rules.Buildings;

namespace Dwellara.Template.Systems;

/// <summary>
/// The template's buildings: every operation runs first on the shared building rules with the server clock and the
/// user's balances, applies its costs, refunds and experience at once, and is then mirrored to the server. Nothing
/// is rolled back: a refused reply is only reported to analytics.
/// </summary>
public class BuildingSystem : IPremiumResourcePricing
{
    /// <summary>
    /// Event names that Fail passes to analytics, one for each kind of call. CreateFailed also
    /// covers the main building, although that goes out as a different call.
    /// </summary>
    public const string CreateFailed = "BUILDING_CREATE_FAILED";
    public const string CreateInstantlyFailed = "BUILDING_CREATE_INSTANTLY_FAILED";
    public const string UpgradeFailed = "BUILDING_UPGRADE_FAILED";
    public const string BuildInstantlyFailed = "BUILDING_BUILD_INSTANTLY_FAILED";
    public const string CancelFailed = "BUILDING_CANCEL_FAILED";
    public const string FinishFailed = "BUILDING_FINISH_FAILED";
    public const string FinishInstantlyFailed = "BUILDING_FINISH_INSTANTLY_FAILED";
    public const string BoostFailed = "BUILDING_BOOST_FAILED";
    public const string CollectFailed = "BUILDING_COLLECT_FAILED";
    public const string ProduceFailed = "BUILDING_PRODUCE_FAILED";

    /// <summary>
    /// Holds the clock, the resource store and lastOperation that the methods here read and write.
    /// ChestSystem prices its openings from the same type's resource store, so what Sync writes
    /// matters outside this class too.
    /// </summary>
    private readonly BuildingsController _buildingsController;
    private readonly IWarehouse<Building> _buildingWarehouse;
    private readonly IWarehouse<Character> _charactersWarehouse;
    private readonly IGameStaticModel _gameStaticModel;
    /// <summary>
    /// The player's state. The reply checks read buildings from here, not from the rules, so
    /// AddBuilding has to store new instances in it.
    /// </summary>
    private readonly IGameDynamicModel _gameDynamicModel;
    private readonly IAnalyticsProvider _analyticsProvider;
    private readonly UserController _userController;
    private readonly ServerTimeController _serverTime;
    private readonly CallFactory _callFactory;
    private readonly Building.Factory _buildingFactory;
    /// <summary>
    /// Used with _random to generate building ids. Operations are timed by _serverTime instead.
    /// </summary>
    private readonly IWallClock _clock;
    private readonly IRandom _random;
    /// <summary>
    /// Cache filled by MainCharacter on its first successful lookup; null until then.
    /// </summary>
    private Character? _user;

    public BuildingSystem(BuildingsController buildingsController, IWarehouse<Building> buildingWarehouse,
        IWarehouse<Character> charactersWarehouse, IGameStaticModel gameStaticModel, IGameDynamicModel gameDynamicModel,
        IAnalyticsProvider analyticsProvider, UserController userController, ServerTimeController serverTime,
        CallFactory callFactory, Building.Factory buildingFactory, IWallClock clock, IRandom random)
    {
        _buildingsController = buildingsController ?? throw new ArgumentNullException(nameof(buildingsController));
        _buildingWarehouse = buildingWarehouse ?? throw new ArgumentNullException(nameof(buildingWarehouse));
        _charactersWarehouse = charactersWarehouse ?? throw new ArgumentNullException(nameof(charactersWarehouse));
        _gameStaticModel = gameStaticModel ?? throw new ArgumentNullException(nameof(gameStaticModel));
        _gameDynamicModel = gameDynamicModel ?? throw new ArgumentNullException(nameof(gameDynamicModel));
        _analyticsProvider = analyticsProvider ?? throw new ArgumentNullException(nameof(analyticsProvider));
        _userController = userController ?? throw new ArgumentNullException(nameof(userController));
        _serverTime = serverTime ?? throw new ArgumentNullException(nameof(serverTime));
        _callFactory = callFactory ?? throw new ArgumentNullException(nameof(callFactory));
        _buildingFactory = buildingFactory ?? throw new ArgumentNullException(nameof(buildingFactory));
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _random = random ?? throw new ArgumentNullException(nameof(random));
    }

    /// <summary>The player's buildings, in the saved order and then in the order of creation.</summary>
    public List<Building> buildings { get; } = new();

    /// <summary>Loads the templates, the saved instances and the resource definitions into the rules.</summary>
    public virtual void Init()
    {
        _buildingsController.Clear();
        // Ids without a static definition are skipped, so no null template enters the rules.
        foreach (var id in _gameStaticModel.Buildings)
        {
            if (_gameStaticModel.GetBuilding(id) is { } template)
                _buildingsController.buildings_templates[id] = template;
        }

        var saved = _gameDynamicModel.GetBuildingsArray();
        _buildingsController.SetData(saved);
        // Emptied before refilling, so a second Init does not list a building twice.
        buildings.Clear();
        foreach (var data in saved)
        {
            // The entities must already be in the warehouse: a saved entry with no id, or with no
            // registered entity, is left out of the list although its data went to the rules.
            if (data?.id is { } id && _buildingWarehouse.Find(id) is { } building)
                buildings.Add(building);
        }

        _buildingsController.resources.InitWithArray(_gameStaticModel.GetResourcesArray());
    }

    /// <summary>Clock and balances copied into the rules; nothing else.</summary>
    public void Update() => Sync();

    /// <summary>
    /// Starts a timed construction of a new building and returns the record's error code. The id
    /// comes from the caller, usually through GetNewBuildingId, and becomes the key in the rules,
    /// the player's model and the warehouse.
    /// </summary>
    public virtual int Create(string id, string templateId, bool spendResources)
    {
        Sync();
        if (!_buildingsController.Create(id, templateId, spendResources))
            return Record.errorCode;
        // Read once into a local that the callbacks capture: Record looks at lastOperation again
        // on each access, and another operation may have run before the reply arrives.
        var record = Record;
        if (spendResources)
            ApplyResourceCosts(record);
        AddBuilding(id);
        // GetNewBuildingId returns the template id unchanged for the main building, which is what
        // makes this comparison succeed for it.
        var main = id == _buildingsController.main_building_id;
        // The main building has its own call type without a StaticId set here. The cast below is
        // valid because a call that is not for the main building was created as CallCreate.
        CallBuildingsBase call = main ? _callFactory.Create<CallCreateMainBuilding>()! : _callFactory.Create<CallCreate>()!;
        if (!main)
            ((CallCreate)call).StaticId = templateId;
        // Noted before sending, so the reply is compared with the state this operation produced
        // and not with whatever the rules hold later.
        var expected = Expect(id);
        Send(call, id, () => Holds(id, expected, templateId), () => SendCosts(record, "Build", TemplateName(templateId)),
            code => Fail(CreateFailed, "Failed to create building of type " + templateId + " with error code " + code));
        return record.errorCode;
    }

    /// <summary>
    /// Same path as Create, but through the instant rule and call. It also grants the record's
    /// experience, since no later finish step will do so.
    /// </summary>
    public virtual int CreateInstantly(string id, string templateId, bool spendResources)
    {
        Sync();
        if (!_buildingsController.CreateInstantly(id, templateId, spendResources))
            return Record.errorCode;
        var record = Record;
        if (spendResources)
            ApplyResourceCosts(record);
        AddBuilding(id);
        var call = _callFactory.Create<CallCreateInstantly>()!;
        call.StaticId = templateId;
        var expected = Expect(id);
        Send(call, id, () => Holds(id, expected, templateId), () => SendCosts(record, "Build", TemplateName(templateId)),
            code => Fail(CreateInstantlyFailed, "Failed to create building of type " + templateId + " using premium with error code " + code));
        // Granted straight after sending, without waiting for the reply.
        ApplyExperience(record);
        return record.errorCode;
    }

    /// <summary>
    /// Starts an upgrade of an existing building. The caller passes the level the building has now
    /// and the rules are asked for the next one: currentLevel 2 requests level 3. No experience is
    /// given here; FinishBuild and FinishBuildInstantly grant it.
    /// </summary>
    public virtual int Build(string id, int currentLevel, bool spendResources)
    {
        Sync();
        if (!_buildingsController.Build(id, currentLevel + 1, spendResources))
            return Record.errorCode;
        var record = Record;
        if (spendResources)
            ApplyResourceCosts(record);
        var expected = Expect(id);
        Send(_callFactory.Create<CallLevelUp>()!, id, () => Holds(id, expected, null),
            () => SendCosts(record, "Build", TemplateName(record.buildingTemplateId)),
            code => Fail(UpgradeFailed, "Failed to upgrade building " + id + "(" + TemplateOf(id) + ") to level " + currentLevel + " with error code " + code));
        return record.errorCode;
    }

    /// <summary>
    /// Upgrades in one step, again asking for currentLevel + 1. Experience is granted at once
    /// because the construction is not left to be finished.
    /// </summary>
    public virtual int BuildInstantly(string id, int currentLevel, bool spendResources)
    {
        Sync();
        if (!_buildingsController.BuildInstantly(id, currentLevel + 1, spendResources))
            return Record.errorCode;
        var record = Record;
        if (spendResources)
            ApplyResourceCosts(record);
        var expected = Expect(id);
        Send(_callFactory.Create<CallLevelUpInstantly>()!, id, () => Holds(id, expected, null),
            () => SendCosts(record, "Build", TemplateName(record.buildingTemplateId)),
            code => Fail(BuildInstantlyFailed, "Failed to upgrade building " + id + "(" + TemplateOf(id) + ") to level " + currentLevel + " using premium with error code " + code));
        ApplyExperience(record);
        return record.errorCode;
    }

    /// <summary>
    /// Stops a construction. The record's amounts are refunds here, so they are added to the
    /// balances up to capacity, where the other operations subtract theirs.
    /// </summary>
    public virtual int CancelBuild(string id)
    {
        Sync();
        var levelBefore = _buildingsController.GetData(id)?.level ?? 0;
        if (!_buildingsController.CancelBuild(id))
            return Record.errorCode;
        // The record also keeps the template id, so the analytics item can be named without
        // looking the building up again.
        var record = Record;
        ApplyResourceRewards(record);
        var expected = Expect(id);
        Send(_callFactory.Create<CallCancelLevelUp>()!, id, () => levelBefore >= 0 && Holds(id, expected, null),
            () => SendResources(record, ResourceEvent.EType.Addition, "Cancel", record.buildingTemplateId ?? ""),
            code => Fail(CancelFailed, "Failed to cancel construction of building " + id + "(" + TemplateOf(id) + ") with error code " + code));
        return record.errorCode;
    }

    /// <summary>
    /// Completes a construction; BuildingsEventsDispatcher calls it when the remaining time reaches
    /// zero. The rule takes no spending flag, so spendResources decides only whether amounts in the
    /// record are deducted from the user. A confirmed reply sends no analytics event.
    /// </summary>
    public virtual int FinishBuild(string id, bool spendResources)
    {
        Sync();
        if (!_buildingsController.FinishBuild(id))
            return Record.errorCode;
        var record = Record;
        if (spendResources)
            ApplyResourceCosts(record);
        var expected = Expect(id);
        Send(_callFactory.Create<CallFinishLevelUp>()!, id, () => Holds(id, expected, null), () => { },
            code => Fail(FinishFailed, "Failed to finish construction of building " + id + "(" + TemplateOf(id) + ") with error code " + code));
        ApplyExperience(record);
        return record.errorCode;
    }

    /// <summary>
    /// Completes a running construction before its time. Unlike FinishBuild, the rule itself
    /// receives spendResources, and the recorded costs are reported to analytics once the reply is
    /// confirmed.
    /// </summary>
    public virtual int FinishBuildInstantly(string id, bool spendResources)
    {
        Sync();
        if (!_buildingsController.FinishBuildInstantly(id, spendResources))
            return Record.errorCode;
        var record = Record;
        if (spendResources)
            ApplyResourceCosts(record);
        var expected = Expect(id);
        Send(_callFactory.Create<CallFinishLevelUpInstantly>()!, id, () => Holds(id, expected, null),
            () => SendCosts(record, "Build", TemplateName(record.buildingTemplateId)),
            code => Fail(FinishInstantlyFailed, "Failed to finish building " + id + "(" + TemplateOf(id) + ") using premium with error code " + code));
        ApplyExperience(record);
        return record.errorCode;
    }

    /// <summary>
    /// Charges the recorded cost unconditionally, as there is no spending flag. Level and
    /// construction flag do not reveal a boost, so the reply check looks at bIsBoosted in the
    /// player's model instead of using Holds.
    /// </summary>
    public virtual int BoostProduction(string id)
    {
        Sync();
        if (!_buildingsController.BoostProduction(id))
            return Record.errorCode;
        var record = Record;
        ApplyResourceCosts(record);
        Send(_callFactory.Create<CallBoost>()!, id, () => _gameDynamicModel.GetBuilding(id) is { bIsBoosted: not 0 },
            () => SendCosts(record, "Boost", "BOOST-" + TemplateName(record.buildingTemplateId)),
            code => Fail(BoostFailed, "Failed to boost production of building " + id + "(" + TemplateOf(id) + ") with error code " + code));
        return record.errorCode;
    }

    /// <summary>Produces, then moves what the building stored into the rules' store; the user's balances are not changed here.</summary>
    public virtual int CollectResources(string id)
    {
        Sync();
        var data = _gameDynamicModel.GetBuilding(id);
        var template = data?.templateId is { } templateId ? _gameStaticModel.GetBuilding(templateId) : null;
        // Production must run before the collection below, or what has accrued since the last
        // production would be missed. A building whose data or template is missing takes the
        // combined path.
        if (template is { produce_when_full: true })
            _buildingsController.ProduceResources(id);
        else
            _buildingsController.ProduceCombinedResources(id);
        var amount = _buildingsController.CollectResources(id);
        var record = Record;
        // Taken from the data read at the start, so both the success and the failure report name
        // the same template.
        var templateName = data?.templateId ?? "";
        // Sent whatever the amount was, and the check accepts any successful reply because the
        // level and flag say nothing about a collection.
        Send(_callFactory.Create<CallCollect>()!, id, () => true,
            () => SendResources(record, ResourceEvent.EType.Addition, "Collect", templateName),
            code => Fail(CollectFailed, "Failed to collect resources from building " + id + "(" + templateName + ") with error code " + code));
        return amount;
    }

    /// <summary>
    /// Sends a produce call and then lets CollectResources do the local production, the collection
    /// and a second call. Keep the produce call first, so it is issued ahead of the collect call.
    /// The result is the collected amount.
    /// </summary>
    public virtual int ProduceAndCollectResources(string id)
    {
        Sync();
        var templateId = TemplateOf(id);
        Send(_callFactory.Create<CallProduce>()!, id, () => true, () => { },
            code => Fail(ProduceFailed, "Failed to produce resources from building " + id + "(" + templateId + ") with error code " + code));
        return CollectResources(id);
    }

    /// <summary>
    /// Does not refresh the rules' clock, so they still hold the time from the last Sync or
    /// UpdateTime.
    /// </summary>
    public bool CheckBuildCompletion(string id) => _buildingsController.CheckBuildCompletion(id);

    /// <summary>
    /// Needs only the clock, so the balances are not copied. The dispatcher treats a result of zero
    /// or less as construction time that has run out.
    /// </summary>
    public int CalculateBuildRemainingTime(string id, int level)
    {
        UpdateTime();
        return _buildingsController.CalculateBuildRemainingTime(id, level);
    }

    public int CalculateRemainingBoostTime(string id)
    {
        UpdateTime();
        return _buildingsController.CalculateRemainingBoostTime(id);
    }

    /// <summary>
    /// Copies the balances as well as the time, unlike the two queries above, before the rules
    /// re-evaluate the boost.
    /// </summary>
    public bool UpdateBoostState(string id)
    {
        Sync();
        return _buildingsController.UpdateBoostState(id);
    }

    /// <summary>The larger of the rules' capacity and the resource's own minimum.</summary>
    public int GetMaxCapacity(string resource) =>
        Math.Max(_buildingsController.CalculateMaxCapacity(resource), _gameStaticModel.GetResource(resource)?.min_warehouse_capacity ?? 0);

    /// <summary>What the amount of the resource is worth in premium currency, by the rules' conversion.</summary>
    public int GetPremiumForResource(string resourceName, int amount) =>
        _buildingsController.resources.CalculateConversionToPremium(resourceName, amount);

    /// <summary>The main building's own id for its template; otherwise a fresh id.</summary>
    public string GetNewBuildingId(string templateId) =>
        templateId == _buildingsController.main_building_id ? templateId : RandomIdGenerator.GenerateNewId(_clock, _random);

    /// <summary>Building failures never post the sync error.</summary>
    public void SendSyncErrorEvent()
    {
    }

    /// <summary>
    /// Latest operation record of the rules. Before there is one, a substitute carrying
    /// BuildingsInvalidOperation is returned, so callers can read errorCode without a null check.
    /// </summary>
    private BuildingOperationRecord Record => _buildingsController.lastOperation ?? new BuildingOperationRecord { errorCode = ErrorCodes.BuildingsInvalidOperation };

    private void UpdateTime() => _buildingsController.UpdateTime(_serverTime.GetServerTimestamp());

    /// <summary>
    /// Overwrites the rules' amounts with the user's balances for the resources of the static
    /// model. The rules' store is therefore only a working copy: a cost has to reach UserController
    /// through ApplyResourceCosts, or the next Sync would undo it.
    /// </summary>
    private void Sync()
    {
        UpdateTime();
        foreach (var name in _gameStaticModel.Resources)
            _buildingsController.resources.Set(name, _userController.GetResourceAmount(name));
    }

    /// <summary>
    /// Resources and amounts are paired by index, stopping at the shorter list. Costs are recorded
    /// as positive numbers and negated here: an amount of 30 changes the balance by -30.
    /// </summary>
    private void ApplyResourceCosts(BuildingOperationRecord record)
    {
        for (var i = 0; i < record.resources.Count && i < record.amounts.Count; i++)
        {
            if (record.amounts[i] != 0)
                _userController.AddResourceAmount(record.resources[i], -record.amounts[i]);
        }
    }

    /// <summary>
    /// Adds recorded amounts to the balances, limited by GetMaxCapacity. With a balance of 80, a
    /// refund of 50 and a capacity of 100, the target is 100 and only 20 is added.
    /// </summary>
    private void ApplyResourceRewards(BuildingOperationRecord record)
    {
        for (var i = 0; i < record.resources.Count && i < record.amounts.Count; i++)
        {
            if (record.amounts[i] == 0)
                continue;
            var name = record.resources[i];
            var balance = _userController.GetResourceAmount(name);
            var target = Math.Min(balance + record.amounts[i], GetMaxCapacity(name));
            // AddResourceAmount takes a change and not a new balance, hence the difference.
            _userController.AddResourceAmount(name, target - balance);
        }
    }

    /// <summary>
    /// Does nothing when the record carries no experience or no main character can be found.
    /// </summary>
    private void ApplyExperience(BuildingOperationRecord record)
    {
        if (record.xp != 0 && MainCharacter() is { } character)
            character.ExperiencePoints += record.xp;
    }

    /// <summary>
    /// A failed lookup is not cached, so it is tried again on the next call, for instance when the
    /// character is registered later.
    /// </summary>
    private Character? MainCharacter()
    {
        if (_user is null && _gameDynamicModel.GetMainCharacter()?.id is { } id)
            _user = _charactersWarehouse.Find(id);
        return _user;
    }

    /// <summary>
    /// Turns the instance the rules just created into an entity. If its data or static template is
    /// missing, nothing is registered or listed, though the calling operation still goes on to send
    /// its call.
    /// </summary>
    private void AddBuilding(string id)
    {
        var data = _buildingsController.GetData(id);
        var template = data?.templateId is { } templateId ? _gameStaticModel.GetBuilding(templateId) : null;
        if (data is null || template is null)
            return;
        var building = _buildingFactory.Create(template, data);
        // Stored in the player's model because Holds reads the building from there when the reply
        // arrives.
        _gameDynamicModel.SetBuilding(id, data);
        _buildingWarehouse.RegisterAndResolve(id, building);
        buildings.Add(building);
    }

    /// <summary>The level and construction flag the shared rules left the instance in; null when it is gone.</summary>
    private (int Level, bool Building)? Expect(string id) =>
        _buildingsController.GetData(id) is { } data ? (data.level, data.bIsBuilding != 0) : null;

    // The reply check reads the player's state as it stands when the reply arrives: the server runs the same rules,
    // so its copy must show what they produced here.
    private bool Holds(string id, (int Level, bool Building)? expected, string? templateId) =>
        expected is { } state
        && _gameDynamicModel.GetBuilding(id) is { } data
        && data.level == state.Level
        && (data.bIsBuilding != 0) == state.Building
        && (templateId is null || data.templateId == templateId);

    /// <summary>
    /// Common exit to the server. A failed reply triggers onFail with the server's code; a
    /// successful one runs onChecked only if the check passes. A successful reply whose check fails
    /// is ignored silently, and local state is left alone in all these cases.
    /// </summary>
    private void Send(CallBuildingsBase call, string id, Func<bool> check, Action onChecked, Action<int> onFail)
    {
        call.Id = id;
        // The time the rules were last given, so the server is told the same moment the local rule
        // worked with.
        call.Time = _buildingsController.time;
        call.Call(_ =>
        {
            if (check())
                onChecked();
        }, failed => onFail(failed.errorCode));
    }

    private void SendCosts(BuildingOperationRecord record, string itemType, string itemId) =>
        SendResources(record, ResourceEvent.EType.Substraction, itemType, itemId);

    /// <summary>
    /// Sends one event for each non-zero amount, with the amount as recorded; the direction is
    /// carried by the event type and not by a sign.
    /// </summary>
    private void SendResources(BuildingOperationRecord record, ResourceEvent.EType type, string itemType, string itemId)
    {
        for (var i = 0; i < record.resources.Count && i < record.amounts.Count; i++)
        {
            if (record.amounts[i] != 0)
                _analyticsProvider.SendEvent(new ResourceEvent(type, itemType, itemId, record.amounts[i], record.resources[i]));
        }
    }

    /// <summary>
    /// Only reports: costs, refunds and experience already applied stay as they are.
    /// </summary>
    private void Fail(string name, string message) =>
        _analyticsProvider.SendEvent(new ErrorEvent(name, ErrorEvent.ESeverity.Error, message));

    /// <summary>
    /// Falls back from the template's display name to its id, and to an empty string when there is
    /// no id.
    /// </summary>
    private string TemplateName(string? templateId) =>
        (templateId is null ? null : _gameStaticModel.GetBuilding(templateId)?.name) ?? templateId ?? "";

    /// <summary>
    /// Most failure messages call this when the reply arrives, so it gives an empty string if the
    /// rules no longer know the building by then.
    /// </summary>
    private string TemplateOf(string id) => _buildingsController.GetData(id)?.templateId ?? "";
}
