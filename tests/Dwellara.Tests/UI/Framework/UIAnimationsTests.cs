/*
 * Checks the ready-made UI animations against a table of recipes, each giving a tween, a way to
 * read the animated value, and the values expected at its start and end. One theory runs them all
 * on a fresh element with known position, size and alpha. Separate tests cover what the table
 * can't show: what happens at the call itself, staggered starts for an array, and growing back
 * after shrinking away.
 */
using System;
using System.Numerics;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;
using Xunit;

namespace Dwellara.Tests.UI.Framework;

public class UIAnimationsTests
{
    /// <summary>
    /// Makes a centred element with a canvas group. With layout set it also gets a LayoutElement
    /// whose preferred size equals its real size, which the layout recipe reads and animates.
    /// </summary>
    private static CanvasGroup Group(UiFixture ui, string name, Vector2 position, Vector2 size, bool layout = false)
    {
        var rect = UiFactory.Anchored(ui.Root.transform, name, new Vector2(0.5f, 0.5f), position, size);
        if (layout)
        {
            var element = rect.gameObject.AddComponent<LayoutElement>();
            element.preferredWidth = size.X;
            element.preferredHeight = size.Y;
        }
        return rect.gameObject.AddComponent<CanvasGroup>();
    }

    private static Vector2 Pos(CanvasGroup g) => ((RectTransform)g.transform).anchoredPosition;
    private static Vector2 Size(CanvasGroup g) => ((RectTransform)g.transform).sizeDelta;

    /// <summary>
    /// ActiveAtEnd says whether the object must be active once the tween is over. Null means the
    /// recipe makes no claim and the check is skipped.
    /// </summary>
    public record Recipe(string Name, Func<CanvasGroup, Tween> Build, Func<CanvasGroup, float> Read, float Start, float End, bool? ActiveAtEnd)
    {
        /// <summary>
        /// Lets the test runner show a case by its short name instead of the record's full list of
        /// members.
        /// </summary>
        public override string ToString() => Name;
    }

    // Element at (100, 100), 300 × 200, alpha 0.5; layout preferred size 300 × 200.
    public static TheoryData<Recipe> Recipes => new()
    {
        new("FadeIn", g => UIAnimations.FadeIn(g, false, 0.2f), g => g.alpha, 0f, 1f, null),
        new("FadeIn continuing", g => UIAnimations.FadeIn(g, true, 0.2f), g => g.alpha, 0.5f, 1f, null),
        new("FadeOut", g => UIAnimations.FadeOut(g, false, 0.2f), g => g.alpha, 1f, 0f, null),
        new("FadeOut plain", g => UIAnimations.FadeOut(g, 0.2f), g => g.alpha, 0.5f, 0f, false),
        new("AppearVertical", g => UIAnimations.AppearVertical(g, -500f, 40f, 0.2f), g => Pos(g).Y, -500f, 40f, true),
        new("AppearVertical continuing", g => UIAnimations.AppearVertical(g, -500f, 40f, true, 0.3f, 0.1f, Ease.OutBack), g => Pos(g).Y, 100f, 40f, null),
        new("AppearHorizontal", g => UIAnimations.AppearHorizontal(g, 1500f, 0f, false, 0.3f, 0.1f, Ease.OutQuad), g => Pos(g).X, 1500f, 0f, null),
        new("DisappearVertical relative", g => UIAnimations.DisappearVertical(g, 0f, -500f, 0.2f), g => Pos(g).Y, 100f, -400f, false),
        new("DisappearVertical absolute", g => UIAnimations.DisappearVertical(g, 0f, -500f, false, 0.2f, 0.1f, Ease.InQuad), g => Pos(g).Y, 0f, -500f, null),
        new("DisappearHorizontal relative", g => UIAnimations.DisappearHorizontal(g, 0f, 1500f, 0.2f), g => Pos(g).X, 100f, 1600f, false),
        new("BouncyScaleIn", g => UIAnimations.BouncyScaleIn(g, 1.5f, 0.2f), g => g.transform.localScale.X, 0f, 1f, true),
        new("BouncyScaleOut", g => UIAnimations.BouncyScaleOut(g, 1.5f, 0.2f), g => g.transform.localScale.X, 1f, 0f, false),
        new("ResizeHorizontal", g => UIAnimations.ResizeHorizontal(g, 50f, 400f, 0.2f), g => Size(g).X, 50f, 400f, null),
        new("ResizeVertical", g => UIAnimations.ResizeVertical(g, 50f, 400f, 0.2f), g => Size(g).Y, 50f, 400f, null),
        new("ResizeHorizontalLayout", g => UIAnimations.ResizeHorizontalLayout(g, 50f, 400f, 0.2f), g => g.GetComponent<LayoutElement>()!.preferredWidth, 50f, 400f, null),
        new("AppearResizingHorizontal", g => UIAnimations.AppearResizingHorizontal(g, 10f, 300f, 0.2f), g => Size(g).X, 10f, 300f, true),
        new("DisappearResizingHorizontal", g => UIAnimations.DisappearResizingHorizontal(g, 300f, 10f, 0.2f), g => Size(g).X, 300f, 10f, false),
        new("SlideHorizontal", g => UIAnimations.SlideHorizontal(g, -1500f, 0f, false, 0.2f, Ease.OutQuad), g => Pos(g).X, -1500f, 0f, null),
        new("SlideVertical continuing", g => UIAnimations.SlideVertical(g, -1500f, 0f, true, 0.2f, Ease.OutQuad), g => Pos(g).Y, 100f, 0f, null),
    };

