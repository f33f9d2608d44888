/*
 * Builds a working economy for tests and records what it reports. The constructor creates the slot
 * system, subscribes to the bus, binds the parts in a container, and then loads slots, statistics
 * and money in that order. A test that needs a career calls StartCareer afterwards, since
 * construction alone leaves the career and status systems uninitialized. The small classes at the
 * end replace neighbouring systems: some are switches a test sets, the others keep lists or counts
 * it reads. BuildGameData supplies the areas, tiers, jobs, skills and decorations whose numbers
 * the tests rely on.
 */
using System;
using System.Collections.Generic;
using Dwellara.Data.Currency;
using Dwellara.Data.Goals;
using Dwellara.Data.Statistics;
using Dwellara.Data.User;
using Dwellara.Engine.Logging;
using Dwellara.Game.Careers;
using Dwellara.Game.Currency;
using Dwellara.Game.Economy;
using Dwellara.Game.GameData;
using Dwellara.Game.Save;
using Dwellara.Game.Statistics;
using Dwellara.Game.Status;
using Dwellara.Kernel.Messaging;
using Dwellara.Tests.Data.User;
using Dwellara.Tests.Game.Save;
using Dwellara.Tests.Kernel.TestDoubles;

namespace Dwellara.Tests.Game.Economy;

/// <summary>
/// The economy bound through its own installers over a real slot system, statistics and money, on a small career
/// area "OFFICE" of four tiers (and a one-tier "ART"), with recording stand-ins for the systems around it.
/// </summary>
internal sealed class EconomyFixture : IDisposable
{
    /// <summary>
    /// Also the key of the area in the built game data and the middle part of stat names such as
    /// STATUS_BONUS_OFFICE_PERC, so renaming it would break tests that spell the stat out.
    /// </summary>
    public const string Area = "OFFICE";
    public const string OtherArea = "ART";

    private readonly SlotSystemFixture _slots;
    private readonly InstalledScene _scene;

    /// <param name="gameData">The game data to play on; the small "OFFICE" and "ART" areas when none is given.</param>
    /// <param name="more">Further bindings and installers; when given, popularity is theirs rather than <see cref="Popularity"/>.</param>
    public EconomyFixture(DwellaraGameStaticModel? gameData = null, params Dwellara.Engine.Injection.IInstaller[] more)
    {
        // Game data passed in replaces the built data as a whole; nothing is merged, so the OFFICE
        // rows are then absent unless the caller adds them.
        _slots = new SlotSystemFixture(gameData ?? BuildGameData());
        // Sets the boost's factor, on which the doubled salaries in the tests rest. The field is
        // static, so the value is not tied to this fixture.
        DwellaraConfigurationModel.videoPowerUp = 2;
        // Subscribed before the container is built and anything is loaded, so events published
        // during those steps are recorded too. The three handlers share one list, which keeps the
        // order between kinds, as in "tier 1" followed by "status 2".
        Bus.Subscribe<Dwellara.Game.Events.TierUpgradedEvent>(e => Events.Add("tier " + ((Dwellara.Game.Events.TierUpgradedEvent)e).NewLevel));
        Bus.Subscribe<Dwellara.Game.Events.ResearchUpgradedEvent>(e =>
        {
            var r = (Dwellara.Game.Events.ResearchUpgradedEvent)e;
            Events.Add("research " + r.ResearchId + " " + r.Level + " " + r.UpgradeState);
        });
        Bus.Subscribe<StatusChangedEvent>(e => Events.Add("status " + ((StatusChangedEvent)e).StatusLevel));
        _scene = new InstalledScene(
            new BindWith(b =>
            {
                // The slot system and its game data are passed in as finished instances, so the
                // installers below work on the same objects that the fixture exposes.
                b.Instance(_slots.Slots);
                b.Instance(_slots.GameData);
                b.Instance<IMessageBus>(Bus);
                b.Instance(new UserModel());
                b.Instance<ILog>(Log);
                b.Instance<IGoalsSystem>(Goals);
                b.Instance<IVideoBoostState>(Boost);
                b.Instance<IHouseMoveState>(Moving);
                // One extra installer of whatever kind switches this off. Setting Popularity.Value
                // then has no effect on what is bound here.
                if (more.Length == 0)
                    b.Instance<IPopularitySource>(Popularity);
                foreach (var installer in more)
                    b.Install(installer);
                // One object stands behind the three gift interfaces, so gifts and popups end up
                // in a single list and their order can be checked.
                b.Instance<IDecorationGiftReceiver>(Gifts);
                b.Instance<ICustomPartGiftReceiver>(Gifts);
                b.Instance<IReceiveGiftPopup>(Gifts);
                b.Instance<IHouseCallToAction>(HouseCta);
                b.Single<DwellaraStatisticsEventListener>().As<IStatisticsEventsListener>();
                b.Single<DwellaraStatisticsPersistentDataService>().As<IStatisticsPersistentDataService>();
                b.Single<StatisticsSystem>().As<IStatisticsSystem>();
            }),
            new DwellaraCurrencyInstaller(),
            new BonusSystemInstaller(),
            new CareerInstaller());
        // The bonus system is built by the container from the slot system, so the slot system can
        // only be told about it afterwards. Its slot limit depends on a stat that the bonus system
        // reads.
        Slots.SetBonusSystem(Bonus);
        Slots.Load();
        // The current slot has to be in place before the statistics start, because they hold the
        // values of the loaded character. A test that changes slots repeats these two calls.
        Slots.LoadCurrentSlot();
        Statistics.Initialize();
        Money.Load();
    }

