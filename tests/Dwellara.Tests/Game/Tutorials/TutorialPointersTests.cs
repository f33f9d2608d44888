/*
 * Checks where the tutorial pointers sit and how the intro scenes play, on a headless engine
 * stepped by the test. Each fixture has a fixed screen size and may bind a FakeCast, which stands
 * for the two intro characters and the camera and logs what is asked of them. Points gives the
 * render controller known places, so positions can be compared exactly. Fades are timed by
 * advancing the clock to just before and just after their end, while a walk ends when the test
 * calls Arrive, which keeps the two kinds of completion apart.
 */
using System.Numerics;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.UI;
using Dwellara.Game.Tutorials;
using Dwellara.UI.Look;
using Xunit;

namespace Dwellara.Tests.Game.Tutorials;

/// <summary>The hand pointer, the arrow, the world marker and the intro renderer of the tutorials controller, on a 1080 × 1920 screen.</summary>
public sealed class TutorialPointersTests
{
    private static TutorialFixture Fixture(FakeCast? cast = null)
    {
        var f = new TutorialFixture(bindings: b =>
        {
            // One object is bound as both cast and camera, so the test reads the walks and the
            // camera moves from the same fake.
            if (cast is not null)
            {
                b.Instance<ITutorialCast>(cast);
                b.Instance<ITutorialCamera>(cast);
            }
        });
        // Set before Initialize, since the render texture made for the intro takes the screen's
        // size.
        WorldFacilities.Of(f.Host.Engine).Screen.SetSize(1080, 1920);
        f.System.Initialize();
        f.Controller._tutorialCanvas!.SetActive(true);
        f.Step();
        return f;
    }

    /// <summary>
    /// The icon moves from the target by half its size towards the centre on each axis: with 100 ×
    /// 60, (200, 300) becomes (200 - 50, 300 - 30) = (150, 270). A zero coordinate counts as the
    /// negative side, so (0, 0) moves to (50, 30) and gets the same 45 degrees as (-200, -300).
    /// </summary>
    [Theory]
    [InlineData(200f, 300f, 150f, 270f, -135f)]
    [InlineData(-200f, 300f, -150f, 270f, -45f)]
    [InlineData(200f, -300f, 150f, -270f, 135f)]
    [InlineData(-200f, -300f, -150f, -270f, 45f)]
    [InlineData(0f, 0f, 50f, 30f, 45f)]
    [InlineData(0f, 300f, 50f, 270f, -45f)]
    [InlineData(200f, 0f, 150f, 30f, 135f)]
    public void ThePointer_SitsBesideItsTargetOnTheCentresSide_TurnedTowardsIt(float x, float y, float px, float py, float degrees)
    {
        Assert.Equal((new Vector2(px, py), degrees), TutorialPointer.Place(new Vector2(x, y), 100f, 60f));

        using var f = Fixture();
        var pointer = f.Controller.Pointer;
        // The live icon is square and of another size than in the rows, so its position is worked
        // out again, while the angle depends only on the side and must equal the row's.
        var half = TutorialPointer.IconSize / 2f;
        pointer.ShowPointerAt(new Vector2(x, y));

        Assert.True(pointer.IsShown);
        Assert.Equal(TutorialPointer.Place(new Vector2(x, y), 2 * half, 2 * half).Position, pointer.AnchoredPosition);
        Assert.Equal(degrees, pointer.Rotation);
    }

    [Fact]
    public void ThePointer_OverAnElementWithAnOffCentrePivot_PointsAtTheElementsCentrePlusTheOffset()
    {
        using var f = Fixture();
        var canvas = UiFactory.RootCanvas("TestCanvas", waitForMainCamera: false);
        var element = UiFactory.Anchored(canvas.transform, "Test.Element", new Vector2(0.5f, 0.5f), new Vector2(100f, 200f), new Vector2(200f, 100f));
        element.pivot = new Vector2(0f, 1f);
        f.Step();

        var pointer = f.Controller.Arrow;
        // The pivot is the top left corner, placed at (100, 200) on a 200 × 100 element, so the
        // centre is (100 + 100, 200 - 50) = (200, 150).
        Assert.Equal(new Vector2(200f, 150f), pointer.CanvasPointOf(element));
        pointer.ShowPointerOver(element, new Vector2(0f, 40f));

        var half = TutorialPointer.IconSize / 2f;
        // The offset lifts the target to (200, 190). Both coordinates are positive, so the icon
        // moves back by half its size on each axis.
        Assert.Equal(new Vector2(200f - half, 190f - half), pointer.AnchoredPosition);
        Assert.Equal(-135f, pointer.Rotation);
    }