    /// <summary>
    /// The continuing recipes start from the element's present value, so alpha runs from 0.5 to 1
    /// and y from 100 to 40. The relative ones add their end value to the present position: 100 -
    /// 500 = -400 and 100 + 1500 = 1600. The others jump to a given start value first.
    /// </summary>
    [Theory]
    [MemberData(nameof(Recipes))]
    public void Recipe_StartsAndEndsAtItsValues(Recipe recipe)
    {
        using var ui = new UiFixture();
        var group = Group(ui, "Element", new Vector2(100f, 100f), new Vector2(300f, 200f), layout: true);
        // Half alpha differs from both 0 and 1, so a fade that continues can be told from one that
        // resets.
        group.alpha = 0.5f;

        var tween = recipe.Build(group);
        ui.Step();
        // Read after one step, so that step has to put the start value in place without visibly
        // moving on from it.
        Assert.Equal(recipe.Start, recipe.Read(group), 3);
        // Longer than the time arguments of the slowest recipes, even when added up (0.3 + 0.1 =
        // 0.4).
        ui.Host.Advance(0.5f);

        Assert.Equal(recipe.End, recipe.Read(group), 3);
        Assert.False(tween.IsActive);
        if (recipe.ActiveAtEnd is { } active)
            Assert.Equal(active, group.gameObject.activeSelf);
    }

    [Fact]
    public void FadeIn_NotTransitioning_ZeroesTheAlphaAtTheCall()
    {
        using var ui = new UiFixture();
        var group = Group(ui, "Element", Vector2.Zero, new Vector2(100f, 100f));
        group.alpha = 0.7f;

        UIAnimations.FadeIn(group, false, 0.2f);
        // No step has run yet, so the alpha is set by the call itself. Were it left to the first
        // frame, the element could still be drawn at its old alpha.
        Assert.Equal(0f, group.alpha);

        // The first tween is still pending, but as no step runs it can't disturb this second
        // check.
        group.alpha = 0.7f;
        UIAnimations.FadeIn(group, true, 0.2f);
        Assert.Equal(0.7f, group.alpha);
    }

    [Fact]
    public void ArrayForm_StartsEachElementAfterThePrevious()
    {
        using var ui = new UiFixture();
        var groups = new[]
        {
            Group(ui, "First", Vector2.Zero, new Vector2(10f, 10f)),
            Group(ui, "Second", Vector2.Zero, new Vector2(10f, 10f)),
            Group(ui, "Third", Vector2.Zero, new Vector2(10f, 10f)),
        };

        // An empty array is accepted and gives a sequence without items.
        Assert.Equal(0, UIAnimations.FadeIn(Array.Empty<CanvasGroup>(), false, 0.2f, 0.05f).ItemCount);
        UIAnimations.FadeIn(groups, false, 0.2f, 0.05f);
        ui.Step();
        // With starts 0.05 s apart, 0.075 s in, the first element has faded for 0.075 s, the
        // second for 0.025 s, and the third, due at 0.1 s, has not begun.
        ui.Host.Step(0.075f);

        Assert.True(groups[0].alpha > groups[1].alpha);
        Assert.True(groups[1].alpha > 0f);
        Assert.Equal(0f, groups[2].alpha);
        ui.Host.Advance(0.5f);
        Assert.All(groups, g => Assert.Equal(1f, g.alpha));
    }

    [Fact]
    public void BouncyScaleIn_AfterAScaleOut_ReactivatesAndGrowsFromZero()
    {
        using var ui = new UiFixture();
        var group = Group(ui, "Element", Vector2.Zero, new Vector2(100f, 100f));
        // Leaves the element inactive and at scale 0, the state in which a closed element is found
        // when it is opened again.
        UIAnimations.BouncyScaleOut(group, 1.2f, 0.2f);
        ui.Host.Advance(0.5f);
        Assert.False(group.gameObject.activeSelf);
        Assert.Equal(0f, group.transform.localScale.X);

        UIAnimations.BouncyScaleIn(group, 1.2f, 0.2f);
        // The object must be active from the start of the animation, not only at its end, or the
        // growth would not be seen.
        ui.Step();
        Assert.True(group.gameObject.activeSelf);
        ui.Host.Advance(0.5f);
        // The scale settles at 1 and not at the 1.2 that was passed in.
        Assert.Equal(1f, group.transform.localScale.X, 4);
    }
}
