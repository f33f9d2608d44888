/*
 * Drives the career selector through real button clicks and simulated time, and checks the
 * pictures that the career screens draw. Most tests open the menu through the fixture, tap an area
 * and let the panel play out, then accept or cancel; accepted ids land in _chosen, which the tests
 * read to see whether and how often the opener was called. The picture tests skip the menu and
 * compare pixels of the painted sprites instead. xUnit makes a new instance for each test, so the
 * fixture and the list start fresh every time. The class belongs to the configuration collection,
 * so its tests do not run in parallel with others of that collection.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Dwellara.Game.Save;
using Dwellara.Screens.Career;
using Dwellara.Tests.Game.Economy;
using Dwellara.Tests.Game.GameData;
using Xunit;

namespace Dwellara.Tests.Screens.Career;

/// <summary>The career selector over the game data's areas: which areas it offers, the panel's opening and its undoing, accept and back.</summary>
[Collection(ConfigurationCollection.Name)]
public sealed class CareerSelectorMenuTests : IDisposable
{
    private readonly CareerScreensFixture _f = new();
    private readonly List<string> _chosen = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The list's Add is the opener's callback, so each call of it leaves one entry and a double
    /// call would show as two.
    /// </summary>
    private CareerSelectorMenu Open() => _f.OpenSelector(_chosen.Add);

    /// <summary>
    /// Single throws when the area has no button or more than one, so a lookup also checks that the
    /// area is offered exactly once.
    /// </summary>
    private static CareerSelectorButton Button(CareerSelectorMenu menu, string area) => menu.Buttons.Single(b => b.AreaId == area);

    /// <summary>
    /// Returns only once the panel has fully opened. Tests that need a tap during the opening click
    /// the button themselves instead.
    /// </summary>
    private void Select(CareerSelectorMenu menu, string area)
    {
        Button(menu, area).Button.onClick.Invoke();
        PlayPanel();
    }

    // The panel's opening (or its playing back) takes a second.
    private void PlayPanel() => _f.Ui.Advance(1.2f);

    [Theory]
    [InlineData(null, true, true)]
    [InlineData("ART", false, true)]
    [InlineData("OFFICE", true, false)]
    public void EveryAreaButGeneral_IsOffered_InGameDataOrder_AndAnAreaSomeCharacterHolds_TakesNoTap(string? taken, bool art, bool office)
    {
        // The slot's career is set before the menu opens, because the buttons take their state
        // when they are made and keep it. With ART held, only OFFICE stays tappable; with null,
        // both do.
        if (taken is not null)
            _f.Economy.Slot.career = new CareerPersistentModel { areaId = taken };

        var menu = Open();

        // Compares the whole sequence, so it fails on a wrong order as well as on GENERAL turning
        // up among the buttons.
        Assert.Equal(new[] { "ART", "OFFICE" }, menu.Buttons.Select(b => b.AreaId));
        Assert.Equal(art, Button(menu, "ART").Button.interactable);
        Assert.Equal(office, Button(menu, "OFFICE").Button.interactable);
        Assert.All(menu.Buttons, b => Assert.Equal(Dwellara.UI.UiNames.CareerSelectorArea(b.AreaId!), b.name));
    }

    // Every skill, job, tier tab and still life the shipped data names has a painted picture; the skills' pictures
    // differ from one another at a glance; a job's rank shows in more dots the higher its tier; unknown names are left
    // to the generated tiles.
    [Fact]
    public void TheCareerScreensPictures_ArePaintedForEveryNameOfTheShippedData_AndTellSkillsAndRanksApart()
    {
        // The restore callback is called at once, and the test goes on with the loaded model
        // alone.
        var (data, restore) = ShippedContent.LoadModel();
        restore();
        var jobs = data.GetJobs();
        // Gives the tier of a job id, or null for an id that is no job, so the same function can
        // be passed along for skill and tab names too.
        int? Rank(string id) => jobs.TryGetValue(id, out var job) ? job.tier : null;
        var skills = data.GetResearches().Values.Select(r => r.iconName!).Distinct().ToArray();
        // Still lifes are optional in the data, so areas with a null or empty name are left out.
        // The two tab names are samples, written out because no field of the data holds them.
        var names = skills
            .Concat(jobs.Values.Select(j => j.iconName!))
            .Concat(data.GetCareerAreas().Values.Where(a => a.stillLifeIconName is { Length: > 0 }).Select(a => a.stillLifeIconName!))
            .Concat(new[] { "icon_tab_kitchen1", "icon_tab_office7" });
        // The sprite must also carry the name asked for, so a picture that merely stands in for
        // another name does not pass.
        Assert.All(names, n => Assert.True(Dwellara.UI.Look.CareerIcons.Get(n, Rank) is { } s && s.name == n, n + " is not painted"));
        Assert.Null(Dwellara.UI.Look.CareerIcons.Get("icon_skill_no_such_stat"));
        Assert.Null(Dwellara.UI.Look.CareerIcons.Get("icon_something_else"));

        var pictures = skills.Select(n => Dwellara.UI.Look.CareerIcons.Get(n)!).ToArray();
        // Starting b at a + 1 compares each pair once and never a picture with itself. Three
        // skills give the pairs 0-1, 0-2 and 1-2.
        for (var a = 0; a < pictures.Length; a++)
            for (var b = a + 1; b < pictures.Length; b++)
                Assert.True(Differing(pictures[a], pictures[b], Dwellara.UI.Look.CareerIcons.Size) > 40, skills[a] + " and " + skills[b] + " look alike");

        // The dots along the bottom: one for the first tier, seven for the last.
        var first = Dots(Dwellara.UI.Look.CareerIcons.Get("icon_job_kitchen_dishwasher", Rank)!);
        var last = Dots(Dwellara.UI.Look.CareerIcons.Get("icon_job_kitchen_star_chef", Rank)!);
        // Seven dots against one would give about seven times the dark pixels; asking for more
        // than four times leaves room for soft edges and stray dark pixels.
        Assert.True(last > first * 4, $"dot pixels: {first} for the first job, {last} for the last");
    }

    /// <summary>
    /// Looks at every second pixel both ways, a quarter of the picture, and counts those whose four
    /// channel differences add up to more than 0.5. Opaque black against an opaque grey of 0.2
    /// differs by 0.6 and counts; against a grey of 0.1 it differs by 0.3 and does not. Both
    /// sprites must have a texture of at least the given size.
    /// </summary>
    private static int Differing(Dwellara.Engine.Rendering.Sprite a, Dwellara.Engine.Rendering.Sprite b, int size)
    {
        var differing = 0;
        for (var y = 0; y < size; y += 2)
        {
            for (var x = 0; x < size; x += 2)
            {
                var pa = a.texture!.GetPixel(x, y);
                var pb = b.texture!.GetPixel(x, y);
                if (MathF.Abs(pa.a - pb.a) + MathF.Abs(pa.r - pb.r) + MathF.Abs(pa.g - pb.g) + MathF.Abs(pa.b - pb.b) > 0.5f)
                    differing++;
            }
        }
        return differing;
    }

    /// <summary>
    /// Counts nearly opaque, dark pixels in rows 6 to 19 over the full width, the band in which the
    /// rank dots lie. A grey of 0.3 sums to 0.9 and counts; one of 0.4 sums to 1.2 and does not.
    /// Moving the dots in the painted icons means moving this band.
    /// </summary>
    private static int Dots(Dwellara.Engine.Rendering.Sprite sprite)
    {
        var dark = 0;
        for (var y = 6; y < 20; y++)
            for (var x = 0; x < Dwellara.UI.Look.CareerIcons.Size; x++)
                if (sprite.texture!.GetPixel(x, y) is { a: > 0.9f } p && p.r + p.g + p.b < 1f)
                    dark++;
        return dark;
    }

    // Each career's picture is painted (no letter tile) and differs at a glance from the others'; an area without one has none.
    [Fact]
    public void TheCareersPictures_ArePainted_AndDifferAtAGlance()
    {
        var areas = new[] { "KITCHEN", "OFFICE", "STUDIO" };
        var sprites = areas.Select(a => Dwellara.UI.Look.CareerAreaIcons.Get(a)).ToArray();
        Assert.All(sprites, s => Assert.NotNull(s));
        // Both sides follow the order of the areas array, so each sprite is checked against the
        // name of its own area.
        Assert.Equal(areas.Select(Dwellara.UI.Look.CareerAreaIcons.NameOf), sprites.Select(s => s!.name));
        Assert.Null(Dwellara.UI.Look.CareerAreaIcons.Get("NO_SUCH_AREA"));
        const int size = Dwellara.UI.Look.CareerAreaIcons.Size;
        for (var a = 0; a < sprites.Length; a++)
        {
            for (var b = a + 1; b < sprites.Length; b++)
            {
                var differing = 0;
                for (var y = 0; y < size; y += 2)
                {
                    for (var x = 0; x < size; x += 2)
                    {
                        var pa = sprites[a]!.texture!.GetPixel(x, y);
                        var pb = sprites[b]!.texture!.GetPixel(x, y);
                        if (MathF.Abs(pa.a - pb.a) + MathF.Abs(pa.r - pb.r) + MathF.Abs(pa.g - pb.g) + MathF.Abs(pa.b - pb.b) > 0.5f)
                            differing++;
                    }
                }
                // Only a quarter of the pixels is sampled, so a fortieth of the full area means a
                // tenth of the samples. At a size of 80, that is more than 160 of 1600.
                Assert.True(differing > size * size / 40, areas[a] + " and " + areas[b] + " look alike (" + differing + ")");
            }
        }
    }

    [Fact]
    public void TheButtons_AreNotReadAgain_WhenTheMenuShowsAgain()
    {
        var menu = Open();
        // ART is taken only after the buttons were made. It stays tappable at the second showing,
        // which proves that the first reading is kept.
        _f.Economy.Slot.career = new CareerPersistentModel { areaId = "ART" };
        menu.OnCloseButtonClicked();
        _f.Ui.Settle();

        _f.Ui.Ui.ShowCareerSelectorMenu(_chosen.Add);
        _f.Ui.Settle();

        Assert.True(Button(menu, "ART").Button.interactable);
    }

    [Fact]
    public void ChoosingAnArea_OpensThePanelWithItsTexts_AndCancelPlaysItBackToTheGridExactlyAsBefore()
    {
        _f.Texts.Add("UI", "UI_CAREER_ART", "Arts").Add("UI", "UI_CAREER_DESCRIPTION_ART", "Paint the town.");
        var menu = Open();
        // Positions and sizes are recorded before the tap, so the end of the test can demand
        // exactly the same layout rather than a similar one.
        var before = menu.Buttons.Select(b => (((Dwellara.Engine.UI.RectTransform)b.transform).anchoredPosition, ((Dwellara.Engine.UI.RectTransform)b.transform).sizeDelta)).ToList();

        Select(menu, "ART");

        Assert.True(menu.IsPanelShown);
        // An open panel shows in three places: the grid's layout is off, the button group is
        // transparent and the other button is scaled to zero. Cancel has to undo all of them, as
        // checked below.
        Assert.False(menu.IsGridLayoutEnabled);
        Assert.Equal(0f, menu._careerButtonsGroup!.alpha);
        Assert.Equal(Vector3.Zero, Button(menu, "OFFICE").transform.localScale);
        Assert.Equal("Arts", menu._careerTitle!.text);
        // The menu adds the curly quotes itself; the localised text has none.
        Assert.Equal("\u201CPaint the town.\u201D", menu._careerDescription!.text);
        Assert.Equal("ART", menu.SelectedCareer?.id);

        menu._cancelButton!.onClick.Invoke();
        PlayPanel();

        Assert.Null(menu.SelectedCareer);
        Assert.False(menu.IsPanelShown);
        Assert.True(menu.IsGridLayoutEnabled);
        Assert.Equal(1f, menu._careerButtonsGroup.alpha);
        Assert.All(menu.Buttons, b => Assert.Equal(Vector3.One, b.transform.localScale));
        Assert.Equal(before, menu.Buttons.Select(b => (((Dwellara.Engine.UI.RectTransform)b.transform).anchoredPosition, ((Dwellara.Engine.UI.RectTransform)b.transform).sizeDelta)).ToList());
    }

    [Fact]
    public void AnotherTap_WhileThePanelOpens_IsIgnored()
    {
        var menu = Open();
        Button(menu, "ART").Button.onClick.Invoke();
        // A short step leaves the panel still opening when the second tap comes. The first choice
        // must win.
        _f.Ui.Step(2);

        Button(menu, "OFFICE").Button.onClick.Invoke();
        PlayPanel();

        Assert.Equal("ART", menu.SelectedCareer?.id);
    }

    [Fact]
    public void AcceptWhileThePanelStillClosesAfterACancel_CallsNobody_AndTheMenuStays()
    {
        var menu = Open();
        Select(menu, "ART");
        menu._cancelButton!.onClick.Invoke();
        // The panel is still on its way back here, yet the accept button can be clicked. The
        // cancel has already withdrawn the choice, so the click must neither call the opener nor
        // close the menu.
        _f.Ui.Step(2);

        menu._aceptButton!.onClick.Invoke();
        _f.Ui.Settle();

        Assert.Empty(_chosen);
        Assert.True(menu.IsVisible);
    }

    [Fact]
    public void Accept_HandsTheAreaToTheOpenerOnce_AndCloses_AndTheNextShowingStartsFromTheGrid()
    {
        var menu = Open();
        Select(menu, "OFFICE");

        menu._aceptButton!.onClick.Invoke();
        _f.Ui.Settle();

        // Exactly one entry: the opener is called once even though the closing plays on after the
        // click.
        Assert.Equal(new[] { "OFFICE" }, _chosen);
        Assert.False(menu.IsVisible);

        // The same menu object is shown again, so whatever the accepted panel left behind would be
        // visible now.
        _f.Ui.Ui.ShowCareerSelectorMenu(_chosen.Add);
        _f.Ui.Settle();
        Assert.False(menu.IsPanelShown);
        Assert.True(menu.IsGridLayoutEnabled);
        Assert.Equal(1f, menu._careerButtonsGroup!.alpha);
    }

    [Fact]
    public void TheBackKey_DoesNotLeaveTheSelector()
    {
        var menu = Open();

        // The back key must neither close the menu nor count as a choice, so the only way out is
        // to accept an area.
        _f.Ui.Ui.OnAndroidBackButtonClicked();
        _f.Ui.Settle();

        Assert.True(menu.IsVisible);
        Assert.Empty(_chosen);
    }

    [Fact]
    public void TheStartUpTasksPort_OpensTheSelector_AndHandsOnTheChoice()
    {
        // The menu is built by hand here because OpenSelector would show it itself, while this
        // test needs the showing to come from CareerSelectorScreen.
        var menu = Dwellara.Screens.Career.CareerSelectorMenu.Create(_f.Ui.Root.transform);
        Dwellara.Engine.Injection.ContainerObjectExtensions.InjectGameObject(_f.Container, menu.gameObject);
        _f.Ui.Ui._careerSelectorMenu = menu;
        var chosen = new List<string>();
        new CareerSelectorScreen(_f.Ui.Ui).ShowCareerSelector(chosen.Add);
        _f.Ui.Settle();
        Assert.True(menu.IsVisible);

        Select(menu, "ART");
        menu._aceptButton!.onClick.Invoke();

        // Checked without settling first, so the choice has to be handed on during the click and
        // not after the closing animation.
        Assert.Equal(new[] { "ART" }, chosen);
    }
}
