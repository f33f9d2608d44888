/*
 * Measures the career pay timer, an hourly payment and a status recalculation on systems wired
 * together as one small game. Setup sets the global configuration, opens a save slot in a
 * temporary folder, fills it with a career and 40 decorations, and then builds statistics, money,
 * bonuses, status and career on top of that slot. The nested classes stand in for the clock, the
 * server, the video boost, the goals and the application, so no network or real time is involved.
 * The systems keep their state between benchmark calls.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using BenchmarkDotNet.Attributes;
using Dwellara.Data.Currency;
using Dwellara.Data.Goals;
using Dwellara.Data.Save;
using Dwellara.Data.Statistics;
using Dwellara.Data.User;
using Dwellara.Engine.Application;
using Dwellara.Engine.Preferences;
using Dwellara.Game.Careers;
using Dwellara.Game.Currency;
using Dwellara.Game.Economy;
using Dwellara.Game.GameData;
using Dwellara.Game.Save;
using Dwellara.Game.Statistics;
using Dwellara.Game.Status;
using Dwellara.Kernel.Json;
using Dwellara.Kernel.Tasks;
using Dwellara.Kernel.Messaging;

namespace Dwellara.Benchmarks.Game;

/// <summary>
/// One economy tick of a character with a career: a frame that only advances the pay timer, a frame that pays the
/// hour (salary with its stat lookups, money, the bus event, the money statistics), and a status recalculation.
/// </summary>
[MemoryDiagnoser]
public class EconomyTickBenchmarks
{
    private string _folder = "";
    private CareerSystem _career = null!;
    private StatusSystem _status = null!;
    private float _hour;

    [GlobalSetup]
    public void Setup()
    {
        // The configuration is static and shared by the process, so it is reset first to start
        // from known values. The overrides come before the code below that reads them: EncodeKey
        // goes into the save settings and secondsPerDay into _hour.
        DwellaraConfigurationModel.ResetToDefaults();
        DwellaraConfigurationModel.secondsPerDay = 120;
        DwellaraConfigurationModel.EncodeKey = "BenchmarkPassword001";
        _folder = Path.Combine(Path.GetTempPath(), "dwellara-economy-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var log = new SilentLog();
        var clock = new FixedClock();
        var remote = new NoRemote();
        var preferences = new MemoryPreferences();
        var core = new SaveCoreAdapter(remote, clock, new SaveEventListenerCore(new GameSaveEventListenerCore()),
            new SaveSettings { Password = DwellaraConfigurationModel.EncodeKey, Salt = "00112233445566778a" }, preferences, log);
        var adapter = new DwellaraSaveAdapter(core, new DwellaraSaveEventListener(), remote, clock, preferences, log);
        var gameData = BuildGameData();
        var slots = new SlotSystem(gameData, clock, adapter, new UserModel(), new GameSettings(), new JsonSystem(), new BenchApplication(_folder));
        // The order matters: the slot system is initialized and loaded and the current slot is
        // selected before SlotPersistentModel is read, and the code below relies on that not being
        // null.
        slots.Initialize();
        slots.Load();
        slots.LoadCurrentSlot();
        var slot = slots.SlotPersistentModel!;
        // The slot gets its career and decorations before the status and career systems are
        // initialized over it.
        slot.career = new CareerPersistentModel { areaId = "OFFICE" };
        slot.decoration = new DecorationSystemPersistentModel();
        for (var i = 0; i < 40; i++)
        {
            var id = "D" + i.ToString(CultureInfo.InvariantCulture);
            // Multiples of 3 from 0 to 39 become easels, which gives 14 easels and 26 sofas. With
            // the static data below that is 14 × 20 + 26 × 30 = 1,060 status points before any
            // bonus.
            slot.decoration.decorations[id] = new DecorationPersistentModel { dynamicId = id, staticId = i % 3 == 0 ? "EASEL" : "SOFA", roomId = "LIVING" };
        }

        var bus = new MessageBus();
        // The header's subscription to the money event.
        bus.Subscribe<CurrencyAddEvent>(_ => { });
        var statistics = new StatisticsSystem();
        statistics.OnInject(new DwellaraStatisticsPersistentDataService(slots), new DwellaraStatisticsEventListener());
        statistics.Initialize();
        var money = new CurrencyController<CurrencyModel, CurrencySaveModel>();
        money.OnInject(new CurrencyEventToMessageBus(bus), new CurrencyStatistic(statistics), null,
            new DwellaraCurrencyPersistentService(slots), new CurrencyModelConversor());
        money.Load();

        var repository = new BonusRepository(new StatRepositoryToStatistics(statistics), new StatRepositoryToSlotSystem(slots), new TargetRepositorySelector());
        var bonus = new BonusSystem(repository, slots, new NoBoost());
        // Non-zero bonuses give the stat lookups real entries to find.
        repository.AddToStat(BonusStats.WORK_BONUS, 20);
        repository.AddToStat(BonusStats.GLOBAL_WORK_BONUS, 10);
        repository.AddToStat(BonusStats.STATUS_BONUS, 5);
        _status = new StatusSystem(bus, slots, gameData, bonus, new SlotPlacedDecorations(slots), statistics);
        _career = new CareerSystem(gameData, money, slots, _status, statistics, new CareerUpdateStatToBonusSystem(bonus), bonus, bus,
            new NoGoals(), log);
        _status.Initialize();
        _career.Initialize();
        // With 120 seconds a day, an hour lasts 5 seconds, which is 300 frames at 60 frames a
        // second.
        _hour = DwellaraConfigurationModel.secondsPerDay / 24;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Puts the static configuration back, so the key and the short day don't outlive the
        // benchmark in this process.
        DwellaraConfigurationModel.ResetToDefaults();
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    /// <summary>A 60 fps frame; with 120 s days one frame in 300 pays.</summary>
    [Benchmark(Baseline = true)]
    public float FrameTick()
    {
        // The pay timer carries over between calls. Returning the progress gives BenchmarkDotNet a
        // result to consume, so the work can't be optimized away.
        _career.Tick(1f / 60);
        return _career.GetNextPayProgress();
    }

    /// <summary>A frame that pays the hour.</summary>
    [Benchmark]
    public float PayingTick()
    {
        // One step as long as a whole game hour, 5 seconds, in place of 300 short ones.
        _career.Tick(_hour);
        return _career.GetNextPayProgress();
    }

    [Benchmark]
    public int StatusRecalculation()
    {
        _status.RecalculateStatus();
        return _status.GetStatusLevel();
    }

    /// <summary>
    /// The smallest set of static data for one office career. The entries refer to each other by
    /// id: the tier names its area, job and research, the job names its uniform, and each
    /// decoration names its set. When an id is changed here, change it in the entries that refer to
    /// it and in the slot data in Setup.
    /// </summary>
    private static DwellaraGameStaticModel BuildGameData()
    {
        var data = new DwellaraGameStaticModel();
        data.carrerAreas["OFFICE"] = new CareerAreaStaticModel { id = "OFFICE", houses = new() { "HOUSE_OFFICE_0" } };
        data.tiers["OFFICE_0"] = new TierStaticModel { id = "OFFICE_0", areaId = "OFFICE", tier = 0, job = "OFFICE_CLERK", researches = new() { "SK_PAY" } };
        data.jobs["OFFICE_CLERK"] = new JobStaticModel { id = "OFFICE_CLERK", areaId = "OFFICE", baseSalary = 100, uniform = "OFFICE_CLERK_UNIFORM" };
        data.uniforms["OFFICE_CLERK_UNIFORM"] = new JobUniformStaticModel { id = "OFFICE_CLERK_UNIFORM", parts = new() };
        data.researches["SK_PAY"] = new ResearchStaticModel { id = "SK_PAY", areaId = "OFFICE", statToImprove = BonusStats.WORK_BONUS, improveFactor = 5, maxLevel = 5, initialPrice = 100, priceFactor = 0.5f };
        var thresholds = new double[20];
        // Thresholds grow with the square of the level: 100, 400, 900, up to 40,000 for the
        // twentieth. The 1,060 unboosted points of the slot lie between the third (900) and the
        // fourth (1,600). The array length matches max_level.
        for (var i = 0; i < thresholds.Length; i++)
            thresholds[i] = 100 * (i + 1) * (i + 1);
        data.statusDictionary[StatusStaticModel.DefaultId] = new StatusStaticModel { id = StatusStaticModel.DefaultId, max_level = 20, points_per_level = thresholds };
        data.decorationSets["OFFICE_SET"] = new DecorationSetStaticModel { id = "OFFICE_SET", area = "OFFICE" };
        data.decorationSets["ART_SET"] = new DecorationSetStaticModel { id = "ART_SET", area = "ART" };
        data.decorations["SOFA"] = new DecorationStaticModel { id = "SOFA", set = "OFFICE_SET", statusPoints = 30 };
        data.decorations["EASEL"] = new DecorationStaticModel { id = "EASEL", set = "ART_SET", statusPoints = 20 };
        return data;
    }

    private sealed class FixedClock : ISaveTimeReader
    {
        /// <summary>
        /// A constant time means that no time passes between saves or loads, so runs don't depend
        /// on the real clock.
        /// </summary>
        public int GetCurrentTimestamp() => 1_800_000_000;
    }

    private sealed class NoRemote : ISaveRemoteService
    {
        /// <summary>
        /// Each call reports failure through its error callback before it returns, and the success
        /// callback is never used, so loading can't get data from a server.
        /// </summary>
        public void Save(string dataName, string contentToSave, Action onSaveSuccessFull, Action<string> onSaveError) => onSaveError("offline");
        public void LoadServerCall(string dataName, Action<string> onLoadSuccessFull, Action<string> onLoadError) => onLoadError("offline");
        public void LoadWebRequest(string dataName, Action<string> onLoadSuccess, Action<string> onLoadError) => onLoadError("offline");
    }

    private sealed class NoBoost : IVideoBoostState
    {
        public bool IsActive() => false;
    }

    private sealed class NoGoals : IGoalsSystem
    {
        private readonly HashSet<string> _reached = new();
        /// <summary>
        /// HashSet.Add returns true only when the id is new, so a goal counts as reached on the
        /// first call and later calls return false.
        /// </summary>
        public bool Reach(string goalId) => _reached.Add(goalId);
        public bool HasReached(string goalId) => _reached.Contains(goalId);
    }

    private sealed class BenchApplication : IApplication
    {
        /// <summary>
        /// The folder given here is the one that Setup names and Cleanup deletes, which keeps saves
        /// out of the user's real data.
        /// </summary>
        public BenchApplication(string folder) => persistentDataPath = folder;

        public int targetFrameRate { get; set; } = -1;
        public bool isEditor => false;
        public bool isDebugBuild { get; set; }
        public string version => "0.1";
        public RuntimePlatform platform => RuntimePlatform.Linux;
        public string systemLanguage { get; set; } = "English";
        public string persistentDataPath { get; }
        public bool OpenURL(string url) => false;
        public IClipboard Clipboard => throw new NotSupportedException();
        /// <summary>
        /// Only records the request, so the benchmark process keeps running.
        /// </summary>
        public void Quit() => QuitRequested = true;
        public bool QuitRequested { get; private set; }
        public int sleepTimeout { get; set; }
        public string deviceModel => "Bench";
        public string deviceName => "Bench";
        public string deviceUniqueIdentifier => "0123456789abcdef0123456789abcdef";
        public bool Is64BitProcess => true;
    }
}
