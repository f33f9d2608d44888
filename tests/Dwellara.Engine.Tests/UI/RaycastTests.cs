/*
 * Checks which graphics a screen position hits, in what order, and how that answer reaches the
 * event system and raw input. Ranking tests build overlapping images and compare HitNames, which
 * lists hits from front to back and here reflects changes to the tree without a Step in between.
 * The per-pointer queries behave differently: they report the state stored by the last processed
 * frame, so those tests send input and call Step first. The last test goes the full way from a
 * node's path to its screen centre and a click.
 */
using System.Numerics;
using Dwellara.Engine.Input;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;
using Dwellara.Engine.UI.Events;
using Xunit;

namespace Dwellara.Engine.Tests.UI;

public class RaycastTests
{
    private static readonly Vector2 Center = new(540f, 960f);

    /// <summary>Two root canvases, each with one full-screen image named after the canvas.</summary>
    private static (Canvas A, Canvas B) TwoCanvases(UiFixture ui, int orderA, string layerA, int orderB, string layerB)
    {
        // Canvas A is created first and is therefore the earlier root, which decides ties. Both
        // images fill the screen, so any position hits both and the result depends on the ranking
        // alone.
        var a = ui.NewCanvas("A", orderA, layer: layerA);
        var b = ui.NewCanvas("B", orderB, layer: layerB);
        UiFixture.ImageOn(UiFixture.Fill(a.transform, "ImageA"));
        UiFixture.ImageOn(UiFixture.Fill(b.transform, "ImageB"));
        return (a, b);
    }

    [Fact]
    public void RootCanvasesOfEqualKey_FollowTheirRootOrder()
    {
        using var ui = new UiFixture();
        var (a, _) = TwoCanvases(ui, 0, "Default", 0, "Default");
        Assert.Equal("ImageB", ui.HitNames(Center)[0]);

        // Layer and order are still equal, so moving A behind B in the root order is what brings
        // it to the front.
        a.transform.SetAsLastSibling();

        Assert.Equal("ImageA", ui.HitNames(Center)[0]);
    }

    /// <summary>
    /// The keys are compared one after the other. The layer decides first, so order -5 on "UI"
    /// beats order 10 on "Default". Within a layer the higher order wins, 4 over 3, and on a full
    /// tie the later root is in front.
    /// </summary>
    [Theory]
    [InlineData(0, "Default", 0, "Default", "ImageB,ImageA")]
    [InlineData(5, "Default", 0, "Default", "ImageA,ImageB")]
    [InlineData(-5, "UI", 10, "Default", "ImageA,ImageB")]
    [InlineData(3, "UI", 3, "UI", "ImageB,ImageA")]
    [InlineData(3, "UI", 4, "UI", "ImageB,ImageA")]
    public void RootCanvases_RankBySortingLayerThenOrderThenHierarchy(int orderA, string layerA, int orderB, string layerB, string expected)
    {
        using var ui = new UiFixture();
        TwoCanvases(ui, orderA, layerA, orderB, layerB);

        Assert.Equal(expected, string.Join(",", ui.HitNames(Center)));
    }

    [Fact]
    public void WithinCanvas_LaterSiblingsAndChildrenAreOnTop()
    {
        using var ui = new UiFixture();
        // Drawing goes parent, its children, then the next sibling: Back, BackChild, Front. Hits
        // come in reverse.
        var back = UiFixture.ImageOn(UiFixture.Box(ui.Root, "Back", 0f, 0f, 400f, 400f));
        UiFixture.ImageOn(UiFixture.Box(back.rectTransform, "BackChild", 0f, 0f, 100f, 100f));
        UiFixture.ImageOn(UiFixture.Box(ui.Root, "Front", 0f, 0f, 200f, 200f));

        Assert.Equal(new[] { "Front", "BackChild", "Back" }, ui.HitNames(Center));
        // 150 pixels off centre is outside Front, which reaches 100, and inside Back, which
        // reaches 200.
        Assert.Equal(new[] { "Back" }, ui.HitNames(Center + new Vector2(150f, 150f)));
        Assert.Empty(ui.HitNames(Center + new Vector2(300f, 0f)));

        // Moving Back takes its child along, so both now lie in front of Front.
        back.transform.SetAsLastSibling();
        Assert.Equal(new[] { "BackChild", "Back", "Front" }, ui.HitNames(Center));
    }