    /// <summary>
    /// Property initializers run before the constructor body, so the bus, the lists and the
    /// switches exist when the constructor subscribes and binds them.
    /// </summary>
    public MessageBus Bus { get; } = new();
    public List<string> Events { get; } = new();
    public CapturingLog Log { get; } = new();
    public RecordingGoals Goals { get; } = new();
    public SwitchedBoost Boost { get; } = new();
    public MoveState Moving { get; } = new();
    public SetPopularity Popularity { get; } = new();
    public RecordingGifts Gifts { get; } = new();
    public CountingCta HouseCta { get; } = new();

    /// <summary>The slot system's files and clock.</summary>
    public SlotSystemFixture Save => _slots;

    /// <summary>The slot system's fixture: its clock, file and recorded save outcomes.</summary>
    public SlotSystemFixture SlotFixture => _slots;

    public SlotSystem Slots => _slots.Slots;
    public DwellaraGameStaticModel GameData => _slots.GameData;
    /// <summary>
    /// Looked up at each access, so it follows a change of slot. The ! relies on LoadCurrentSlot
    /// having run, which the constructor sees to.
    /// </summary>
    public SlotPersistentModel Slot => Slots.SlotPersistentModel!;
    public Dwellara.Engine.Injection.IContainer Container => _scene.Container;
    public IStatisticsSystem Statistics => _scene.Container.Resolve<IStatisticsSystem>();
    public ICurrencyController Money => _scene.Container.Resolve<ICurrencyController>();
    public BonusSystem Bonus => _scene.Container.Resolve<BonusSystem>();
    /// <summary>
    /// The repository that Bonus itself reads, so a stat added here shows in its next result.
    /// </summary>
    public BonusRepository Repository => Bonus.repository;
    public CareerSystem Career => _scene.Container.Resolve<CareerSystem>();
    public StatusSystem Status => _scene.Container.Resolve<StatusSystem>();

    /// <summary>The working slot gets a career in that area (the saved form the slot system writes) and the economy starts.</summary>
    public void StartCareer(string area = Area, int tierIndex = 0, params TierPersistentModel[] savedTiers)
    {
        // Written into the slot before the two Initialize calls, so that they start from it.
        // Without savedTiers the list of unlocked tiers is empty, not null.
        Slot.career = new CareerPersistentModel { areaId = area, currentTierIndex = tierIndex, unlockedTiers = new(savedTiers) };
        Status.Initialize();
        Career.Initialize();
        // Attached after Initialize, so Listener holds only what is reported from here on; events
        // on the bus are recorded earlier as well.
        Career.SetEventsListener(Listener);
    }

