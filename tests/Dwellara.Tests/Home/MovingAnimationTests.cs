using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Dwellara.Engine.Objects;
using Dwellara.Home.Moving;
using Dwellara.Tests.Game.GameData;
using Xunit;
using EngineTime = Dwellara.Engine.Time.Time;

namespace Dwellara.Tests.Home;

[Collection(ConfigurationCollection.Name)]
public sealed class MovingAnimationTests
{
    /// <summary>
    /// Wires the controller with houses, camera and a bare panel component but no presentation, so
    /// the tests using it also show that the move runs without fader, sound or music.
    /// </summary>
    private static MovingAnimationController Animation(HomeFixture f)
    {
        var go = new GameObject("MovingAnimation");
        var animation = go.AddComponent<MovingAnimationController>();
        animation.InjectMoving(f.Houses, f.Camera);
        var panel = new GameObject("MovingPanel").AddComponent<MovingUIPanel>();
        animation._uiPanel = panel;
        return animation;
    }

    /// <summary>
    /// Two frame lengths show that the timeline follows elapsed time and not the number of frames;
    /// a stage can only fire on a frame, so the tolerances below grow with the step.
    /// </summary>
    [Theory]
    [InlineData(0.05f)]
    [InlineData(1f / 60f)]
    public void TheMove_ShowsTheNewHouseAt9_05_AndFinishesAt20_15_OnTheSteppedClock(float step)
    {
        using var f = new HomeFixture();
        f.InitializeHome();
        var animation = Animation(f);
        // Times are taken relative to this moment, so the checks do not depend on the clock
        // standing at zero.
        var start = EngineTime.time;
        var calls = new List<(string What, float At)>();

        animation.StartAnimation(() => calls.Add(("show", EngineTime.time - start)), () => calls.Add(("finish", EngineTime.time - start)));
        // Stops just short of the swap at 9.05, so neither callback may have run, while the van
        // must already be in its moving state with boxes shown.
        f.Host.Advance(9f, step);
        Assert.Empty(calls);
        Assert.Equal("moving", f.Houses.Vehicle!.State);
        Assert.True(f.Houses.Vehicle.BoxesShown);

        // Brings the total to 21 seconds, beyond the finish at 20.15.
        f.Host.Advance(12f, step);

        // On failure the message lists the logged steps, which shows how far the move got.
        Assert.True(calls.Count == 2, string.Join(" | ", animation.Steps));
        Assert.Equal(new[] { "show", "finish" }, calls.ConvertAll(c => c.What));
        // A step of 0.05 allows 9.05 to 9.151, two frames plus a small margin for rounding;
        // nothing may fire early.
        Assert.InRange(calls[0].At, 9.05f, 9.05f + 2f * step + 1e-3f);
        Assert.InRange(calls[1].At, 20.15f, 20.15f + 2f * step + 1e-3f);
        Assert.False(animation.IsPlaying);
        Assert.False(f.Houses.Vehicle.BoxesShown);
        // The van drove off (1 s wait, the drive, 1 s wait) and stands at the street's exit.
        Assert.Equal(f.Houses.Vehicle.SceneExitPosition, f.Houses.Vehicle.transform.position);
        // The camera ends at the new street's camera point.
        Assert.Equal(f.Houses.GetCameraPosition()!.position, f.Camera.CameraTransform!.position);
        // A log entry is a time, a space and a name; cutting at the first space only keeps names
        // such as "camera far, clouds" whole.
        var order = animation.Steps.ConvertAll(s => s[(s.IndexOf(' ') + 1)..]);
        Assert.Equal(new[]
        {
            "packing", "idle", "engine", "leave", "camera far, clouds", "white out", "panel hidden", "show new house", "arrival", "text in",
            "back to street", "finish",
        }, order);
        // The part before the first space is the time, parsed with the invariant culture so that a
        // machine's decimal comma cannot break it.
        var times = animation.Steps.ConvertAll(s => float.Parse(s[..s.IndexOf(' ')], CultureInfo.InvariantCulture));
        // One time for each name above, in the same order. Hiding the panel and showing the new
        // house share 9.05, so only the list of names fixes which comes first.
        var expected = new[] { 1f, 2.5f, 3.5f, 4.75f, 4.95f, 6.95f, 9.05f, 9.05f, 9.55f, 13.15f, 18.15f, 20.15f };
        for (var i = 0; i < expected.Length; i++)
            Assert.InRange(times[i], expected[i] - 0.01f, expected[i] + 2f * step + 0.01f);
    }

    [Fact]
    public void TheMove_WithoutCallbacks_RunsToTheEnd()
    {
        using var f = new HomeFixture();
        f.InitializeHome();
        var animation = Animation(f);

        // Both callbacks are optional; the move must pass the swap and the finish without them.
        animation.StartAnimation(null, null);
        f.Host.Advance(21f, 0.1f);

        Assert.False(animation.IsPlaying);
        Assert.EndsWith("finish", animation.Steps[^1]);
    }