    [Fact]
    public void NestedCanvas_OverridingSorting_RanksOnItsOwn_OtherwiseFollowsItsParent()
    {
        using var ui = new UiFixture();
        var (a, _) = TwoCanvases(ui, 0, "Default", 1, "Default");
        var nestedRect = UiFixture.Box(a.transform, "Nested", 0f, 0f, 200f, 200f);
        var nested = nestedRect.gameObject.AddComponent<Canvas>();
        // The nested canvas gets its own raycaster, as graphics on a canvas without one are not
        // hit.
        nestedRect.gameObject.AddComponent<GraphicRaycaster>();
        UiFixture.ImageOn(UiFixture.Fill(nestedRect, "NestedImage"));
        nested.sortingOrder = 7;

        // The sorting order of 7 has no effect yet. The nested image ranks with canvas A, above
        // A's own image and below canvas B.
        Assert.Equal(new[] { "ImageB", "NestedImage", "ImageA" }, ui.HitNames(Center));

        // Now the nested canvas competes with its own order, and 7 beats B's 1.
        nested.overrideSorting = true;
        Assert.Equal(new[] { "NestedImage", "ImageB", "ImageA" }, ui.HitNames(Center));
        Assert.True(nested.renderOrder > a.renderOrder);
    }

    [Fact]
    public void Hits_SkipInactiveDisabledAndNonTargetGraphics_AndCanvasesWithoutRaycaster()
    {
        using var ui = new UiFixture();
        var inactive = UiFixture.ImageOn(UiFixture.Box(ui.Root, "Inactive", 0f, 0f, 100f, 100f));
        var disabled = UiFixture.ImageOn(UiFixture.Box(ui.Root, "Disabled", 0f, 0f, 100f, 100f));
        var noTarget = UiFixture.ImageOn(UiFixture.Box(ui.Root, "NoTarget", 0f, 0f, 100f, 100f));
        // As first sibling, Hit lies behind the other boxes. If one of them still took hits, it
        // would be listed ahead of it.
        UiFixture.ImageOn(UiFixture.Box(ui.Root, "Hit", 0f, 0f, 100f, 100f)).transform.SetAsFirstSibling();
        inactive.gameObject.SetActive(false);
        disabled.enabled = false;
        noTarget.raycastTarget = false;
        var silent = new GameObject("Silent").AddComponent<Canvas>();
        // Order 50 puts this canvas in front of the others, so its full-screen image is missing
        // from the hits because of the absent raycaster, not because of its rank.
        silent.sortingOrder = 50;
        UiFixture.ImageOn(UiFixture.Fill(silent.transform, "SilentImage"));

        Assert.Equal(new[] { "Hit" }, ui.HitNames(Center));
    }

    [Fact]
    public void Hits_FollowScaleAndRotation()
    {
        using var ui = new UiFixture();
        var box = UiFixture.ImageOn(UiFixture.Box(ui.Root, "Box", 0f, 0f, 200f, 20f));
        // Turned by 90 degrees, the 200 by 20 box reaches 100 pixels up and 10 sideways, so an
        // offset of 90 hits vertically and misses horizontally.
        box.transform.localRotation = Dwellara.Engine.Mathematics.Quat.Euler(0f, 0f, 90f);

        Assert.Equal(new[] { "Box" }, ui.HitNames(Center + new Vector2(0f, 90f)));
        Assert.Empty(ui.HitNames(Center + new Vector2(90f, 0f)));

        box.transform.localRotation = System.Numerics.Quaternion.Identity;
        // Halving x shrinks the reach from 100 to 50 pixels: 60 misses and 40 hits.
        box.transform.localScale = new Vector3(0.5f, 1f, 1f);
        Assert.Empty(ui.HitNames(Center + new Vector2(60f, 0f)));
        Assert.Equal(new[] { "Box" }, ui.HitNames(Center + new Vector2(40f, 0f)));
    }