    public RecordingCareerListener Listener { get; } = new();

    /// <summary>Owns and places a decoration in the working slot.</summary>
    public void Place(string dynamicId, string staticId, string room = "LIVING")
    {
        // Created by the first placement and kept by later ones. The key is dynamicId: two SOFAs
        // need two ids, and reusing an id replaces the earlier entry.
        Slot.decoration ??= new DecorationSystemPersistentModel();
        Slot.decoration.decorations[dynamicId] = new DecorationPersistentModel { dynamicId = dynamicId, staticId = staticId, roomId = room };
    }

    /// <summary>Lets the game's Debug facade write to <see cref="Log"/> until the result is disposed.</summary>
    public IDisposable ConnectDebug()
    {
        var host = new Dwellara.Engine.Hosting.HeadlessHost(Log);
        var connection = Dwellara.Kernel.Utils.Debug.Connect(host.Engine, Log, new TestApplication());
        // The connection is released before the host whose engine it uses, the reverse of the
        // order in which they were made.
        return new Both(connection, host);
    }

    public void Dispose()
    {
        // The scene goes first because its container works on objects that belong to the slot
        // fixture.
        _scene.Dispose();
        _slots.Dispose();
    }

    private sealed class Both(IDisposable first, IDisposable second) : IDisposable
    {
        public void Dispose()
        {
            first.Dispose();
            second.Dispose();
        }
    }