    [Fact]
    public void HideRightAfterShow_StopsTheShow_AndThePointerEndsInactive_WhileALaterShowWins()
    {
        using var f = Fixture();
        var pointer = f.Controller.Pointer;

        pointer.ShowPointerAt(new Vector2(10f, 10f));
        pointer.Hide();
        // Long enough for a fade in either direction to end, so a show that was not stopped would
        // be seen here.
        f.Advance(0.3f);
        Assert.Equal((false, 0f), (pointer.IsShown, pointer.Alpha));

        // The reverse order: the earlier hide must not finish late and switch off a pointer that
        // was shown after it.
        pointer.Hide();
        pointer.Show();
        f.Advance(0.3f);
        Assert.Equal((true, 1f), (pointer.IsShown, pointer.Alpha));
    }

    [Fact]
    public void TheWorldPointer_ShowsAndHidesInOneSecondEach_ActivatedByTheController_AndDeactivatedAfterItsHide()
    {
        using var f = Fixture();
        var marker = f.Controller.WorldPointer;
        var shown = 0;
        var hidden = 0;
        Assert.False(marker.gameObject.activeSelf);

        // Goes through the controller and not the marker, because the marker's object starts
        // inactive and the controller is what activates it.
        f.Controller.ShowWorldPointer(new Vector3(1f, 0f, 2f), () => shown++);
        f.Step();
        Assert.True(marker.gameObject.activeSelf);
        Assert.True(marker.IsVisible);
        Assert.Equal(new Vector3(1f, 0f, 2f), marker.Position);
        // The two advances bracket the one second: nothing is reported at about 0.9, and the
        // callback has run once by about 1.05.
        f.Advance(0.9f);
        Assert.Equal(0, shown);
        f.Advance(0.15f);
        Assert.Equal(1, shown);

        f.Controller.HideWorldPointer(() => hidden++);
        f.Step();
        // IsVisible drops as soon as hiding starts, but the object stays active until the second
        // is over, when the callback comes too.
        Assert.False(marker.IsVisible);
        Assert.True(marker.gameObject.activeSelf);
        f.Advance(1.05f);
        Assert.Equal(1, hidden);
        Assert.False(marker.gameObject.activeSelf);
    }

    /// <summary>
    /// Fills in the places of both scenes. They all differ, so a walk or camera move to the wrong
    /// one shows up as a wrong position.
    /// </summary>
    private static TutorialRenderController Points(TutorialRenderController render)
    {
        TutorialRenderController.Set(render._cameraMeetingPoint, new Vector3(0f, 2f, -6f), Quaternion.Identity);
        TutorialRenderController.Set(render._grandmaMeetingStart, new Vector3(-4f, 0f, 0f), Quaternion.Identity);
        TutorialRenderController.Set(render._grandmaMeetingMiddle, new Vector3(0f, 0f, 0f), Quaternion.Identity);
        TutorialRenderController.Set(render._grandmaMeetingEnd, new Vector3(5f, 0f, 0f), Quaternion.Identity);
        TutorialRenderController.Set(render._cameraPoint, new Vector3(0f, 3f, -8f), Quaternion.Identity);
        TutorialRenderController.Set(render._characterStart, new Vector3(-3f, 0f, 1f), Quaternion.Identity);
        TutorialRenderController.Set(render._characterMiddle, new Vector3(-1f, 0f, 1f), Quaternion.Identity);
        TutorialRenderController.Set(render._characterEnd, new Vector3(2f, 0f, 4f), Quaternion.Identity);
        TutorialRenderController.Set(render._grandmaStart, new Vector3(3f, 0f, 1f), Quaternion.Identity);
        TutorialRenderController.Set(render._grandmaEnd, new Vector3(1f, 0f, 1f), Quaternion.Identity);
        TutorialRenderController.Set(render._camStartPoint, new Vector3(0f, 9f, -9f), Quaternion.Identity);
        return render;
    }