    [Fact]
    public void TheMove_WithTheHouseBoughtAtTheSwap_EndsInTheNewHouse()
    {
        using var f = new HomeFixture();
        f.InitializeHome();
        f.Economy.Statistics.SetInt(Dwellara.Home.Houses.HouseSystem.MaxLevelStatistic, 4);
        f.Economy.Money.SetMoney(HomeFixture.SecondPrice);
        var animation = Animation(f);
        var bought = false;

        // The purchase happens inside the show callback, so the current house is replaced while
        // the animation is running; the flag proves both that the callback ran and that the
        // purchase succeeded.
        animation.StartAnimation(() => bought = f.Houses.BuyNewHouse(), null);
        f.Host.Advance(21f, 0.05f);

        Assert.True(bought);
        Assert.Equal(HomeFixture.SecondHouse, f.Houses.LocalId);
        // The camera point is read after the move, so it is the second house's point that the
        // camera has to match.
        Assert.Equal(f.Houses.GetCameraPosition()!.position, f.Camera.CameraTransform!.position);
        Assert.True(f.Houses.Vehicle!.gameObject.activeSelf);
    }

    /// <summary>What the move asks of the screen, the sounds and the music, with the move's time of each ask.</summary>
    private sealed class Presentation : Dwellara.Game.Ports.IScreenFader, Dwellara.UI.Framework.ISoundService, Dwellara.Game.Ports.IMusicPlayback
    {
        private readonly float _start;

        public Presentation(float start) => _start = start;

        public List<(string What, float At)> Calls { get; } = new();

        private void Add(string what) => Calls.Add((what, EngineTime.time - _start));

        /// <summary>
        /// The completion callback is not invoked, here or in FadeIn, so the move has to advance on
        /// its own timeline instead of waiting for the fader.
        /// </summary>
        public void FadeOut(Dwellara.Engine.Mathematics.Color color, float seconds, System.Action? onFaded) =>
            Add(string.Create(CultureInfo.InvariantCulture, $"fade out {(color == Dwellara.Engine.Mathematics.Color.white ? "white" : "other")} {seconds}"));

        public void FadeIn(float seconds, System.Action? onShown) => Add(string.Create(CultureInfo.InvariantCulture, $"fade in {seconds}"));

        public void PlaySound(string name) => Add("sound " + name);

        public void PauseMusic() => Add("music paused");

        public void ResumeMusic() => Add("music resumed");
    }

    [Fact]
    public void TheMove_PausesTheMusicForItsStinger_FadesAsItsTimelineSays_ShowsCloudsThenText_AndKeepsTheCameraUntilItsEnd()
    {
        using var f = new HomeFixture();
        f.InitializeHome();
        var go = new GameObject("MovingAnimation");
        var animation = go.AddComponent<MovingAnimationController>();
        animation.InjectMoving(f.Houses, f.Camera);
        var presentation = new Presentation(EngineTime.time);
        // One object fills all three roles, so fades, sounds and music calls land in a single list
        // and their relative order can be checked.
        animation.InjectPresentation(presentation, presentation, presentation);
        var root = new GameObject("UiRoot").AddComponent<Dwellara.Engine.UI.RectTransform>();
        var panel = MovingUIPanel.Create(root, "MovingPanel");
        animation._uiPanel = panel;
        var seen = new List<string>();
        // Advances by the given seconds and then notes panel and camera lock, so the calls add up
        // to looks at 4, 7, 9.5, 14.5 and 21 seconds. The look at 9.5 falls between the panel
        // being hidden at 9.05 and the arrival at 9.55.
        void Look(float seconds, string what)
        {
            f.Host.Advance(seconds, 0.05f);
            seen.Add(what + ": " + (panel.gameObject.activeSelf ? (panel.CloudsShown ? "clouds" : "") + (panel.TextShown ? "text" : "") : "off")
                + (animation.IsCameraLocked ? " locked" : " free"));
        }

        animation.StartAnimation(null, null);
        Look(4f, "packing");
        Look(3f, "clouds");
        // Has to be read here, while the clouds are still fading in; the text position below is
        // likewise taken before the panel is switched off at the end.
        var cloudsAlpha = panel.CloudsAlpha;
        Look(2.5f, "white");
        Look(5f, "text");
        var textY = panel.TextY;
        Look(6.5f, "end");

        Assert.Equal(new[] { "packing: off locked", "clouds: clouds locked", "white: off locked", "text: text locked", "end: off free" }, seen);
        // Two seconds into a four-second fade, then the text in place.
        Assert.InRange(cloudsAlpha, 0.3f, 0.8f);
        Assert.Equal(MovingUIPanel._IN_Y_POS, textY, 1f);
        var expected = new (string, float)[]
        {
            ("music paused", 0f), ("sound moving_stinger", 0f), ("fade in 0.6", 0f), ("fade out white 2", 6.95f), ("fade in 1", 9.55f),
            ("music resumed", 20.15f),
        };
        // Comparing the names first also settles that both lists have the same length, which the
        // indexed time checks below rely on.
        Assert.Equal(expected.Select(e => e.Item1), presentation.Calls.Select(c => c.What));
        for (var i = 0; i < expected.Length; i++)
            Assert.InRange(presentation.Calls[i].At, expected[i].Item2 - 0.01f, expected[i].Item2 + 0.11f);
    }
}
