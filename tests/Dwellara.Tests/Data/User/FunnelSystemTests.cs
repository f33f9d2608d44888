/*
 * Checks that FunnelSystem finds the funnel name by using the record's number as an index into the
 * settings' list, and answers with an empty id outside that list. The number may change after
 * construction: a reply merged into the same record changes what the system answers.
 */
using Dwellara.Data.User;
using Xunit;

namespace Dwellara.Tests.Data.User;

public sealed class FunnelSystemTests
{
    [Theory]
    [InlineData(-1, 3, false, "")]
    [InlineData(-2, 3, false, "")]
    [InlineData(0, 3, true, "f0")]
    [InlineData(2, 3, true, "f2")]
    [InlineData(3, 3, false, "")]
    [InlineData(0, 0, false, "")]
    [InlineData(-1, 0, false, "")]
    public void Funnel_IsTheNameAtTheRecordsNumber_WhenInRange(int number, int names, bool has, string id)
    {
        var settings = new FunnelSettings();
        for (var i = 0; i < names; i++)
            settings.funnelNames.Add("f" + i);
        var funnel = new FunnelSystem(settings, new UserModel { funnel = number });

        Assert.Equal(has, funnel.HasFunnel);
        Assert.Equal(id, funnel.FunnelId);
    }

    [Fact]
    public void Funnel_FollowsAReplyThatChangesTheNumber()
    {
        var record = new UserModel();
        var funnel = new FunnelSystem(new FunnelSettings { funnelNames = { "organic", "paid" } }, record);
        // A new record's funnel is -1, below the first index, so no name exists until the reply
        // sets 0.
        Assert.False(funnel.HasFunnel);

        UserJson.Create().PopulateObject("{\"funnel\":0}", record);

        Assert.Equal("organic", funnel.FunnelId);
    }
}
