/*
 * Wires a building system to an in-memory registry of 1,000 farms and times the dispatcher's check
 * over them. Setup fills the models and the registry first, then builds the services around them,
 * initialises the system and only then creates and initialises the dispatcher, which is given
 * both. The nested classes answer for the conversion, level and analytics services that the
 * constructors ask for.
 */
using System;
using BenchmarkDotNet.Attributes;
using Dwellara.Data.Entities;
using Dwellara.Data.Models;
using Dwellara.Data.Registries;
using Dwellara.Data.User;
using Dwellara.Engine.Randomness;
using Dwellara.Engine.Time;
using Dwellara.Kernel.Messaging;
using Dwellara.Server;
using Dwellara.Services.Analytics;
using Dwellara.Shared.Rules.Buildings;
using Dwellara.Template.Systems;

namespace Dwellara.Benchmarks.Template;

/// <summary>
/// One check of the building events dispatcher over 1,000 known buildings, one in ten under a construction that
/// still runs (each asks the rules for its remaining time); nothing is created or finished, so nothing is posted.
/// </summary>
[MemoryDiagnoser]
public class BuildingsEventsDispatcherBenchmarks
{
    private BuildingsEventsDispatcher _dispatcher = null!;

    [GlobalSetup]
    public void Setup()
    {
        var log = new SilentLog();
        var clock = new ManualClock();
        var bus = new MessageBusController(new MessageBus());
        var staticModel = new GameStaticModel();
        var dynamicModel = new GameDynamicModel();
        // Each array here holds two equal entries, so a lookup at index 0 and one at index 1 give
        // the same value.
        var template = new BuildingStaticModel
        {
            id = "farm", worker_required = "none", build_resource_1 = new[] { "none", "none" }, build_cost_1 = new[] { 0, 0 },
            build_resource_2 = new[] { "none", "none" }, build_cost_2 = new[] { 0, 0 }, build_duration = new[] { 3600, 3600 },
            experience_reward = new[] { 0, 0 }, max_per_main_building_level = new[] { 1000, 1000 }, resource_produced = new[] { "none", "none" },
            resource_production = new[] { 0, 0 }, resource_storage = new[] { 0, 0 }, boost_cost = new[] { 0, 0 },
        };
        staticModel.SetBuilding("farm", template);
        var registry = new BuildingWarehouse(log);
        for (var i = 0; i < 1000; i++)
        {
            var id = "b" + i;
            // i % 10 == 0 marks 0, 10, 20 and so on up to 990, which makes 100 buildings under
            // construction. They start at 0 and take 3600 against a reference time of 60, so none
            // comes due while the manual clock is not advanced.
            var data = new BuildingDynamicModel { id = id, templateId = "farm", bIsBuilding = i % 10 == 0 ? 1 : 0, startBuildTime = 0 };
            // The same data object is handed to the model and to the registered building, so both
            // are given one state under one id.
            dynamicModel.SetBuilding(id, data);
            registry.Register(id, new Building(template, data));
        }

        var serverTime = new ServerTimeController(bus, clock) { ServerReferenceTime = 60 };
        var user = new UserController(bus, new UserView(), new GameDataPremiumPricing(staticModel), new NoConversions(), new NoLevels());
        var system = new BuildingSystem(new BuildingsController(), registry, new CharacterWarehouse(log), staticModel, dynamicModel,
            new NoAnalytics(), user, serverTime, new CallFactory(log), new Building.Factory(), clock, new SeededRandom(1));
        system.Init();
        // The dispatcher gets a bus of its own, apart from the one the user and time controllers
        // share.
        _dispatcher = new BuildingsEventsDispatcher(registry, new MessageBus(), system);
        _dispatcher.Initialize();
    }

    [Benchmark]
    public void CheckOver1000Buildings() => _dispatcher.Check();

    private sealed class NoConversions : IUserConvertResourceSender
    {
        /// <summary>
        /// Fails at once, inside the caller's own call, so no conversion is left pending.
        /// </summary>
        public void Send(UserConvertResourceRequest request, Action onOk, Action onFail) => onFail();
    }

    private sealed class NoLevels : ICharacterLevelSource
    {
        public bool TryGetCharacterLevel(string characterId, out int level)
        {
            level = 0;
            return false;
        }
    }

    private sealed class NoAnalytics : IAnalyticsProvider
    {
        public void Initialize()
        {
        }

        public void SetUserId(string userId)
        {
        }

        public void SetCurrencyCode(string currencyCode)
        {
        }

        public void Resume()
        {
        }

        public bool SendEvent(IEvent? analyticsEvent) => true;
    }
}
