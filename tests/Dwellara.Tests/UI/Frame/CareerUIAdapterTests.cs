/*
 * Checks what the career adapter hands to the screens: area colours, signed hourly salaries, job
 * and area names, and the jobs on either side of the present tier. A helper makes the adapter over
 * the frame fixture and a text dictionary, with or without the economy fixture's career. Tests
 * that need a career start it first and then read through the adapter. xUnit makes a new instance
 * of the class for each case, so texts added in one case don't reach the next.
 */
using System;
using Dwellara.Tests.Game.Economy;
using Dwellara.Tests.Game.GameData;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.UI.Frame;
using Dwellara.UI.Look;
using Xunit;

namespace Dwellara.Tests.UI.Frame;

/// <summary>What the screens read of the career through the adapter: salaries as the player reads them, jobs around the tier, names.</summary>
[Collection(ConfigurationCollection.Name)]
public sealed class CareerUIAdapterTests : IDisposable
{
    private readonly FrameFixture _ui = new();
    private readonly EconomyFixture _economy = new();
    private readonly DictionaryLocalization _texts = new();

    public void Dispose()
    {
        _economy.Dispose();
        _ui.Dispose();
    }

    private CareerUIAdapter Adapter(bool withCareer = true) =>
        new(_ui.Ui, _texts, FixedCultureProvider.EnUs, withCareer ? _economy.Career : null, GameColors.Library);

    [Theory]
    [InlineData("KITCHEN", "Warning")]
    [InlineData("OFFICE", "Positive")]
    [InlineData("STUDIO", "Danger")]
    [InlineData("NO_SUCH_AREA", "Secondary")]
    public void EachArea_HasItsColourFromThePalette_AnUnknownOneTheGeneralColour(string area, string palette)
    {
        // The palette name is looked up as a public static field of the theme, so renaming such a
        // field breaks the case at run time, not at compile time.
        var expected = (Dwellara.Engine.Mathematics.Color)typeof(UiTheme).GetField(palette)!.GetValue(null)!;

        Assert.Equal(expected, Adapter(withCareer: false).GetAreaColor(area));
        // Made without the colour table, the adapter answers null even for an area the table
        // knows.
        Assert.Null(new CareerUIAdapter(_ui.Ui, _texts, FixedCultureProvider.EnUs).GetAreaColor(area));
    }

    /// <summary>
    /// Decimals depend on size and sign: 250 reads "+250" but -150 reads "-150.00", zero keeps its
    /// plus, and 123,456,789 is shortened to "+123.457M".
    /// </summary>
    [Theory]
    [InlineData(250d, "+250/h")]
    [InlineData(0d, "+0.00/h")]
    [InlineData(1_234_567d, "+1,234,567/h")]
    [InlineData(123_456_789d, "+123.457M/h")]
    [InlineData(-150d, "-150.00/h")]
    public void ASalary_ReadsAsSignedShortUnitsPerHour(double salary, string expected)
    {
        _economy.StartCareer();
        _texts.Add(CareerUIAdapter.SalaryFormatSheet, CareerUIAdapter.SalaryFormatKey, "{0}/h");

        Assert.Equal(expected, Adapter().GetSalaryFormatted(salary));
    }

    [Fact]
    public void WithoutAFormatText_TheSalaryStillReads_AndNamesFallBackToTheirIds()
    {
        _economy.StartCareer();
        var adapter = Adapter();

        Assert.Equal("+250", adapter.GetJobSalaryFormatted("OFFICE_LEAD"));
        Assert.Equal("OFFICE_CLERK", adapter.GetJobName(adapter.GetCurrentJob()));
        Assert.Equal("OFFICE", adapter.GetCareerName("OFFICE"));
        // The texts are added after the adapter was made, so the names must be looked up at each
        // call and not kept from the first one.
        _texts.Add("JOBS", "JB_OFFICE_CLERK_NAME", "Clerk").Add("UI", "UI_CAREER_OFFICE", "Business");
        Assert.Equal("Clerk", adapter.GetJobName(adapter.GetCurrentJob()));
        Assert.Equal("Business", adapter.GetCareerName("OFFICE"));
    }

    [Theory]
    [InlineData(0, null, "OFFICE_CLERK", "OFFICE_LEAD")]
    [InlineData(1, "OFFICE_CLERK", "OFFICE_LEAD", "OFFICE_BOSS")]
    [InlineData(3, "OFFICE_BOSS", "OFFICE_CEO", null)]
    public void TheJobsAroundTheTier_AreNoneAtEitherEnd(int tier, string? previous, string current, string? next)
    {
        _economy.StartCareer(tierIndex: tier);
        var adapter = Adapter();

        Assert.Equal(previous, adapter.GetPreviousJob()?.id);
        Assert.Equal(current, adapter.GetCurrentJob()?.id);
        Assert.Equal(next, adapter.GetNextJob()?.id);
    }

    [Fact]
    public void InAScene_WithTheUiAlone_TheAdapterIsMade_ButAskingItForTheCareerIsAClearError()
    {
        var adapter = Adapter(withCareer: false);

        // Disposing before Initialize must not throw, since nothing has been subscribed yet.
        adapter.Dispose();
        var error = Assert.Throws<InvalidOperationException>(() => adapter.Initialize());
        Assert.Contains("no career", error.Message);
        Assert.False(adapter.IsListening);
    }
}