    /// <summary>
    /// Builds new objects on each call, so a test may change its data without touching another
    /// fixture's. Ids link the tables: a tier names its job and skills, a job its uniform, and a
    /// decoration its set, which names the area.
    /// </summary>
    private static DwellaraGameStaticModel BuildGameData()
    {
        var data = new DwellaraGameStaticModel();
        data.carrerAreas[Area] = new CareerAreaStaticModel { id = Area, houses = new() { "HOUSE_OFFICE_0", "HOUSE_OFFICE_1" }, wall = "WALL_1", floor = "FLOOR_1" };
        // ART sets no wall or floor, unlike OFFICE.
        data.carrerAreas[OtherArea] = new CareerAreaStaticModel { id = OtherArea, houses = new() { "HOUSE_ART_0" } };

        // Rows out of order on purpose: the tier list is sorted by tier.
        Tier(data, "OFFICE_2", Area, 2, "OFFICE_BOSS", status: 2, upgrades: 3, popularity: 20, "SK_GLOBAL");
        // The first tier of each area asks for no status, upgrades or popularity, so a career can
        // begin there. The later OFFICE tiers raise all three.
        Tier(data, "OFFICE_0", Area, 0, "OFFICE_CLERK", status: 0, upgrades: 0, popularity: 0, "SK_PAY", "SK_DECO");
        Tier(data, "OFFICE_1", Area, 1, "OFFICE_LEAD", status: 1, upgrades: 2, popularity: 10, "SK_HOUSE", "SK_CHAR", "SK_PART");
        // No skills are listed, so researches is null for this tier.
        Tier(data, "OFFICE_3", Area, 3, "OFFICE_CEO", status: 3, upgrades: 6, popularity: 30);
        Tier(data, "ART_0", OtherArea, 0, "ART_PAINTER", status: 0, upgrades: 0, popularity: 0);

        Job(data, "OFFICE_CLERK", Area, 0, 100, "OFFICE_CLERK_UNIFORM");
        Job(data, "OFFICE_LEAD", Area, 1, 250, "OFFICE_LEAD_UNIFORM");
        Job(data, "OFFICE_BOSS", Area, 2, 600, "OFFICE_BOSS_UNIFORM");
        // This uniform is missing from the uniforms table on purpose of coverage: the top tier's
        // job leads to a lookup that finds nothing.
        Job(data, "OFFICE_CEO", Area, 3, 1000, "NO_SUCH_UNIFORM");
        Job(data, "ART_PAINTER", OtherArea, 0, 40, "ART_PAINTER_UNIFORM");
        data.uniforms["OFFICE_CLERK_UNIFORM"] = new JobUniformStaticModel { id = "OFFICE_CLERK_UNIFORM", parts = new() { "SHIRT_WHITE", "TIE_BLUE" } };
        data.uniforms["OFFICE_LEAD_UNIFORM"] = new JobUniformStaticModel { id = "OFFICE_LEAD_UNIFORM", parts = new() { "JACKET_GREY" } };
        data.uniforms["OFFICE_BOSS_UNIFORM"] = new JobUniformStaticModel { id = "OFFICE_BOSS_UNIFORM", parts = new() { "SUIT_BLACK" } };
        data.uniforms["ART_PAINTER_UNIFORM"] = new JobUniformStaticModel { id = "ART_PAINTER_UNIFORM", parts = new() { "APRON" } };

        Skill(data, "SK_PAY", 0, BonusStats.WORK_BONUS, 20, maxLevel: 3, price: 100, factor: 0.5f);
        // The two skills that hand out an object have an improve value of 0 and name the object
        // instead. PLANT is in the decorations table below; HAT_GOLD is a custom part and is not.
        Skill(data, "SK_DECO", 0, ResearchStaticModel.GetDecoration, 0, maxLevel: 2, price: 10, factor: 1f, objectId: "PLANT");
        Skill(data, "SK_HOUSE", 1, ResearchStaticModel.HouseUnlocked, 1, maxLevel: 1, price: 10, factor: 0f);
        Skill(data, "SK_CHAR", 1, ResearchStaticModel.GlobalCharactersUnlocked, 1, maxLevel: 2, price: 10, factor: 0f);
        Skill(data, "SK_PART", 1, ResearchStaticModel.GetCustomization, 0, maxLevel: 1, price: 10, factor: 0f, objectId: "HAT_GOLD");
        Skill(data, "SK_GLOBAL", 2, BonusStats.GLOBAL_WORK_BONUS, 10, maxLevel: 5, price: 50, factor: 0.1f);

        // One points entry for each of the three levels, so the array and max_level have to change
        // together.
        data.statusDictionary[StatusStaticModel.DefaultId] = new StatusStaticModel { id = StatusStaticModel.DefaultId, max_level = 3, points_per_level = new[] { 100d, 300, 600 } };
        data.decorationSets["OFFICE_SET"] = new DecorationSetStaticModel { id = "OFFICE_SET", area = Area };
        data.decorationSets["ART_SET"] = new DecorationSetStaticModel { id = "ART_SET", area = OtherArea };
        data.decorations["SOFA"] = new DecorationStaticModel { id = "SOFA", set = "OFFICE_SET", statusPoints = 50 };
        data.decorations["DESK"] = new DecorationStaticModel { id = "DESK", set = "OFFICE_SET", statusPoints = 200 };
        // Worth the same 50 points as SOFA but in the ART set, so a status count that mixes up the
        // areas shows.
        data.decorations["EASEL"] = new DecorationStaticModel { id = "EASEL", set = "ART_SET", statusPoints = 50 };
        data.decorations["PLANT"] = new DecorationStaticModel { id = "PLANT", set = "OFFICE_SET", statusPoints = 5 };
        return data;
    }

    /// <summary>
    /// An empty skills list is stored as null, which makes code reading the tiers cope with both
    /// forms. Rows are keyed by id, so a repeated id replaces the earlier row.
    /// </summary>
    private static void Tier(DwellaraGameStaticModel data, string id, string area, int tier, string job, int status, int upgrades, float popularity,
        params string[] skills) =>
        data.tiers[id] = new TierStaticModel
        {
            id = id, areaId = area, tier = tier, job = job, requiredStatus = status, requiredUpgrades = upgrades,
            requiredPopularity = popularity, researches = skills.Length == 0 ? null : new List<string>(skills),
        };

    private static void Job(DwellaraGameStaticModel data, string id, string area, int tier, double salary, string uniform) =>
        data.jobs[id] = new JobStaticModel { id = id, areaId = area, tier = tier, baseSalary = salary, uniform = uniform };

