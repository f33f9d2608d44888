/*
 * Builds the scene that the career screen tests share: a frame fixture for the UI, an economy
 * fixture whose container holds the career bindings, and fakes for popularity, texts, videos and
 * the tutorial. The container hands out the same fake objects the properties expose, so a test
 * changes a property and the screens see it. A test usually calls StartCareer or sets the slot's
 * career, then opens a screen with OpenMenu or OpenSelector, which create, inject and show it.
 * GameData supplies the default areas, tiers, jobs and skills, and its numbers are what the tests
 * count on. Dispose must run after each test, as it closes both inner fixtures.
 */
using System.Collections.Generic;
using System;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Localisation;
using Dwellara.Game.Careers;
using Dwellara.Game.GameData;
using Dwellara.Game.Notifications;
using Dwellara.Game.Ports;
using Dwellara.Game.Save;
using Dwellara.Kernel.Messaging;
using Dwellara.Kernel.Tasks;
using Dwellara.Screens.Career;
using Dwellara.Screens.Offers;
using Dwellara.Tests.Data.User;
using Dwellara.Tests.Game.Economy;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.Tests.Screens.Offers;
using Dwellara.Tests.UI.Frame;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;

namespace Dwellara.Tests.Screens.Career;

/// <summary>
/// The frame and the economy in one scene on a long career area "OFFICE" of 22 tiers (each with a skill of three levels
/// and a one-level gift, and a character-unlocking skill on tier 1), beside "ART" and "GENERAL"; the career screens
/// are made as the game makes them and injected from the scene.
/// </summary>
internal sealed class CareerScreensFixture : IDisposable
{
    public const int Tiers = 22;

    public CareerScreensFixture(DwellaraGameStaticModel? data = null)
    {
        // The frame has to exist before the economy, because the bindings below take its Ui and
        // Sounds. The fakes are property initialisers, so they are already set when the
        // constructor body starts.
        Ui = new FrameFixture();
        Economy = new EconomyFixture(data ?? GameData(), new BindWith(b =>
        {
            b.Instance<IPopularitySource>(Popularity);
            b.Instance(Ui.Ui);
            b.Instance<ILocalization>(Texts);
            b.Instance<ICultureProvider>(FixedCultureProvider.EnUs);
            b.Instance(GameColors.Library);
            b.Instance<IOfferVideos>(Videos);
            b.Instance<ISoundService>(Ui.Sounds);
            b.Instance<ITutorialState>(Tutorial);
            b.Single<DwellaraPushTokenRequestService>();
            b.Single<CareerUIAdapter>();
            b.Single<PartyUIAdapter>();
        }));
        // Counts the token request events on the economy's bus, so a test can check that a screen
        // raised one without a real push service.
        Economy.Bus.Subscribe<EventRequestToken>(_ => TokenRequests++);
        // The patterns keep their {0}, so a test can read the number a widget filled in: 3
        // upgrades show as "3 skill upgrades left".
        Texts.Add("UI", UpgradeTierWidget.UpgradesKey, "{0} skill upgrades left").Add("UI", UpgradeTierWidget.StatusKey, "Status level {0}")
            .Add("UI", UpgradeTierWidget.PopularityKey, "{0} popularity");
        // The adapter is resolved from the economy's container, so this can only follow the
        // economy's construction.
        Ui.Ui.InjectCareer(Adapter);
    }

    public FrameFixture Ui { get; }
    public EconomyFixture Economy { get; }
    public SetPopularity Popularity { get; } = new();
    public DictionaryLocalization Texts { get; } = new();
    public FakeVideos Videos { get; } = new() { AdsDisabled = true };
    public SwitchedTutorial Tutorial { get; } = new();
    public int TokenRequests { get; private set; }

    public IContainer Container => Economy.Container;
    /// <summary>
    /// Resolved at each read. StartCareer initialises the adapter it gets here and tests read it
    /// again later, so they depend on the single binding giving back the same object.
    /// </summary>
    public CareerUIAdapter Adapter => Container.Resolve<CareerUIAdapter>();
    public CareerSystem Career => Economy.Career;

    /// <summary>The working slot works in OFFICE at that tier, with the money given.</summary>
    public void StartCareer(int tier, double money = 0)
    {
        // The tier and the money are in place before the adapter is initialised, so it starts from
        // the finished state.
        Economy.StartCareer(EconomyFixture.Area, tier);
        SetMoney(money);
        Adapter.Initialize();
    }

    /// <summary>The balance becomes exactly that amount.</summary>
    public void SetMoney(double money)
    {
        // Spends the whole balance, then adds the new amount: from 70 to 200 it spends 70 and adds
        // 200. Zero amounts skip their call, so SetMoney(0) on an empty balance does nothing.
        var now = Economy.Money.GetMoney();
        if (now > 0)
            Economy.Money.SpendMoney(now);
        if (money > 0)
            Economy.Money.AddMoney(money);
    }

    /// <summary>The career menu made, injected and opened on the frame's stack; its transitions played out.</summary>
    public CareerMenu OpenMenu()
    {
        // The menu is injected before the frame gets it and shows it, since showing already uses
        // the injected services. The extra step after settling runs one more frame before the test
        // looks at the menu.
        var menu = CareerMenu.Create(Ui.Root.transform);
        Container.InjectGameObject(menu.gameObject);
        Ui.Ui._careerMenu = menu;
        Ui.Ui.ShowCareerMenu();
        Ui.Settle();
        Ui.Step();
        return menu;
    }

