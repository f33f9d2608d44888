/*
 * Follows game events from the message bus to the records that an analytics provider receives. The
 * constructor loads a save slot, binds the bus, the slots and a Journal into a server link
 * container, and resolves DwellaraAnalytics from it. A test sets the registration time and slot
 * data, calls Initialize, and uses Post to turn a short text into bus events; the Journal keeps
 * each record as one line to compare. Real time is the server clock minus the first session, while
 * game time is the slots' elapsed seconds turned into in-game hours.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Dwellara.Game.Analytics;
using Dwellara.Game.Events;
using Dwellara.Game.GameData;
using Dwellara.Home.Houses;
using Dwellara.Kernel.Messaging;
using Dwellara.Server;
using Dwellara.Services.Ads;
using Dwellara.Services.Analytics;
using Dwellara.Tests.Game.GameData;
using Dwellara.Tests.Game.Save;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.Tests.Server;
using Xunit;

namespace Dwellara.Tests.Game.Analytics;

/// <summary>The game's analytics listeners over a real bus, the slot system and the server clock, with every record written out.</summary>
[Collection(ConfigurationCollection.Name)]
public sealed class DwellaraAnalyticsTests : IDisposable
{
    /// <summary>
    /// The server clock is set to this value and Registered counts back from it, so the expected
    /// real times are exact.
    /// </summary>
    private const int Now = 1_800_000_000;
    private readonly MessageBus _bus = new();
    private readonly Journal _journal = new();
    private readonly SlotSystemFixture _slots;
    private readonly ServerLinkFixture _link;

    public DwellaraAnalyticsTests()
    {
        _slots = new SlotSystemFixture();
        _slots.Slots.Load();
        _slots.Slots.LoadCurrentSlot();
        _link = new ServerLinkFixture(new ServerLinkFixture.Options
        {
            SceneBindings = b =>
            {
                // The listeners get the very bus, journal and slots that the test holds, so it can
                // post to them and read the results directly.
                b.Instance<IMessageBus>(_bus);
                b.Instance<IAnalyticsProvider>(_journal);
                b.Instance(_slots.Slots);
                b.Install(new DwellaraAnalyticsInstaller());
            },
        });
        _link.Container.Resolve<ServerTimeController>().ServerReferenceTime = Now;
        Analytics = _link.Container.Resolve<DwellaraAnalytics>();
        // An in-game day of 30 s makes an hour 1.25 s. The setting is static, so Dispose has to
        // reset it.
        DwellaraConfigurationModel.secondsPerDay = 30f;
    }

    private DwellaraAnalytics Analytics { get; }

    public void Dispose()
    {
        // The analytics were resolved from the link's container and listen to its bindings, so
        // they are taken down before the link and the slots.
        Analytics.Dispose();
        _link.Dispose();
        _slots.Dispose();
        DwellaraConfigurationModel.ResetToDefaults();
    }

    /// <summary>
    /// A negative value puts the first session after Now, which makes the real time negative.
    /// </summary>
    private void Registered(double secondsAgo) => _link.User.first_session = (int)(Now - secondsAgo);

    /// <summary>
    /// Each row runs with registration 100 s ago and 90 s played, hence =100 for real time and =72
    /// for game time (90 / 30 days of 24 hours). The version is written with two decimals, so 1.5
    /// gives Career1.50, and is dropped at 0. A count of 120 videos has passed both 50 and 100 and
    /// sends both milestones in one go. A first character sends nothing.
    /// </summary>
    public static TheoryData<string, float, bool, string[]> Rows => new()
    {
        // What is posted, the register version, whether game time counts, the records sent.
        { "career OFFICE", 0f, false, new[] { "design OFFICE [Career|Selected|Character_0]" } },
        { "career OFFICE", 1.5f, false, new[] { "design OFFICE [Career1.50|Selected|Character_0]" } },
        { "tier 2", 1.2f, true, new[] { "design JobLevel_2 [Career1.20|Job_Unlocked|Real_Time|Character_0] =100", "design JobLevel_2 [Career1.20|Job_Unlocked|Game_Time|Character_0] =72" } },
        { "tier 1", 0f, false, new[] { "design JobLevel_1 [Career|Job_Unlocked|Real_Time|Character_0] =100" } },
        { "house 3", 0f, true, new[] { "design House_3 [House|Bought|Real_Time|Character_0] =100", "design House_3 [House|Bought|Game_Time|Character_0] =72" } },
        { "character", 0f, true, Array.Empty<string>() },
        { "decoration SOFA", 0f, false, new[] { "design SOFA [Decoration|Bought]" } },
        { "cart HAT,SHOE", 0f, false, new[] { "design HAT [Customization|Bought]", "design SHOE [Customization|Bought]" } },
        { "gacha OFFER_1", 0f, false, new[] { "design OFFER_1 [Gacha_Offer|Open]" } },
        { "gems X 20 A,B", 0f, false, new[] { "resource Substraction X Spent_Gems 20 gems", "design A [X|Spent_Gems] {}", "design B [X|Spent_Gems] {}" } },
        { "gems X 20", 0f, false, new[] { "resource Substraction X Spent_Gems 20 gems", "design Spent_Gems [X] {}" } },
        { "token", 0f, false, new[] { "design POPUP_SHOW [TOKEN]", "design POPUP_YES [TOKEN]", "design POPUP_NO [TOKEN]" } },
        { "video 49", 0f, false, Array.Empty<string>() },
        { "video 120", 0f, false, new[] { "design VIDEO_50 [Videos|Watched|Milestones] =50", "design VIDEO_100 [Videos|Watched|Milestones] =100" } },
        { "start", 0f, false, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void EachGameEvent_BecomesItsRecords(string posted, float version, bool gameTime, string[] expected)
    {
        Registered(100);
        var document = _slots.Slots.GeneralPersistentModel!;
        document.registerVersion = version;
        document.gameTimeAnalyticsValid = gameTime;
        _slots.Slots.SlotPersistentModel!.elapsedTime = 90f;
        Analytics.Initialize();

        Post(posted);

        Assert.Equal(expected, _journal.Lines);
    }

    [Theory]
    [InlineData(2.9, "")]
    [InlineData(3, "DAY_3")]
    [InlineData(13.5, "DAY_3|DAY_7")]
    [InlineData(20, "DAY_3|DAY_7|DAY_14")]
    public void EveryStart_SendsEachRetentionDayReached(double days, string expected)
    {
        // A day counts once its full length has passed: 2.9 days send nothing, exactly 3 send
        // DAY_3, and 13.5 stop at DAY_7.
        Registered(days * 86400);
        Analytics.Initialize();

        // Two starts expect the whole list twice, because retention records are sent again at each
        // start.
        Post("start");
        Post("start");

        // The slice d[4..] drops the four characters of DAY_, so DAY_14 expects the value 14. The
        // empty case is handled apart because Split would return one empty entry instead of none.
        var once = expected.Length == 0 ? Array.Empty<string>() : expected.Split('|').Select(d => $"design {d} [Retention] ={d[4..]}").ToArray();
        Assert.Equal(once.Concat(once), _journal.Lines);
    }

    [Fact]
    public void TheSecondCharacter_IsReportedWithTheTimeOfAllCharacters_AndNegativeTimesAreSkipped()
    {
        var document = _slots.Slots.GeneralPersistentModel!;
        document.gameTimeAnalyticsValid = true;
        _slots.Slots.SlotPersistentModel!.elapsedTime = 30f;
        document.registerVersion = 0f;
        // The second slot becomes the current one, which gives the character index 1. Its 60 s and
        // the first slot's 30 s are added up: 90 / 30 * 24 = 72.
        document.slots["slot_1"] = _slots.Slots.CreateNewSlot("slot_1");
        document.slots["slot_1"].elapsedTime = 60f;
        document.currentSlot = "slot_1";
        _slots.Slots.LoadCurrentSlot();
        // Registration 10 s in the future gives a real time of -10, and that record is left out
        // while the game time is still sent.
        Registered(-10);
        Analytics.Initialize();

        Post("character");

        Assert.Equal(new[] { "design Character_1 [Character|Created|Game_Time] =72" }, _journal.Lines);
    }

    [Fact]
    public void Dispose_Unsubscribes_AndSubscribingTwiceSendsOnce()
    {
        Registered(100);
        // Three attempts to subscribe must leave one subscription, or the single post below would
        // be recorded more than once.
        Analytics.Initialize();
        Analytics.Initialize();
        Analytics.SubscribeToEvents();
        Post("decoration SOFA");
        Assert.Single(_journal.Lines);
        // This count would grow if a repeated Initialize added its controllers again.
        Assert.Equal(10, Analytics.Controllers.Count);

        // The test class disposes the analytics once more at its end, so Dispose must also bear a
        // second call.
        Analytics.Dispose();
        Post("decoration SOFA");
        Assert.Single(_journal.Lines);
        Assert.Empty(Analytics.Controllers);
    }

    [Fact]
    public void AMilestone_IsNamedPerCategory_AndRemembersBeingSent()
    {
        var milestone = new MilestoneEvent("DAY", new[] { "Retention" }, 3);
        Assert.Equal(("DAY_3", "Retention/DAY_3"), (milestone.Name, milestone.Id));
        var preferences = new Dwellara.Tests.Kernel.TestDoubles.InMemoryPreferences();
        // The check also writes: the first call returns false and leaves a mark in the
        // preferences, so the second returns true. Calling it merely to look would use up the
        // milestone.
        Assert.False(milestone.HasBeenSentBefore(preferences));
        Assert.True(milestone.HasBeenSentBefore(preferences));
    }

    /// <summary>
    /// Splits the text at spaces: the first word picks the event, the others are its arguments, and
    /// commas separate items within one argument. An unknown word throws, so a mistyped row cannot
    /// pass as one that expects no records.
    /// </summary>
    private void Post(string what)
    {
        var parts = what.Split(' ');
        switch (parts[0])
        {
            case "career": _bus.Notify(new CareerSelectedEvent(parts[1])); break;
            case "tier": _bus.Notify(new TierUpgradedEvent(int.Parse(parts[1], CultureInfo.InvariantCulture))); break;
            case "house": _bus.Notify(new HouseChangedEvent(int.Parse(parts[1], CultureInfo.InvariantCulture))); break;
            case "character": _bus.Notify(new CharacterCreatedEvent()); break;
            case "decoration": _bus.Notify(new DecorationBoughtEvent(parts[1])); break;
            case "cart": _bus.Notify(new ShoppingCartBoughtEvent(parts[1].Split(','))); break;
            case "gacha": _bus.Notify(new GachaOfferOpenEvent(parts[1])); break;
            case "gems":
                // The item list is optional: "gems X 20 A,B" has four parts and passes A and B,
                // while "gems X 20" has three and passes an empty array, which gives the single
                // Spent_Gems record.
                _bus.Notify(new GemsSpentEvent(parts[1], parts.Length > 3 ? parts[3].Split(',') : Array.Empty<string>(), int.Parse(parts[2], CultureInfo.InvariantCulture)));
                break;
            case "token":
                _bus.Notify(new TokenRequestShownEvent());
                _bus.Notify(new TokenRequestAcceptedEvent());
                _bus.Notify(new TokenRequestDeclinedEvent());
                break;
            // The second argument is the video count that the milestones are measured against.
            case "video": _bus.Notify(new VideoPlaybackStartedEvent(0, int.Parse(parts[1], CultureInfo.InvariantCulture))); break;
            case "start": _bus.Notify(new GameStartedEvent()); break;
            default: throw new ArgumentException(what);
        }
    }

    /// <summary>Every record as one line: kind, name, categories, then the value and the parameters when given.</summary>
    private sealed class Journal : IAnalyticsProvider
    {
        public List<string> Lines { get; } = new();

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

        public bool SendEvent(IEvent? analyticsEvent)
        {
            switch (analyticsEvent)
            {
                case DesignEvent design:
                    var line = $"design {design.Name} [{string.Join("|", design.Categories ?? new List<string>())}]";
                    if (design.Value is { } value)
                        line += " =" + value.ToString(CultureInfo.InvariantCulture);
                    // Null parameters add nothing, but an empty set prints {}, so the gem rows can
                    // tell the two apart.
                    if (design.Parameters is { } parameters)
                        line += " {" + string.Join(",", parameters.Select(p => p.Key + ":" + p.Value)) + "}";
                    Lines.Add(line);
                    return true;
                case ResourceEvent resource:
                    Lines.Add($"resource {resource.OperationType} {resource.ItemType} {resource.ItemId} {resource.ResourceAmount} {resource.ResourceType}");
                    return true;
                default:
                    // An unexpected kind is written down too, so it breaks the comparison instead
                    // of passing unseen.
                    Lines.Add("other " + analyticsEvent?.GetType().Name);
                    return true;
            }
        }
    }
}
