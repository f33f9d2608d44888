/*
 * Pins the values that two data rows derive from their stored fields: the three resource slots and
 * the fill list of InAppStaticModel, and the URL, hash and CRC of BundleModel. Each test builds
 * its own row, by initializer, by constructor or by JSON through the shared _s services, and reads
 * it back. The JSON route also fixes the key names and shows that derived values stay out of what
 * is written.
 */
using System;
using Dwellara.Data.Models;
using Xunit;

namespace Dwellara.Tests.Data.Models;

public sealed class RowTypesTests
{
    private readonly ModelServices _s = new();

    /// <summary>
    /// The result is the number of the last slot that is not "-", not a tally: a lone "gems" in
    /// slot three gives 3. Null and "" count as filled.
    /// </summary>
    [Theory]
    [InlineData("-", "-", "-", 0)]
    [InlineData("gems", "-", "-", 1)]
    [InlineData("gems", "money", "-", 2)]
    [InlineData("-", "-", "gems", 3)]
    [InlineData(null, "-", "-", 1)]
    [InlineData("-", "-", null, 3)]
    [InlineData("", "-", "-", 1)]
    public void InApp_GetResourcesCount_OnlyTheExactDashIsEmpty(string? r1, string? r2, string? r3, int expected)
    {
        var row = new InAppStaticModel { resource1 = r1, resource2 = r2, resource3 = r3 };

        Assert.Equal(expected, row.GetResourcesCount());
    }

    [Fact]
    public void InApp_ResourcePairsByIndex_OutsideTheThreeAreNullAndZero()
    {
        var row = new InAppStaticModel { resource1 = "gems", amount1 = 1, resource2 = "money", amount2 = 2, resource3 = "-", amount3 = 3 };

        Assert.Equal(new[] { "gems", "money", "-" }, new[] { row.GetResourceType(0), row.GetResourceType(1), row.GetResourceType(2) });
        // The amount is read without looking at the type, so the "-" slot still gives its 3.
        Assert.Equal(new[] { 1, 2, 3 }, new[] { row.GetResourceAmount(0), row.GetResourceAmount(1), row.GetResourceAmount(2) });
        Assert.Null(row.GetResourceType(3));
        Assert.Equal(0, row.GetResourceAmount(-1));
    }

    [Fact]
    public void InApp_IsWarehouseFilled_IsAnExactMatchInTheFillList()
    {
        var row = _s.Json.DeserializeObject<InAppStaticModel>("{\"fill_warehouses\":[\"money\",\"wood\"]}")!;

        Assert.True(row.IsWarehouseFilled("wood"));
        Assert.False(row.IsWarehouseFilled("Wood"));
        Assert.False(new InAppStaticModel().IsWarehouseFilled("wood"));
    }

    [Fact]
    public void Bundle_ReadsItsNonPublicMembers_AndDerivesUrlHashAndCrc()
    {
        var bundle = _s.Json.DeserializeObject<BundleModel>(
            "{\"name\":\"rooms\",\"url\":\"https://cdn.example/b/\",\"hash\":\"00112233445566778899AABBCCDDEEFF\","
            + "\"crc\":\"4294967295\",\"gameVersion\":\"2\",\"size\":10,\"priority\":3}")!;

        // The name is joined with "/" and nothing is trimmed, hence the double slash.
        Assert.Equal("https://cdn.example/b//rooms", bundle.URL);
        Assert.Equal(new Hash128(0x0011223344556677, 0x8899aabbccddeeff), bundle.HASH);
        Assert.Equal("00112233445566778899aabbccddeeff", bundle.HASH.ToString());
        Assert.Equal(uint.MaxValue, bundle.CRC);

        var written = _s.Json.SerializeObject(bundle);
        Assert.Contains("\"url\":\"https://cdn.example/b/\"", written);
        Assert.Contains("\"crc\":\"4294967295\"", written);
        Assert.DoesNotContain("URL", written);
    }

    [Theory]
    [InlineData("-1")]
    [InlineData("4294967296")]
    [InlineData("12ab")]
    [InlineData(null)]
    public void Bundle_CrcThatIsNoUnsigned32BitNumber_Throws(string? crc)
    {
        // Construction accepts any text; parsing happens when CRC is read. 4294967296 is one above
        // uint.MaxValue.
        var bundle = new BundleModel("rooms", "u", "00112233445566778899aabbccddeeff", crc);

        Assert.ThrowsAny<Exception>(() => bundle.CRC);
    }

    [Fact]
    public void Bundle_ConstructorTakesNameUrlHashCrcInOrder()
    {
        var bundle = new BundleModel("n", "u", "h", "7");

        Assert.Equal("u/n", bundle.URL);
        Assert.Equal(7u, bundle.CRC);
        Assert.Equal("h", bundle.hash);
        // The same late parsing applies to HASH: "h" is stored unchanged and fails only on this
        // read.
        Assert.Throws<FormatException>(() => bundle.HASH);
    }
}
