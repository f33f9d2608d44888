/*
 * Checks when stylish offers are live on the server clock and which box gacha they carry. The
 * constructor fills the static tables and then initializes the system; xUnit builds a new instance
 * for each test case, so a clock setting or a Dispose in one never reaches another. A test moves
 * time with At and asks the system about rows it gets through Row. Times are whole seconds,
 * counted from T.
 */
using System;
using System.Linq;
using Dwellara.Game.GameData;
using Dwellara.Game.Offers;
using Dwellara.Kernel.Messaging;
using Dwellara.Server;
using Dwellara.Tests.Server;
using Xunit;

namespace Dwellara.Tests.Game.Offers;

/// <summary>Offer windows on the server clock and the box gacha a stylish offer carries.</summary>
public sealed class StylishOfferSystemTests
{
    private const int T = 1_700_000_000;

    private readonly ServerTimeController _clock = new(new MessageBusController(new MessageBus()), new ManualWallClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)));
    private readonly DwellaraGameStaticModel _data = new();
    private readonly StylishOfferSystem _offers;

    public StylishOfferSystemTests()
    {
        // S_FIRST names a gacha offer that exists, S_SECOND one that has no row, and S_ZERO lasts
        // no time at all.
        Stylish("S_FIRST", T, 2, "G_SOFA");
        Stylish("S_SECOND", T + 3600, 1, "G_MISSING");
        Stylish("S_NONE", T, 5, "");
        Stylish("S_ZERO", T, 0, "G_SOFA");
        // Start 5 and one hour match none of the stylish offers, so the copy's timing can be told
        // from the row's own.
        _data.gachaOfferStaticModels["G_SOFA"] = new GachaOfferStaticModel
        {
            id = "G_SOFA", gachaId = "BOX_COZY", gachaType = GachaOfferStaticModel.eGachaType.BOXGACHA, discount = 0.25f, iconName = "icon",
            nameKey = "G_SOFA_NAME", nameSheet = "UI", startTimestamp = 5, durationInHours = 1,
        };
        _data.outfitStaticModels["OUTFIT_A"] = new OutfitStaticModel { id = "OUTFIT_A", parts = new() { "HAT", "DRESS" } };
        _offers = new StylishOfferSystem(_data, _clock);
        _offers.Initialize();
    }

    private void At(int seconds) => _clock.ServerReferenceTime = seconds;

    private StylishOfferStaticModel Row(string id) => _data.stylishOfferStaticModels[id];

    /// <summary>
    /// S_FIRST runs two hours from T, so it ends at T + 7200: one second earlier it is live with 1
    /// second left, and at the end itself it is over. Before the start the time left is 0, not the
    /// full 7200.
    /// </summary>
    [Theory]
    [InlineData(T - 1, false, 0)]
    [InlineData(T, true, 7200)]
    [InlineData(T + 7199, true, 1)]
    [InlineData(T + 7200, false, 0)]
    public void AnOffer_IsLiveFromItsStartIncluded_ToItsEndExcluded(int now, bool active, long left)
    {
        At(now);
        Assert.Equal(active, _offers.IsOfferActive(Row("S_FIRST")));
        Assert.Equal(left, _offers.GetOfferTimeLeft(Row("S_FIRST")));
    }

    /// <summary>
    /// With the start included and the end excluded, a window whose start and end are both T holds
    /// no second, not even T itself.
    /// </summary>
    [Theory]
    [InlineData(T - 1)]
    [InlineData(T)]
    [InlineData(T + 1)]
    public void AnOfferOfZeroHours_IsNeverLive(int now)
    {
        At(now);
        Assert.False(_offers.IsOfferActive(Row("S_ZERO")));
        Assert.Equal(0, _offers.GetOfferTimeLeft(Row("S_ZERO")));
    }

    [Fact]
    public void LiveOffers_ComeInTableOrder_AndOnlyThoseWithAnExistingGachaOfferCarryABoxGacha()
    {
        // At this second S_FIRST has an hour to go, S_SECOND has just started and S_NONE runs
        // until T + 18000. S_ZERO is the one left out.
        At(T + 3600);
        Assert.Equal(new[] { "S_FIRST", "S_SECOND", "S_NONE" }, _offers.GetActiveOffers().Select(o => o.id));
        Assert.Equal(new[] { "S_FIRST" }, _offers.GetActiveOffersWithBoxGacha().Select(o => o.id));
        // Each call builds a new result, so a caller can't rely on holding one that keeps up with
        // the clock.
        Assert.NotSame(_offers.GetActiveOffers(), _offers.GetActiveOffers());
    }

    [Fact]
    public void TheBoxGachaOfAStylishOffer_IsACopyTimedAsTheOffer_AndTheRowIsLeftAlone()
    {
        var gacha = _offers.GetBoxGachaFromStylishOffer("S_FIRST")!;

        Assert.Equal(("G_SOFA", "BOX_COZY", GachaOfferStaticModel.eGachaType.BOXGACHA, 0.25f, "icon", "G_SOFA_NAME", "UI"),
            (gacha.id, gacha.gachaId, gacha.gachaType, gacha.discount, gacha.iconName, gacha.nameKey, gacha.nameSheet));
        Assert.Equal((T, 2), (gacha.startTimestamp, gacha.durationInHours));
        Assert.Equal((5, 1), (_data.gachaOfferStaticModels["G_SOFA"].startTimestamp, _data.gachaOfferStaticModels["G_SOFA"].durationInHours));
        // A gacha offer id without a row and an unknown stylish offer id both end in null instead
        // of an exception.
        Assert.Null(_offers.GetBoxGachaFromStylishOffer("S_SECOND"));
        Assert.Null(_offers.GetBoxGachaFromStylishOffer("S_NONE"));
        Assert.Null(_offers.GetBoxGachaFromStylishOffer("NO_SUCH_OFFER"));
    }

    [Fact]
    public void Lookups_FindTheRows_AndAfterDisposeNothingIsLive()
    {
        At(T);
        Assert.Equal(2, _offers.GetOutfit("OUTFIT_A")!.ItemCount);
        Assert.Null(_offers.GetOutfit("NONE"));
        // The lookup hands out the table's row itself, unlike the retimed copy made for a stylish
        // offer.
        Assert.Same(_data.gachaOfferStaticModels["G_SOFA"], _offers.GetGachaOffer("G_SOFA"));

        // The clock still stands at T, where S_FIRST was live, so the empty list comes from
        // Dispose and not from the time.
        _offers.Dispose();
        Assert.Empty(_offers.GetActiveOffers());
        Assert.Null(_offers.GetGachaOffer("G_SOFA"));
    }

    private void Stylish(string id, int start, int hours, string gachaOfferId) =>
        _data.stylishOfferStaticModels[id] = new StylishOfferStaticModel
            { id = id, startTimestamp = start, durationInHours = hours, gachaOfferId = gachaOfferId, decoSetId = "SET", outfitId = "OUTFIT_A" };
}