    /// <summary>
    /// Same order as OpenMenu, but the caller's callback goes to the frame with the showing; it
    /// receives the id of the accepted area.
    /// </summary>
    public CareerSelectorMenu OpenSelector(Action<string> onChosen)
    {
        var menu = CareerSelectorMenu.Create(Ui.Root.transform);
        Container.InjectGameObject(menu.gameObject);
        Ui.Ui._careerSelectorMenu = menu;
        Ui.Ui.ShowCareerSelectorMenu(onChosen);
        Ui.Settle();
        Ui.Step();
        return menu;
    }

    /// <summary>Sets the statistic of skill level-ups bought so far.</summary>
    public void SetUpgradesDone(int count) => Economy.Statistics.SetInt(CareerSystem.UPGRADE_COUNT_STAT, count);

    /// <summary>Enough status for any tier.</summary>
    public void MaxStatus() => Economy.Status.AddStatusPoints(EconomyFixture.Area, 1_000_000);

    public void Dispose()
    {
        // Reverse order of construction: the economy's container holds objects of the frame, so it
        // goes first.
        Economy.Dispose();
        Ui.Dispose();
    }

    public static DwellaraGameStaticModel GameData()
    {
        var data = new DwellaraGameStaticModel();
        // The selector tests expect ART before OFFICE, the order in which the areas are added
        // here, so moving these lines changes their result.
        data.carrerAreas["ART"] = new CareerAreaStaticModel { id = "ART", houses = new() { "HOUSE_ART_0" }, stillLifeIconName = "icon_still_easel" };
        data.carrerAreas[CareerSelectorMenu.GENERAL_JOB] = new CareerAreaStaticModel { id = CareerSelectorMenu.GENERAL_JOB, houses = new() { "HOUSE_G" } };
        data.carrerAreas[EconomyFixture.Area] = new CareerAreaStaticModel { id = EconomyFixture.Area, houses = new() { "HOUSE_OFFICE_0" } };
        for (var t = 0; t < Tiers; t++)
        {
            var skills = new List<string> { Skill(t), Gift(t) };
            if (t == 1)
                skills.Add("SK_CHAR");
            // Requirements grow with the tier: tier 0 asks for nothing, tier 4 for 12 upgrades and
            // 1 status. Only tier 2 asks for popularity, and its 15.7 is a fraction so that
            // rounding shows.
            data.tiers["OFFICE_" + t] = new TierStaticModel
            {
                id = "OFFICE_" + t, areaId = EconomyFixture.Area, tier = t, job = "JOB_" + t, requiredStatus = t == 0 ? 0 : 1, requiredUpgrades = 3 * t,
                requiredPopularity = t == 2 ? 15.7f : 0f, researches = skills,
            };
            data.jobs["JOB_" + t] = new JobStaticModel { id = "JOB_" + t, areaId = EconomyFixture.Area, tier = t, baseSalary = 100 * (t + 1), iconName = "icon_job_" + t };
            // Three levels a tier add up to the 3 * t upgrades asked above: the pay skills of
            // tiers 0 to 3 bought out make 12, what tier 4 requires.
            data.researches[Skill(t)] = new ResearchStaticModel
            {
                id = Skill(t), areaId = EconomyFixture.Area, tier = t, statToImprove = "WORK_BONUS_PERC", improveFactor = 5, maxLevel = 3,
                initialPrice = 100, priceFactor = 0.5f, iconName = "icon_skill_pay",
            };
            data.researches[Gift(t)] = new ResearchStaticModel
            {
                id = Gift(t), areaId = EconomyFixture.Area, tier = t, statToImprove = "HOUSE_UNLOCKED", improveFactor = 1, maxLevel = 1,
                initialPrice = 50, priceFactor = 0f, iconName = "icon_skill_house",
            };
        }
        // Tier 1 lists this id in its researches, so the entry must exist under the same key.
        data.researches["SK_CHAR"] = new ResearchStaticModel
        {
            id = "SK_CHAR", areaId = EconomyFixture.Area, tier = 1, statToImprove = ResearchStaticModel.GlobalCharactersUnlocked, improveFactor = 1,
            maxLevel = 1, initialPrice = 10, priceFactor = 0f, iconName = "icon_skill_character",
        };
        data.tiers["ART_0"] = new TierStaticModel { id = "ART_0", areaId = "ART", tier = 0, job = "ART_JOB" };
        data.jobs["ART_JOB"] = new JobStaticModel { id = "ART_JOB", areaId = "ART", tier = 0, baseSalary = 10 };
        data.statusDictionary[StatusStaticModel.DefaultId] = new StatusStaticModel { id = StatusStaticModel.DefaultId, max_level = 3, points_per_level = new[] { 100d, 300, 600 } };
        return data;
    }

    public static string Skill(int tier) => "SK_PAY_" + tier;

    public static string Gift(int tier) => "SK_GIFT_" + tier;
}

/// <summary>
/// A tutorial state that a test switches by hand; it starts as not running.
/// </summary>
internal sealed class SwitchedTutorial : ITutorialState
{
    public bool IsTutorialRunning { get; set; }
}
