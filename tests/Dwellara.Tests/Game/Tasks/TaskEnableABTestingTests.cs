/*
 * Tests how a start-up task settles a player's offers variant, stores it in the save and reports
 * it to analytics. Run binds the shared slots, a fixed random source and optionally the analytics
 * front into a new container, injects the task and lets it finish. Since the save and the
 * analytics record outlive a single Run, calling it twice acts as two starts by the same player.
 * The switches come from static configuration, which is captured at construction and put back in
 * Dispose.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Randomness;
using Dwellara.Game.GameData;
using Dwellara.Game.Tasks;
using Dwellara.Kernel.Tasks;
using Dwellara.Services.Analytics;
using Dwellara.Services.Analytics.Clients;
using Dwellara.Tests.Data.User;
using Dwellara.Tests.Game.Economy;
using Dwellara.Tests.Game.GameData;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.Tests.Services.Analytics;
using Xunit;

namespace Dwellara.Tests.Game.Tasks;

/// <summary>The offers test's variant: forced by the game data or drawn once into the save, then sent as the analytics dimension.</summary>
[Collection(ConfigurationCollection.Name)]
public sealed class TaskEnableABTestingTests : IDisposable
{
    /// <summary>
    /// Captured before a test can change the static configuration. Without the restore in Dispose,
    /// a forced variant or the testing switch would leak into other tests.
    /// </summary>
    private readonly Action _restore = DwellaraConfigurationModel.Capture();
    private readonly EconomyFixture _economy = new();
    private readonly AnalyticsFixture _analytics = new();
    private readonly CapturingLog _log = new();

    public void Dispose()
    {
        _restore();
        _economy.Dispose();
    }

    /// <summary>Draws a set number; counts how often it was asked.</summary>
    private sealed class FixedRandom : IRandom
    {
        public FixedRandom(float value) => Number = value;

        public float Number { get; }

        public int Draws { get; private set; }

        public float Value
        {
            get
            {
                // Counting happens in the getter, so zero Draws proves the task never asked for a
                // number, not just that the outcome matched. Number gives the same value without
                // counting.
                Draws++;
                return Number;
            }
        }

        public int Range(int min, int max) => min;

        public float Range(float min, float max) => min;

        public IRandom Create(int seed) => this;
    }

    /// <summary>
    /// The component is created outside the container, so Inject must fill its dependencies before
    /// WaitDependencies starts the work. Leaving out the front shows how the task copes without
    /// analytics.
    /// </summary>
    private TaskEnableABTesting Run(IRandom random, bool withFront = true)
    {
        var scene = new InstalledScene(new BindWith(b =>
        {
            b.Instance(_economy.Slots);
            b.Instance(random);
            if (withFront)
                b.Instance(_analytics.Front);
            b.Instance(new TaskManagerSettings());
            b.Instance<ILog>(_log);
        }));
        var task = new GameObject(nameof(TaskEnableABTesting)).AddComponent<TaskEnableABTesting>();
        scene.Container.Inject(task);
        task.WaitDependencies();
        return task;
    }

    /// <summary>
    /// An unset variant reads as an empty string, so tests can compare it without a null check.
    /// </summary>
    private string Saved
    {
        get => _economy.Slots.GeneralPersistentModel!.test_1_1_offers ?? "";
        set => _economy.Slots.GeneralPersistentModel!.test_1_1_offers = value;
    }

    /// <summary>
    /// Keeps only the dimension calls, since other analytics lines may stand in the same record.
    /// </summary>
    private string[] Dimensions() => _analytics.Lines(AnalyticsServices.GameAnalytics)
        .Where(l => l.StartsWith("customDimension01", StringComparison.Ordinal)).ToArray();

    [Theory]
    // Testing off: the forced variant when it is a valid one, else the first, on every start and over a saved one.
    [InlineData(false, "SHOPB", "", "SHOPB")]
    [InlineData(false, "SHOPB", "SHOPA", "SHOPB")]
    [InlineData(false, null, "SHOPB", "SHOPA")]
    [InlineData(false, "", "", "SHOPA")]
    [InlineData(false, "SHOPC", "SHOPB", "SHOPA")]
    [InlineData(false, "shopb", "", "SHOPA")]
    // Testing on: a saved variant stays, whatever is forced.
    [InlineData(true, "SHOPA", "SHOPB", "SHOPB")]
    [InlineData(true, null, "SHOPA", "SHOPA")]
    public void TheVariant_IsForcedOrKept_AndReachesTheAnalyticsAsItsDimension(bool testing, string? forced, string saved, string expected)
    {
        DwellaraConfigurationModel.enableABTesting = testing;
        DwellaraConfigurationModel.forcedABTest = forced;
        Saved = saved;
        // A draw of 0.9 would give SHOPB. Rows that expect SHOPA would therefore fail if the task
        // drew, and the Draws check covers the rest.
        var random = new FixedRandom(0.9f);

        var task = Run(random);

        Assert.True(task.IsCompleted);
        Assert.Equal(expected, task.Variant);
        Assert.Equal(expected, Saved);
        Assert.Equal(0, random.Draws);
        // The dimension is sent even when the variant was already saved, because each start has to
        // report it again.
        Assert.Equal(new[] { $"customDimension01(dimension='{expected}')" }, Dimensions());
    }

    [Theory]
    // Two variants: bounds at 0.5 and 1, inclusive.
    [InlineData(0f, "SHOPA")]
    [InlineData(0.25f, "SHOPA")]
    [InlineData(0.5f, "SHOPA")]
    [InlineData(0.5001f, "SHOPB")]
    [InlineData(0.99f, "SHOPB")]
    [InlineData(1f, "SHOPB")]
    public void WithTestingOn_ANewPlayerDrawsOnce_AndKeepsTheVariantOnTheNextStart(float number, string expected)
    {
        // Testing is on while SHOPA is forced, so the rows that expect SHOPB also show that the
        // forced value is ignored for a new player.
        DwellaraConfigurationModel.enableABTesting = true;
        DwellaraConfigurationModel.forcedABTest = "SHOPA";
        Saved = "";
        var random = new FixedRandom(number);

        Assert.Equal(expected, Run(random).Variant);
        Assert.Equal(expected, Saved);
        Assert.Equal(1, random.Draws);

        // The next start keeps it, whatever it would draw now, and sends it again.
        var later = new FixedRandom(number <= 0.5f ? 1f : 0f);
        // The second number is picked to land on the other variant: after 0.5 gave SHOPA, the next
        // source would give SHOPB with 1. The saved value must win without a draw.
        Assert.Equal(expected, Run(later).Variant);
        Assert.Equal(0, later.Draws);
        Assert.Equal(new[] { $"customDimension01(dimension='{expected}')", $"customDimension01(dimension='{expected}')" }, Dimensions());
    }

    [Fact]
    public void ANumberPastTheLastBound_TakesTheFirstVariant()
    {
        // 1.5 lies above both bounds, and NaN compares false with every number, so neither finds a
        // variant by its bound and the first one is the fallback.
        Assert.Equal("SHOPA", TaskEnableABTesting.Draw(1.5f));
        Assert.Equal("SHOPA", TaskEnableABTesting.Draw(float.NaN));
    }

    [Fact]
    public void WithAnalyticsOff_TheDimensionIsSetButNoEventCarriesIt_AndWithoutTheFrontTheTaskSaysSo()
    {
        // Uses its own fixture with analytics off. The dimension line is recorded, while the event
        // sent after it leaves no line.
        var off = new AnalyticsFixture(analyticsOn: false);
        off.Front.SetCustomDimension01("SHOPB");
        off.Front.SendEvent(new DesignEvent("AWAKE", null, null, null));
        Assert.Equal(new[] { "customDimension01(dimension='SHOPB')" }, off.Lines(AnalyticsServices.GameAnalytics));

        DwellaraConfigurationModel.enableABTesting = false;
        // The task must still complete and save the variant when no front is bound; the log line
        // is the only sign that the dimension was not sent.
        var task = Run(new FixedRandom(0f), withFront: false);

        Assert.True(task.IsCompleted);
        Assert.Equal("SHOPA", Saved);
        Assert.Contains(_log.Lines, l => l.Text.Contains("#ABTest# No analytics front", StringComparison.Ordinal));
    }
}
