/*
 * Checks when a spin offer counts as open and how a chest is filled after creation. ReadSpin
 * parses a definition from JSON, so the offer tests cover the conversion of Unix seconds to UTC
 * dates as well as the comparison with both ends of the window.
 */
using System;
using Dwellara.Data.Entities;
using Xunit;

namespace Dwellara.Tests.Data.Entities;

public sealed class ChestAndSpinModelTests
{
    /// <summary>
    /// Must denote the same instants as the Unix seconds in ReadSpin, since the boundary cases are
    /// offsets of one second from these values.
    /// </summary>
    private static readonly DateTime Start = new(2024, 3, 1, 0, 0, 0, DateTimeKind.Utc);
    private static readonly DateTime End = new(2024, 3, 8, 0, 0, 0, DateTimeKind.Utc);

    private readonly ModelServices _s = new();

    /// <summary>A spin definition read from game-data JSON, dates as Unix seconds.</summary>
    private GachaSpinStaticModel ReadSpin(bool active) => _s.Json.DeserializeObject<GachaSpinStaticModel>(
        "{\"id\":\"daily\",\"active\":" + (active ? "true" : "false") + ",\"start_date\":1709251200,\"end_date\":1709856000,"
        + "\"free_every_minutes\":240,\"gacha\":\"g1\",\"resource\":\"gems\",\"amount\":5}")!;

    /// <summary>
    /// The start second itself is open and the one before is closed. An inactive definition stays
    /// closed even inside the window.
    /// </summary>
    [Theory]
    [InlineData(true, 0, true)]
    [InlineData(true, 3600, true)]
    [InlineData(true, -1, false)]
    [InlineData(false, 3600, false)]
    public void SpinOffer_StartsAtStartDateInclusive(bool active, int secondsAfterStart, bool open)
    {
        Assert.Equal(open, ReadSpin(active).IsOfferOpenAt(Start.AddSeconds(secondsAfterStart)));
    }

    [Theory]
    [InlineData(-1, true)]
    [InlineData(0, false)]
    [InlineData(1, false)]
    public void SpinOffer_EndsAtEndDateExclusive(int secondsAfterEnd, bool open)
    {
        Assert.Equal(open, ReadSpin(true).IsOfferOpenAt(End.AddSeconds(secondsAfterEnd)));
    }

    [Fact]
    public void SpinDefinition_ReadsEveryMember()
    {
        var spin = ReadSpin(true);

        Assert.Equal((Start, End), (spin.start_date, spin.end_date));
        Assert.Equal(("daily", 240, "g1", "gems", 5), (spin.id, spin.free_every_minutes, spin.gacha, spin.resource, spin.amount));
    }

    /// <summary>
    /// The factory hands out a chest without data, so Init must run before its data is read. Init
    /// keeps the given objects themselves, not copies.
    /// </summary>
    [Fact]
    public void ChestFactory_MakesAnEmptyChest_ThatInitFills()
    {
        var data = new ChestDynamicModel { id = "ch1", templateId = "wooden" };
        var template = new ChestStaticModel { id = "wooden", time_to_open = 60 };

        var chest = new ChestFactory().Create();
        Assert.Null(chest.data);

        chest.Init(data, template);

        Assert.Same(data, chest.data);
        Assert.Same(template, chest.template);
    }
}
