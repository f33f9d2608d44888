/*
 * Checks that progress is added to the player's stored row whether or not the registry already
 * holds the statistic, and that defaults apply only to undefined ones. WithStatistic builds the
 * state, row and registry that the tests share.
 */
using System;
using Dwellara.Data.Registries;
using Dwellara.Template.Statistics;
using Dwellara.Tests.Data;
using Xunit;

namespace Dwellara.Tests.Template.Statistics;

public sealed class StatisticsSystemTests
{
    private readonly ModelServices _services = new();

    /// <summary>
    /// Puts the row in the player's state in both cases; registered decides only whether the
    /// registry has it too. Returning the row lets a test see the stored value change directly.
    /// </summary>
    private (StatisticsSystem System, StatisticsDynamicModel Row) WithStatistic(bool registered, int value = 7)
    {
        var state = _services.Dynamic();
        var row = new StatisticsDynamicModel { id = "WINS", int_value = value };
        state.SetStatistic("WINS", row);
        var registry = new StatisticsWarehouse(_services.Log);
        if (registered)
            registry.Register("WINS", new Statistic(row));
        return (new StatisticsSystem(new Statistic.Factory(), registry, state), row);
    }

    /// <summary>
    /// Starting at 7, adding 3 gives 10, while -5 is ignored and leaves 7.
    /// </summary>
    [Theory]
    [InlineData(false, -5, 7)]
    [InlineData(false, 3, 10)]
    [InlineData(true, -5, 7)]
    [InlineData(true, 3, 10)]
    public void AddProgress_AddsOnlyPositiveAmounts_ToThePlayersState(bool registered, int amount, int expected)
    {
        var (system, row) = WithStatistic(registered);

        system.AddProgress("WINS", amount);

        Assert.Equal(expected, row.int_value);
        Assert.Equal(expected, system.GetProgressValue("WINS", -1));
    }

    [Fact]
    public void AnUndefinedStatistic_ReadsAsTheDefault_AndCannotBeAddedTo()
    {
        var (system, _) = WithStatistic(false);

        Assert.Equal(-1, system.GetProgressValue("LOSSES", -1));
        Assert.Equal("n/a", system.GetProgressMessage("LOSSES", "n/a"));
        // Reading tolerates an unknown id, but adding throws, since there is no row to hold the
        // amount.
        var error = Assert.Throws<ArgumentException>(() => system.AddProgress("LOSSES", 1));
        Assert.StartsWith("No statistic found with id LOSSES. Make sure it's being created by the server and loaded in the game dynamic model during login/register.",
            error.Message);
    }

    /// <summary>
    /// The default is not used for an existing row, even when its text is empty; only
    /// GetStringValue falls back to the number.
    /// </summary>
    [Fact]
    public void ARowWithoutText_ShowsItsNumber_WhileItsMessageStaysEmpty()
    {
        var (system, row) = WithStatistic(false, 42);
        row.string_value = "";

        Assert.Equal("42", row.GetStringValue());
        Assert.Equal("", system.GetProgressMessage("WINS", "default"));
        Assert.Equal("", system.GetProgressValueAsString("WINS", "default"));
    }
}
