/*
 * Sets up a party system with small hand-made tables, a clock the test moves and recorders for its
 * side effects. The constructor fills the tables, the money and the server time before it creates
 * Parties. A test then calls Start to place the career at a tier, and Step to let time pass and
 * tick the system. Random draws come from QueuedRulesRandom, so a test can decide them beforehand
 * and look at the bounds afterwards.
 */
using System;
using System.Collections.Generic;
using Dwellara.Game.GameData;
using Dwellara.Game.Parties;
using Dwellara.Kernel.Messaging;
using Dwellara.Server;
using Dwellara.Shared.Rules;
using Dwellara.Tests.Game.Economy;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.Tests.Server;

namespace Dwellara.Tests.Game.Parties;

/// <summary>
/// The party system over the economy fixture's "OFFICE" career (tier popularity 0 / 10 / 20 / 30), a server clock the
/// test steps, and parties P_A, P_B (tiers 0-3) and P_LATE (tier 3) in the area's list. Unlock at tier 2 for 500.
/// </summary>
internal sealed class PartyFixture : IDisposable
{
    public const int StartTime = 1_000_000;
    public const int Duration = 600;
    public const int Between = 3600;

    public PartyFixture()
    {
        // Economy and Device are set by their initializers before this body runs. The server clock
        // is built over Device, which is what lets Step move it.
        Clock = new ServerTimeController(new MessageBusController(new MessageBus()), Device);
        var data = Economy.GameData;
        data.partySystemStaticModels[PartySystemStaticModel.DefaultId] = new PartySystemStaticModel
        {
            id = PartySystemStaticModel.DefaultId, maxLevel = 3, bonusBase = 1f, bonusFactor = 0.5f, timeBetweenParties = Between,
            partyDuration = Duration, upgradePrices = new[] { 500d, 1000, 2000 }, minTierIndex = 2,
        };
        data.partyListStaticModels["LIST_ART"] = new PartyListStaticModel { id = "LIST_ART", area = EconomyFixture.OtherArea, partyIdList = new[] { "P_LATE" } };
        // NO_SUCH_PARTY has no row in the party table, so the system meets a dangling id between
        // two good ones.
        data.partyListStaticModels["LIST_OFFICE"] = new PartyListStaticModel
            { id = "LIST_OFFICE", area = EconomyFixture.Area, partyIdList = new[] { "P_A", "NO_SUCH_PARTY", "P_B", "P_LATE" } };
        Party(data, PartyStaticModel.FirstPartyId, "CASUAL", 10, 0, 3, 50);
        Party(data, "P_A", "CHIC", 23, 0, 3, 100);
        Party(data, "P_B", "CHIC", 13, 0, 3, 100);
        Party(data, "P_LATE", "CHIC", 10, 3, 3, 100);
        // HAT names CHIC twice, with 5 and with 99, which gives the system a duplicate attribute
        // to deal with.
        Part(data, "HAT", ("CASUAL", 1f), ("CHIC", 5f), ("CHIC", 99f));
        Part(data, "DRESS", ("CHIC", 15f));
        Part(data, "BOOTS", ("ROCK", 8f));
        // Enough for all three upgrades, which cost 500 + 1000 + 2000 = 3500 together; a test
        // about lack of money has to lower it.
        Economy.Money.SetMoney(10_000);
        Clock.ServerReferenceTime = StartTime;
        Parties = NewPartySystem();
    }

    public EconomyFixture Economy { get; } = new();
    public ManualWallClock Device { get; } = new(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
    public ServerTimeController Clock { get; }
    public QueuedRulesRandom Random { get; } = new();
    public PopularityRelay Relay { get; } = new();
    public RecordingStylist Stylist { get; } = new();
    public PartySystem Parties { get; private set; }

    public int Now => Clock.GetServerTimestamp();

    /// <summary>
    /// Builds a further system over the same slots, money and clock without storing it in Parties.
    /// The caller has to initialize it, and may give it a random source of its own.
    /// </summary>
    public PartySystem NewPartySystem(IRulesRandom? random = null) =>
        new(Economy.Slots, Economy.GameData, Economy.Career, Clock, Economy.Bonus, Economy.Money, Economy.Bus, new ScriptedRandom(), Relay, Stylist,
            random ?? Random);

    /// <summary>The career starts at the tier and the parties follow it.</summary>
    public void Start(int tierIndex)
    {
        // StartCareer gets at most 1, and the wanted tier is then written straight into the model:
        // Start(3) starts at 1 and sets 3. The parties are initialized last so that they see the
        // final tier.
        Economy.StartCareer(tierIndex: Math.Min(tierIndex, 1));
        Economy.Career.Model!.currentTierIndex = tierIndex;
        Parties.Initialize();
        Parties.InitializeAfterCareer();
    }

    /// <summary>
    /// The whole time passes at once and is followed by a single tick, so Step(600) crosses a full
    /// party duration in one update. The frame length is independent of the seconds.
    /// </summary>
    public void Step(int seconds, float frame = 0.016f)
    {
        Device.Advance(TimeSpan.FromSeconds(seconds));
        Parties.Tick(frame);
    }

    public void Dispose() => Economy.Dispose();

    private static void Party(DwellaraGameStaticModel data, string id, string style, float maxStyle, int min, int max, int popularity) =>
        data.partyStaticModels[id] = new PartyStaticModel
            { id = id, styleAttribute = style, maxStyle = maxStyle, minJobLevel = min, maxJobLevel = max, maxPopularity = popularity };

    /// <summary>
    /// Splits the pairs into two parallel lists, in which an attribute and its value share the same
    /// index.
    /// </summary>
    private static void Part(DwellaraGameStaticModel data, string id, params (string Attribute, float Value)[] styles) =>
        data.customParts[id] = new CustomPartStaticModel
        {
            id = id, styleAttributes = new List<string>(Array.ConvertAll(styles, s => s.Attribute)),
            styleValues = new List<float>(Array.ConvertAll(styles, s => s.Value)),
        };
}

/// <summary>Answers the queued values (each taken modulo the bound), then 0; records the bounds asked for.</summary>
internal sealed class QueuedRulesRandom : IRulesRandom
{
    private readonly Queue<long> _values = new();

    public List<long> Bounds { get; } = new();

    public void Enqueue(params long[] values)
    {
        foreach (var v in values)
            _values.Enqueue(v);
    }

    /// <summary>
    /// The cast picks the long overload; without it the method would call itself forever.
    /// </summary>
    public int Next(int bound) => (int)Next((long)bound);

    public long Next(long bound)
    {
        Bounds.Add(bound);
        // The bound is recorded even when it is zero or negative, but no queued value is used up.
        // Otherwise a queued 7 with bound 3 answers 1.
        if (bound <= 0)
            return 0;
        return _values.Count > 0 ? _values.Dequeue() % bound : 0;
    }
}

/// <summary>
/// Both kinds of call go into one list, so a test can check their order relative to each other.
/// </summary>
internal sealed class RecordingStylist : IStylistVisuals
{
    public List<string> Lines { get; } = new();

    public void RefreshStylistVisuals() => Lines.Add("refresh");

    public void EnableCTA(bool enable) => Lines.Add(enable ? "cta on" : "cta off");
}