    [Fact]
    public void IsPointerOverUI_AnswersForPositionsAndTheLastPointerState()
    {
        using var ui = new UiFixture();
        UiFixture.ImageOn(UiFixture.Box(ui.Root, "Panel", 0f, 0f, 200f, 200f));

        // This query casts at the given position and needs no pointer, whereas the checks below
        // ask for the stored state of a pointer id and answer false for id 1, which was never
        // used.
        Assert.True(ui.EventSystem.IsPointerOverUI(Center));
        Assert.False(ui.EventSystem.IsPointerOverUI(new Vector2(10f, 10f)));

        ui.Input.PointerDown(0, Center);
        ui.Step();
        Assert.True(ui.EventSystem.IsPointerOverGameObject(0));
        Assert.False(ui.EventSystem.IsPointerOverGameObject(1));
        ui.Input.PointerMove(0, new Vector2(10f, 10f));
        ui.Step();
        Assert.False(ui.EventSystem.IsPointerOverGameObject(0));
    }

    [Fact]
    public void RawInput_AsksTheEventSystemWhetherAPointerIsOverUi()
    {
        using var ui = new UiFixture();
        UiFixture.ImageOn(UiFixture.Box(ui.Root, "Panel", 0f, 0f, 200f, 200f));

        ui.Input.PointerDown(3, Center);
        ui.Input.PointerMove(InputSystem.MousePointerId, new Vector2(5f, 5f));
        ui.Step();

        Assert.True(ui.Input.IsPointerOverUi(3));
        Assert.False(ui.Input.IsPointerOverUi(InputSystem.MousePointerId));

        // Gestures raise their tap on the release frame; the released touch still reads as over the UI then.
        ui.Input.PointerUp(3, Center);
        var overAtRelease = false;
        // The callback reads the state in the middle of the release frame, in the Gestures phase.
        // Disposing the registration at the end of the block removes it from later frames.
        using (ui.Engine.Engine.AddPhase(Dwellara.Engine.Hosting.FramePhase.Gestures, () => overAtRelease = ui.Input.IsPointerOverUi(3)))
            ui.Step();
        Assert.True(overAtRelease);
        // One frame after the release the touch is gone and no longer counts as over the UI.
        ui.Step();
        Assert.False(ui.Input.IsPointerOverUi(3));

        ui.Input.Tap(new Vector2(5f, 5f), 4);
        ui.Step();
        // The flag still holds true from the first touch, so reading false afterwards also proves
        // that the callback ran for this tap beside the panel.
        using (ui.Engine.Engine.AddPhase(Dwellara.Engine.Hosting.FramePhase.Gestures, () => overAtRelease = ui.Input.IsPointerOverUi(4)))
            ui.Step();
        Assert.False(overAtRelease);
    }

    [Fact]
    public void TapNode_TapsTheCentreOfANamedUiNode_AndRefusesAMissingOne()
    {
        using var ui = new UiFixture();
        var button = UiFixture.ImageOn(UiFixture.Box(ui.Root, "Play", 300f, -400f, 120f, 60f)).gameObject.AddComponent<Button>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        ui.Input.TapNode("Canvas/Play");
        // Two frames are stepped so that the press and the release of the tap can both be
        // processed before clicks is read.
        ui.Step(2);

        Assert.Equal(1, clicks);
        // The box is offset by (300, -400) from the screen centre: 540 + 300 = 840 and 960 - 400 =
        // 560.
        Assert.Equal(new Vector2(840f, 560f), UiInputExtensions.ScreenCenterOf(button.gameObject));
        // An unknown path throws at the call itself, so a mistyped node name can't pass as a tap
        // that hit nothing.
        Assert.Throws<System.ArgumentException>(() => ui.Input.TapNode("Missing"));
    }
}