    [Fact]
    public void TheGrandmaMeeting_WalksHerExactlyToEachPoint_AndFadesTheRenderInAndOut()
    {
        var cast = new FakeCast();
        using var f = Fixture(cast);
        var render = Points(f.Controller.RenderController);
        Assert.Equal((1080, 1920), (render.RenderTexture!.width, render.RenderTexture.height));
        Assert.Same(render.RenderTexture, render._renderCamera!.targetTexture);
        Assert.False(render.IsRenderCameraOn);
        var arrived = 0;
        var faded = 0;

        render.StartGrandmaMeeting(() => arrived++);
        Assert.Equal(new[] { "show", "place " + new Vector3(-4f, 0f, 0f), "walk " + new Vector3(-4f, 0f, 0f) + " -> " + Vector3.Zero }, cast.Grandma.Log);
        Assert.Equal(new Vector3(0f, 2f, -6f), Assert.Single(cast.CameraMoves));
        Assert.Equal(new Vector3(0f, 2f, -6f), render._renderCamera.transform.position);
        Assert.True(render.IsRenderCameraOn && render.IsRenderShown);
        // By now the fade in is complete, yet nothing is reported: the meeting's callback waits
        // for the walk to arrive.
        f.Advance(0.75f);
        Assert.Equal(1f, render.RenderAlpha);
        Assert.Equal(0, arrived);
        cast.Grandma.Arrive();
        Assert.Equal(1, arrived);
        Assert.Equal(Vector3.Zero, cast.Grandma.Position);

        render.EndGrandmaMeeting(() => faded++);
        // The end of the meeting is reported by the fade out, between 1.05 and 1.15 seconds, and
        // not by the walk. Until then the render stays shown; the camera goes off with it.
        f.Advance(1.05f);
        Assert.Equal(0, faded);
        Assert.True(render.IsRenderShown);
        f.Advance(0.1f);
        Assert.Equal(1, faded);
        Assert.False(render.IsRenderShown || render.IsRenderCameraOn);
        cast.Grandma.Arrive();
        Assert.Equal(new Vector3(5f, 0f, 0f), cast.Grandma.Position);
        // Start and end use the same grandma, so she is fetched once.
        Assert.Equal(1, cast.GrandmaFetches);
    }

    [Fact]
    public void TheHousePresentation_WalksBoth_FinishesWhenTheRenderHasFadedIn_AndItsEndWalksTheCharacterOn()
    {
        var cast = new FakeCast();
        using var f = Fixture(cast);
        var render = Points(f.Controller.RenderController);
        var shown = 0;

        render.StartHousePresentation(() => shown++);
        // Here the callback comes with the end of the fade in, between 0.65 and 0.75 seconds,
        // before either character has arrived.
        f.Advance(0.65f);
        Assert.Equal(0, shown);
        f.Advance(0.1f);
        Assert.Equal(1, shown);
        cast.Grandma.Arrive();
        cast.Character.Arrive();
        Assert.Equal((new Vector3(1f, 0f, 1f), new Vector3(-1f, 0f, 1f)), (cast.Grandma.Position, cast.Character.Position));

        render.EndHousePresentation();
        cast.Character.Arrive();
        Assert.Equal(new Vector3(2f, 0f, 4f), cast.Character.Position);
        // Unlike the end of the meeting, this one leaves the render on screen.
        Assert.True(render.IsRenderShown);
        Assert.Equal(1, cast.CharacterFetches);

        // The intro characters walk with the controller's frame.
        var before = cast.Character.Ticked;
        f.Step(3);
        Assert.True(cast.Character.Ticked > before);
    }

    [Fact]
    public void EndHousePresentation_WithoutAStart_FetchesTheCharacter_PlacesItAtTheMiddle_AndWalksItToTheEnd()
    {
        var cast = new FakeCast();
        using var f = Fixture(cast);
        var render = Points(f.Controller.RenderController);

        // With no start to rely on, the end has to do its work: it fetches the character, sets it
        // down at the middle point, where the start would have walked it, and fades the render in.
        render.EndHousePresentation();

        Assert.Equal(1, cast.CharacterFetches);
        Assert.Equal(new[] { "show", "place " + new Vector3(-1f, 0f, 1f), "walk " + new Vector3(-1f, 0f, 1f) + " -> " + new Vector3(2f, 0f, 4f) },
            cast.Character.Log);
        f.Advance(0.55f);
        Assert.Equal(1f, render.RenderAlpha);
    }

    [Fact]
    public void Dispose_TurnsTheCameraOff_ResetsTheGameCamera_HidesAndForgetsBothCharacters()
    {
        var cast = new FakeCast();
        using var f = Fixture(cast);
        var render = Points(f.Controller.RenderController);
        // A null callback is accepted, for a caller that does not wait for the scene.
        render.StartHousePresentation(null);
        f.Advance(0.8f);

        render.Dispose();

        Assert.False(render.IsRenderCameraOn || render.IsRenderShown);
        // The last camera move goes to _camStartPoint, so the game camera is not left at the
        // intro's point.
        Assert.Equal(new Vector3(0f, 9f, -9f), cast.CameraMoves[^1]);
        Assert.False(cast.Grandma.Visible || cast.Character.Visible);
        Assert.False(cast.Grandma.IsWalking || cast.Character.IsWalking);
        Assert.Null(render.Grandma);
        Assert.Null(render.Character);
        // The controller can be used again after Dispose. As the characters were forgotten, a new
        // meeting fetches grandma a second time.
        render.StartGrandmaMeeting(null);
        Assert.Equal(2, cast.GrandmaFetches);
    }
}
