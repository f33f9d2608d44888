using Dwellara.Shared.Rules.Prizes;
using Xunit;

namespace Dwellara.Shared.Tests.Rules.Prizes;

public sealed class VideoGemPrizeTests
{
    [Theory]
    [InlineData(5, 5, 4, 0, 5)]
    [InlineData(5, 5, 4, 3, 20)]
    [InlineData(5, 5, 4, 9, 25)]
    [InlineData(5, 5, 0, 9, 5)]
    [InlineData(5, 5, -2, 9, 5)]
    [InlineData(2, 1, 8, -1, 2)]
    [InlineData(int.MaxValue, int.MaxValue, 8, 8, int.MaxValue)]
    [InlineData(0, int.MinValue, 8, 8, int.MinValue)]
    public void ThePrize_IsBasePlusStepTimesTheCappedSteps(int baseAmount, int step, int maxSteps, int steps, int prize) =>
        Assert.Equal(prize, VideoGemPrize.At(baseAmount, step, maxSteps, steps));
}
