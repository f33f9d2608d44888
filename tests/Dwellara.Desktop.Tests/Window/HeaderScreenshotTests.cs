using System;
using System.Globalization;
using System.IO;
using Dwellara.Data.Currency;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Injection;
using Dwellara.UI;
using Dwellara.UI.Frame;
using Dwellara.UI.Look;
using Xunit;
using static Dwellara.Desktop.Tests.Support.ShotElements;

namespace Dwellara.Desktop.Tests.Window;

/// <summary>
/// The real game in the window, from a save whose character has a career: the header across the top shows the money
/// and the gems of that save, checked by text and by pixels.
/// </summary>
[Collection(DesktopRunCollection.Name)]
public sealed class HeaderScreenshotTests : IDisposable
{
    private const double SavedMoney = 250_000_000;
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dwellara-header-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private string Data => Path.Combine(_folder, "data");

    private string Shot => Path.Combine(_folder, "shots", "header.png");

    private string QuitShot => Path.Combine(_folder, "shots", "quit.png");

    private string ClosedShot => Path.Combine(_folder, "shots", "closed.png");

    /// <summary>A first run without a window: the character takes a career and a known balance; the hub saves both.</summary>
    private int MakeSaveWithCareer() =>
        CareerSave.Make(Data, "OFFICE", container =>
        {
            var money = container.Resolve<ICurrencyController>();
            money.SetMoney(SavedMoney);
            return money.GetPremiumAmount();
        });

    [WindowFact]
    public void TheHeader_ShowsTheSavedMoneyAndGems_AcrossTheTopOfTheWorld()
    {
        var gems = MakeSaveWithCareer();
        var script = Path.Combine(_folder, "header.script");
        File.WriteAllLines(script, new[]
        {
            "wait-exists " + UiNames.HeaderMoneyLabel + " 3000",
            "wait 0.5",
            "expect-text " + UiNames.HeaderMoneyLabel + " 250 M",
            "expect-text " + UiNames.HeaderGemsLabel + " " + gems.ToString("N0", CultureInfo.GetCultureInfo("en-US")),
            $"screenshot {Shot} {UiNames.HeaderMoney} {UiNames.HeaderGems} {UiNames.HeaderMoneyIcon} {UiNames.HeaderGemsIcon} {UiNames.HeaderMoneyLabel} {UiNames.HeaderGemsLabel} {UiNames.HeaderStatus}",
            "# Escape on the main screen asks before quitting; the dialog stands over the header.",
            "key Escape",
            "wait-interactable " + UiNames.BinaryChoicePopupCancel + " 120",
            "expect-text " + UiNames.BinaryChoicePopupTitle + " Leaving already?",
            $"screenshot {QuitShot} {UiNames.BinaryChoicePopup}.Body {UiNames.BinaryChoicePopupCancel} {UiNames.BinaryChoicePopupAccept}",
            "tap " + UiNames.BinaryChoicePopupCancel,
            "wait 0.5",
            $"screenshot {ClosedShot} {UiNames.BinaryChoicePopup}.Body {UiNames.HeaderMoney}",
        });

        var result = DesktopProcess.Run(new[] { "--dev", "--script", script, "--data", Data, "--culture", "en-US" }, Timeout);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        var rects = Rects(Shot);
        var image = PngImage.Read(Shot);
        var money = rects[UiNames.HeaderMoney]!.Value;
        var gemsTab = rects[UiNames.HeaderGems]!.Value;
        var moneyIcon = rects[UiNames.HeaderMoneyIcon]!.Value;
        var gemsIcon = rects[UiNames.HeaderGemsIcon]!.Value;
        // Both slots sit along the top edge, money on the left and gems on the right.
        Assert.True(money.Y < image.Height * 0.15f && gemsTab.Y < image.Height * 0.15f, $"slots at {money} and {gemsTab}");
        Assert.True(money.X + money.W < gemsTab.X, $"money {money} left of gems {gemsTab}");
        // The paper slots, the gold coin and the teal gem, and the numbers written in ink.
        AssertNear(image[(int)(money.X + money.W - 12), (int)(money.Y + 8)], UiTheme.Paper, "money slot");
        AssertNear(image[(int)(gemsTab.X + gemsTab.W - 12), (int)(gemsTab.Y + 8)], UiTheme.Paper, "gems slot");
        AssertNear(Centre(image, moneyIcon), DwellaraHeader.MoneyColor, "coin");
        AssertNear(Centre(image, gemsIcon), DwellaraHeader.GemsColor, "gem");
        // The status level stands between the two slots, on its own accent button.
        var status = rects[UiNames.HeaderStatus]!.Value;
        Assert.True(money.X + money.W < status.X && status.X + status.W < gemsTab.X, $"status {status} between {money} and {gemsTab}");
        AssertNear(image[(int)(status.X + 12), (int)(status.Y + status.H / 2)], DwellaraHeader.StatusColor, "status slot");
        Assert.True(Pixels(image, rects[UiNames.HeaderMoneyLabel]!.Value, UiTheme.Ink) > 40, "the money is written");
        Assert.True(Pixels(image, rects[UiNames.HeaderGemsLabel]!.Value, UiTheme.Ink) > 10, "the gems are written");

        // The quit dialog: its paper body and accent button over the shaded world and header; cancel closes it and the game goes on.
        var quit = Rects(QuitShot);
        var quitImage = PngImage.Read(QuitShot);
        var body = quit[UiNames.BinaryChoicePopup + ".Body"]!.Value;
        var accept = quit[UiNames.BinaryChoicePopupAccept]!.Value;
        AssertNear(quitImage[(int)(body.X + body.W / 2), (int)(body.Y + 20)], UiTheme.Paper, "dialog body");
        AssertNear(quitImage[(int)(accept.X + 12), (int)(accept.Y + accept.H / 2)], UiTheme.Accent, "accept button");
        var slotPoint = ((int)(money.X + money.W - 12), (int)(money.Y + 8));
        Assert.True(quitImage[slotPoint.Item1, slotPoint.Item2].R < image[slotPoint.Item1, slotPoint.Item2].R - 40, "the shade covers the header");
        var closed = Rects(ClosedShot);
        Assert.Null(closed[UiNames.BinaryChoicePopup + ".Body"]);
        Assert.NotNull(closed[UiNames.HeaderMoney]);
        AssertNear(PngImage.Read(ClosedShot)[slotPoint.Item1, slotPoint.Item2], UiTheme.Paper, "money slot after the dialog");
    }
}
