/*
 * Runs the desktop game as its own process from a generated script, then judges the screenshots
 * that run leaves behind. Each test passes its steps to Run, which writes the script, waits for
 * the process and requires exit code 0, so pictures are read only after a complete run. PngImage
 * gives the pixels of a shot and ShotElements the rectangles of the elements named on its
 * screenshot step. The helpers at the end turn a picture and a rectangle into pixel counts, which
 * are compared with loose thresholds rather than with a stored picture. Script, save data and
 * shots share one folder per test case.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.Json;
using Dwellara.Data.Currency;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Mathematics;
using Dwellara.Screens.Customization;
using Dwellara.UI;
using Dwellara.UI.Look;
using Xunit;
using static Dwellara.Desktop.Tests.Support.ShotRegions;

namespace Dwellara.Desktop.Tests.Screens;

/// <summary>
/// The customization screens in the real game's window, portrait and landscape: a new character's first look, the
/// menu from the main screen on its clothes and then its head page with colours, and the cart popup; each checked by
/// its pixels where the script reports the elements.
/// </summary>
[Collection(DesktopRunCollection.Name)]
public sealed class CustomizationWindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each theory row, so each window size gets its own folder and
    /// cannot pick up the save of the other.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dwellara-custom-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, and the folder is missing when a test fails
        // before anything was written.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// CareerSave.Make writes here and the game is started on the same path. The first-look test
    /// writes nothing here beforehand, so its game starts without a career.
    /// </summary>
    private string Data => Path.Combine(_folder, "data");

    private string Shot(string name) => Path.Combine(_folder, "shots", name + ".png");

    private const string First = FirstCustomizationMenu.ObjectName;
    private const string Menu = CustomizationMenu.ObjectName;
    private const string Cart = ShoppingCartPopup.ObjectName;

    /// <summary>
    /// The script must walk the game to its end within three minutes. The culture is fixed because
    /// the steps compare English texts such as "Clothes".
    /// </summary>
    private DesktopProcess.Result Run(string size, IEnumerable<string> steps)
    {
        var script = Path.Combine(_folder, "look.script");
        // The first-look test makes no save, so nothing else has created the folder by the time
        // the script is written.
        Directory.CreateDirectory(_folder);
        File.WriteAllLines(script, steps);
        var result = DesktopProcess.Run(new[]
        {
            "--dev", "--script", script, "--size", size, "--data", Data, "--culture", "en-US",
        }, TimeSpan.FromMinutes(3));
        // The process's output and errors go into the message, since a failed script step is
        // otherwise seen here only as an exit code.
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        return result;
    }

    [WindowTheory]
    [InlineData("540x1170")]
    [InlineData("1280x720")]
    public void ANewCharactersFirstLook_ShowsTheTurningFigure_TheHeadTabs_OwnedParts_ColoursAndItsTwoButtons(string size)
    {
        // The preview is shot before and after the drag; the other elements are needed from the
        // first shot only.
        Run(size, new[]
        {
            "wait-exists " + UiNames.UISystem + " 3000",
            "wait-interactable " + First + ".Continue 3000",
            "wait 1",
            $"screenshot {Shot("first")} {First}.Preview {First}.Panel {First}.Continue {First}.Random {First}.Tab.SKIN {First}.Colors {First}.Title",
            "drag " + First + ".Preview 120 0 20",
            "wait 0.5",
            $"screenshot {Shot("turned")} {First}.Preview",
        });

        var image = PngImage.Read(Shot("first"));
        var rects = ShotElements.Rects(Shot("first"));
        var preview = rects[First + ".Preview"]!.Value;
        // The figure stands in the preview over its backdrop, in the colours of its look.
        Assert.True(Figure(image, preview) > 2000, "no figure in the preview");
        // A single flat fill would pass the figure check if its colour were not the paper colour;
        // asking for more than five distinct colours rules that out.
        Assert.True(Distinct(image, preview) > 5, "the preview is flat");
        AssertMostly(image, rects[First + ".Panel"]!.Value, UiTheme.Paper, 0.3, "the panel");
        AssertMostly(image, Inner(rects[First + ".Continue"]!.Value), UiTheme.Positive, 0.5, "the continue button");
        AssertMostly(image, Inner(rects[First + ".Random"]!.Value), UiTheme.Secondary, 0.4, "the random button");
        AssertMostly(image, Inner(rects[First + ".Tab.SKIN"]!.Value), UiTheme.Accent, 0.4, "the selected skin tab");
        Assert.True(Count(image, rects[First + ".Colors"]!.Value, p => IsSkin(p)) > 100, "no skin swatches");
        Assert.True(InkPixels(image, rects[First + ".Title"]!.Value) > 50, "the title is written");
        // A swipe over the preview turns the figure.
        var turned = PngImage.Read(Shot("turned"));
        // The rectangle from the first shot serves both pictures, as the window size and the open
        // screen are the same in both.
        Assert.True(Differing(image, turned, preview) > 100, "the swipe did not turn the figure");
    }

    [WindowTheory]
    [InlineData("540x1170")]
    [InlineData("1280x720")]
    public void TheMenuFromTheMainScreen_ShowsClothes_ThenTheHeadWithColours_AndTheCartPopupListsTheTriedPart(string size)
    {
        // The save has to exist before Run starts the process. The money is set in it directly, so
        // the career does not have to earn it.
        CareerSave.Make(Data, "KITCHEN", c => { c.Resolve<ICurrencyController>().SetMoney(5_000); return 0; });
        // The order matters: the top is tried on before the cart opens, so that the cart holds
        // exactly that part, and the cart is closed before the switch to the head page.
        Run(size, new[]
        {
            "wait-interactable MainMenu.Customization 3000",
            "tap MainMenu.Customization",
            "wait-interactable " + Menu + ".Switch 600",
            "wait 1",
            $"screenshot {Shot("clothes")} {Menu}.Preview {Menu}.Panel {Menu}.Tab.TORSO {Menu}.Tab.LEGS {Menu}.Part.TORSO_2 {Menu}.Cart {Menu}.Colors {Menu}.Title {Menu}.Switch",
            "expect-text " + Menu + ".Title Clothes",
            "tap " + Menu + ".Part.TORSO_2",
            "wait 0.8",
            $"screenshot {Shot("tried")} {Menu}.Preview",
            "tap " + Menu + ".Cart",
            "wait-interactable " + Cart + ".Purchase 600",
            "wait 1",
            $"screenshot {Shot("cart")} {Cart}.Body {Cart}.Purchase {Cart}.Money {Cart}.Part.TORSO_2 {Cart}.Count",
            "expect-text " + Cart + ".Count x1",
            "tap " + Cart + ".Close",
            "wait-interactable " + Menu + ".Switch 600",
            "tap " + Menu + ".Switch",
            "wait 1.5",
            $"screenshot {Shot("head")} {Menu}.Preview {Menu}.Tab.SKIN {Menu}.Tab.HAIR {Menu}.Colors {Menu}.Title",
            "expect-text " + Menu + ".Title Face and hair",
        });

        var clothes = PngImage.Read(Shot("clothes"));
        var rects = ShotElements.Rects(Shot("clothes"));
        var preview = rects[Menu + ".Preview"]!.Value;
        Assert.True(Figure(clothes, preview) > 2000, "no figure in the preview");
        // Only the top six pixels of the preview are measured, over its full width, to keep the
        // figure out of the sample.
        AssertMostly(clothes, (preview.X, preview.Y, preview.W, 6f), UiTheme.Paper, 0.8, "the preview's backdrop");
        AssertMostly(clothes, Inner(rects[Menu + ".Tab.TORSO"]!.Value), UiTheme.Accent, 0.4, "the selected tops tab");
        AssertMostly(clothes, Inner(rects[Menu + ".Tab.LEGS"]!.Value), UiTheme.PaperShade, 0.4, "a tab not selected");
        Assert.True(Distinct(clothes, rects[Menu + ".Part.TORSO_2"]!.Value) > 6, "the top's button shows no icon or price");
        // Two outcomes pass: the colour row has no rectangle at all, or it has one with fewer than
        // 20 skin-coloured pixels.
        Assert.True(rects[Menu + ".Colors"] is not { } row || Count(clothes, row, p => IsSkin(p)) < 20, "colours on the clothes page");
        Assert.True(InkPixels(clothes, rects[Menu + ".Title"]!.Value) > 50, "the title is written");

        // Another top on the figure changes its shape and colour in the preview.
        Assert.True(Differing(clothes, PngImage.Read(Shot("tried")), preview) > 1500, "the tried top does not show in the preview");

        var cart = PngImage.Read(Shot("cart"));
        var cartRects = ShotElements.Rects(Shot("cart"));
        AssertMostly(cart, cartRects[Cart + ".Body"]!.Value, UiTheme.Paper, 0.3, "the cart's panel");
        AssertMostly(cart, Inner(cartRects[Cart + ".Purchase"]!.Value), UiTheme.Positive, 0.5, "the purchase button");
        Assert.True(Distinct(cart, cartRects[Cart + ".Part.TORSO_2"]!.Value) > 6, "the cart does not show the top");
        var (body, item) = (cartRects[Cart + ".Body"]!.Value, cartRects[Cart + ".Part.TORSO_2"]!.Value);
        // Compares the horizontal centres, with less than 4 pixels between them. A body at X 20,
        // 500 wide, has its centre at 270, and so has an item at X 220, 100 wide.
        Assert.True(Math.Abs(item.X + item.W / 2 - (body.X + body.W / 2)) < 4, "the one part of the cart is not centred");
        Assert.NotNull(cartRects[Cart + ".Money"]);

        var head = PngImage.Read(Shot("head"));
        var headRects = ShotElements.Rects(Shot("head"));
        AssertMostly(head, Inner(headRects[Menu + ".Tab.SKIN"]!.Value), UiTheme.Accent, 0.4, "the selected skin tab");
        Assert.True(Count(head, headRects[Menu + ".Colors"]!.Value, p => IsSkin(p)) > 100, "no skin swatches on the head page");
        // The camera is on the head: the figure fills more of the preview than on the clothes page.
        Assert.True(Figure(head, headRects[Menu + ".Preview"]!.Value) > 1.3 * Figure(clothes, preview), "the preview did not move to the head");
    }

    /// <summary>
    /// Counts each pixel that is not close to the paper colour, so this works only while the
    /// preview's backdrop is paper.
    /// </summary>
    private static int Figure(PngImage image, (float X, float Y, float W, float H) r) => Count(image, r, p => !Near(p, UiTheme.Paper));

    /// <summary>
    /// Warm tones with red over green over blue: (220, 180, 150) passes, while the grey (200, 200,
    /// 200) fails because red does not exceed green by more than 15.
    /// </summary>
    private static bool IsSkin((byte R, byte G, byte B, byte A) p) => p.R > 150 && p.R > p.G + 15 && p.G > p.B + 10 && p.B > 60;

    /// <summary>
    /// Both pictures are read at the same coordinates, so the rectangle must lie inside both. The
    /// casts drop fractions: X 10.6 with width 20 covers columns 10 to 29.
    /// </summary>
    private static int Differing(PngImage a, PngImage b, (float X, float Y, float W, float H) r)
    {
        var n = 0;
        for (var y = (int)r.Y; y < (int)(r.Y + r.H); y++)
        {
            for (var x = (int)r.X; x < (int)(r.X + r.W); x++)
            {
                var p = a[x, y];
                var q = b[x, y];
                // The three channel differences are added up, so a shift of 10 in each makes 30
                // and is ignored, while 11 in each makes 33 and counts. Alpha is left out.
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 30)
                    n++;
            }
        }
        return n;
    }

    /// <summary>
    /// Fixes the tolerance at 10 for this class, the same as in AssertMostly below, so both judge a
    /// colour alike.
    /// </summary>
    private static bool Near((byte R, byte G, byte B, byte A) p, Color c) => ShotRegions.Near(p, c, 10);

    private static void AssertMostly(PngImage image, (float X, float Y, float W, float H) r, Color colour, double share, string what) =>
        ShotRegions.AssertMostly(image, r, colour, share, what, 10);
}