    /// <summary>
    /// The area is fixed to OFFICE, so a skill for ART cannot be made through this helper.
    /// </summary>
    private static void Skill(DwellaraGameStaticModel data, string id, int tier, string stat, float improve, int maxLevel, float price, float factor,
        string? objectId = null) =>
        data.researches[id] = new ResearchStaticModel
        {
            id = id, areaId = Area, tier = tier, statToImprove = stat, improveFactor = improve, maxLevel = maxLevel, initialPrice = price,
            priceFactor = factor, objectId = objectId,
        };
}

/// <summary>
/// Goals are kept in the order they were first reached. A repeated goal returns false and adds no
/// second entry, so a count in Reached is a count of different goals.
/// </summary>
internal sealed class RecordingGoals : IGoalsSystem
{
    public List<string> Reached { get; } = new();

    public bool Reach(string goalId)
    {
        if (Reached.Contains(goalId))
            return false;
        Reached.Add(goalId);
        return true;
    }

    public bool HasReached(string goalId) => Reached.Contains(goalId);
}

/// <summary>
/// Off until a test sets Active. The value is read at each call, so a switch in the middle of a
/// test counts from the next question.
/// </summary>
internal sealed class SwitchedBoost : IVideoBoostState
{
    public bool Active { get; set; }

    public bool IsActive() => Active;
}

internal sealed class MoveState : IHouseMoveState
{
    public bool IsMoving { get; set; }
}

/// <summary>
/// Starts at 0, which is below the 10 that OFFICE_1 requires, so a test of that promotion has to
/// raise it.
/// </summary>
internal sealed class SetPopularity : IPopularitySource
{
    public float Value { get; set; }

    public float GetCurrentPopularity() => Value;
}

/// <summary>
/// Counts the calls only, so a test can compare the number before and after an action.
/// </summary>
internal sealed class CountingCta : IHouseCallToAction
{
    public int Checks { get; private set; }

    public void CheckCTA() => Checks++;
}

/// <summary>Every gift and gift popup, in order, as "decoration X", "part X", "popup decoration X", "popup part X".</summary>
internal sealed class RecordingGifts : IDecorationGiftReceiver, ICustomPartGiftReceiver, IReceiveGiftPopup
{
    public List<string> Lines { get; } = new();

    /// <summary>Runs at every gift, before it is recorded (a test reads the money at that moment).</summary>
    public Action? OnGift { get; set; }

    public void AddDecoration(string decorationId)
    {
        OnGift?.Invoke();
        Lines.Add("decoration " + decorationId);
    }

    public void GiftCustomPart(string customPartId)
    {
        OnGift?.Invoke();
        Lines.Add("part " + customPartId);
    }

    /// <summary>
    /// Popups are recorded without calling OnGift, so the callback runs once for a gift even when a
    /// popup follows.
    /// </summary>
    public void ShowDecorationGift(string decorationId) => Lines.Add("popup decoration " + decorationId);

    public void ShowCustomPartGift(string customPartId) => Lines.Add("popup part " + customPartId);
}

/// <summary>
/// The four kinds of report share one list, so a test can check their order, for example pay
/// against a new tier.
/// </summary>
internal sealed class RecordingCareerListener : ICareerSystemEventsListener
{
    public List<string> Lines { get; } = new();

    public void OnResearchFirstLevelReached(string researchId, int level) => Lines.Add("first " + researchId + " " + level);

    public void OnResearchMaxLevelReached(string researchId, int level) => Lines.Add("max " + researchId + " " + level);

    public void OnNewTierUnlocked(int newTierIndex, int oldTierIndex) => Lines.Add("tier " + newTierIndex + " from " + oldTierIndex);

    /// <summary>
    /// The invariant culture keeps the text the same on machines with a decimal comma: 12.5 is "pay
    /// 12.5", and 100 is "pay 100".
    /// </summary>
    public void OnPayAdded(double pay) => Lines.Add("pay " + pay.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
