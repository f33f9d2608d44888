using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Numerics;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Game.Parties;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Game.Parties;

/// <summary>The catwalk timelines on the stepped tween clock: what happens at which second.</summary>
public sealed class PartyAnimationControllerTests
{
    private sealed class Dresser : IPartyFigureDresser
    {
        public List<string> Trace { get; } = new();
        /// <summary>
        /// Keeps the views that were dressed, so a test can check that the one on the rig was
        /// found, and found once.
        /// </summary>
        public List<Dwellara.Characters.Customization.ICharacterCustomizationView> Figures { get; } = new();

        public void Dress(Dwellara.Characters.Customization.ICharacterCustomizationView figure, PartyAppearanceData appearance)
        {
            Figures.Add(figure);
            Trace.Add("dress " + string.Join(",", appearance.parts));
        }
        public void Dispose() => Trace.Add("dispose");
    }

    /// <summary>
    /// Logs fades with their length in the invariant culture, so "out 0.4" reads the same on a
    /// machine that writes decimal commas.
    /// </summary>
    private sealed class Music : IPartyMusic
    {
        public List<string> Trace { get; } = new();
        public void FadeIn(float seconds) => Trace.Add("in " + seconds.ToString(CultureInfo.InvariantCulture));
        public void FadeOut(float seconds) => Trace.Add("out " + seconds.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// A marker object at the given x with y and z at 0; the paths run along x alone, so one number
    /// tells where something is.
    /// </summary>
    private static Transform Point(float x) => new GameObject("p" + x).transform.Also(t => t.position = new Vector3(x, 0f, 0f));

    private sealed class Scene
    {
        public Scene()
        {
            Controller = new GameObject("Catwalk").AddComponent<PartyAnimationController>();
            Controller.camera = new GameObject("Camera").AddComponent<Camera>();
            Controller.camera.fieldOfView = 40f;
            Controller.figure = new GameObject("Figure").transform;
            Controller.figureAnimator = Controller.figure.gameObject.AddComponent<Animator>();
            // The look view sits on the figure's rig, below the figure itself.
            FigureView = new GameObject("Rig").AddComponent<Dwellara.Characters.Views.CharacterCustomizationView>();
            // The false keeps the rig's local position instead of its world position when it moves
            // under the figure.
            FigureView.transform.SetParent(Controller.figure, false);
            // The figure's walk goes from x=0 to x=10, while the limousine has -20, -2 and 30. The
            // values all differ, so a position names its marker.
            Controller._characterSpawnPoint = Point(-1f);
            Controller._characterStartPoint = Point(0f);
            Controller._characterEndPoint = Point(10f);
            Controller._limousine = new GameObject("Limo").transform;
            Controller._limoStartPoint = Point(-20f);
            Controller._limoPausePoint = Point(-2f);
            Controller._limoEndPoint = Point(30f);
            Controller.regularParticles = new GameObject("Regular");
            Controller.perfectParticles = new GameObject("Perfect");
            // Dresser and Music are property initializers, which C# runs before the constructor
            // body, so both exist by now.
            Controller.InjectCatwalk(Dresser, Music);
        }

        public PartyAnimationController Controller { get; }
        public Dwellara.Characters.Views.CharacterCustomizationView FigureView { get; }
        public Dresser Dresser { get; } = new();
        public Music Music { get; } = new();
    }

    /// <summary>
    /// Steps 0.1 s frames up to <paramref name="seconds"/>; each change is written with the second it was due (an
    /// event due at t is seen at the end of the frame that starts at t), and the figure's x at every whole second.
    /// </summary>
    private static List<string> Run(HeadlessHost host, Scene scene, float seconds, List<string> callbacks, float offset = 0f)
    {
        var timeline = new List<string>();
        var seenRecords = 0;
        // Visibility is read before the first step, so a figure that the Play call has already
        // shown gives no "shown" line.
        var shown = scene.Controller.figure!.gameObject.activeSelf;
        // Both counters start at 0, so whatever was recorded before the first step is listed too,
        // under the first frame's time.
        var seenCallbacks = 0;
        // The added half rounds to the nearest frame; a plain cast could lose one when, say, 6.9 *
        // 10 comes out slightly under 69.
        for (var frame = 1; frame <= (int)(seconds * 10f + 0.5f); frame++)
        {
            host.Step(0.1f);
            // Events carry the time at which the frame started, positions the time at which it
            // ended. Frame 20 thus writes "2 x=0", and frame 21 then writes "2.0 Trigger Walk",
            // which is why the position comes first in the expected lists.
            var at = ((frame - 1) / 10f + offset).ToString("0.0", CultureInfo.InvariantCulture);
            // The order of these checks fixes the order of lines within a frame: visibility,
            // animator, callbacks, position. The expected "2.7 shown" before "2.7 Trigger Idle"
            // depends on it.
            if (scene.Controller.figure.gameObject.activeSelf != shown)
            {
                shown = !shown;
                timeline.Add(at + (shown ? " shown" : " hidden"));
            }
            var records = scene.Controller.figureAnimator!.records;
            for (; seenRecords < records.Count; seenRecords++)
                timeline.Add(at + " " + records[seenRecords]);
            for (; seenCallbacks < callbacks.Count; seenCallbacks++)
                timeline.Add(at + " " + callbacks[seenCallbacks]);
            var now = frame / 10f + offset;
            // Tenths aren't exact in floating point, so a whole second is recognised within 0.01
            // and then rounded for the text.
            if (System.MathF.Abs(now - System.MathF.Round(now)) < 0.01f)
                timeline.Add(System.MathF.Round(now).ToString(CultureInfo.InvariantCulture) + " x=" + scene.Controller.figure.position.X.ToString("0.#", CultureInfo.InvariantCulture));
        }
        return timeline;
    }

    /// <summary>
    /// The walk takes the figure from 0 to 10 between seconds 2 and 4. At second 3 it is already at
    /// 7 rather than 5, so its speed isn't constant.
    /// </summary>
    [Fact]
    public void TheRegularVersion_ShowsAt0_WalksFrom2To4_AndPosesAt4_WithTheLimousineMovingHidden()
    {
        using var host = new HeadlessHost(new CapturingLog());
        var scene = new Scene();
        var callbacks = new List<string>();

        scene.Controller.PlayRegularAnimation(new PartyAppearanceData { parts = { "HAT", "DRESS" } }, () => callbacks.Add("appears"), () => callbacks.Add("complete"));
        Assert.Equal(new[] { "dress HAT,DRESS" }, scene.Dresser.Trace);
        Assert.Same(scene.FigureView, Assert.Single(scene.Dresser.Figures));
        var timeline = Run(host, scene, 5f, callbacks);

        Assert.Equal(new[]
        {
            "0.0 Trigger Idle", "0.0 appears", "1 x=0", "2 x=0", "2.0 Trigger Walk", "3 x=7", "4 x=10", "4.0 Trigger RegularPoses", "4.0 complete", "5 x=10",
        }, timeline.Where(t => !t.StartsWith("0.0 x", System.StringComparison.Ordinal)));
        Assert.Equal(new[] { "in 1" }, scene.Music.Trace);
        Assert.Equal(10f, scene.Controller.figure!.position.X, 3);
        // The limousine still travels to its end point at 30 although it is inactive, so its
        // position can't be used to tell whether it was seen.
        Assert.Equal(30f, scene.Controller._limousine!.position.X, 3);
        Assert.False(scene.Controller._limousine.gameObject.activeSelf);
        Assert.True(scene.Controller.regularParticles!.activeSelf);
        Assert.False(scene.Controller.perfectParticles!.activeSelf);
    }

    [Fact]
    public void ThePerfectVersion_LimousineArrivesBy2_FigureAt27_WalksFrom4To6_PosesAt6_AndTheZoomReturns()
    {
        using var host = new HeadlessHost(new CapturingLog());
        var scene = new Scene();

        // Both callbacks are null here: the perfect version has to run to its end without them.
        scene.Controller.PlayPerfectAnimation(new PartyAppearanceData(), null, null);
        host.Step(0.1f);
        // The zoom starts at 55 although Scene set the camera to 40; the camera is back at 40 once
        // the timeline has run.
        Assert.Equal(55f, scene.Controller.StartFieldOfView);
        Assert.False(scene.Controller.figure!.gameObject.activeSelf);
        Assert.True(scene.Controller._limousine!.gameObject.activeSelf);
        Assert.True(scene.Controller.perfectParticles!.activeSelf);
        // One frame has already been stepped above, so the offset of 0.1 keeps the seconds right,
        // and 6.9 more brings the total to 7.
        var timeline = Run(host, scene, 6.9f, new List<string>(), offset: 0.1f);

        // The filter drops the whole-second positions of seconds 1 to 3. The space in each prefix
        // matters: "2 " doesn't match "2.7 shown", so the events stay.
        Assert.Equal(new[] { "2.7 shown", "2.7 Trigger Idle", "4 x=0", "4.0 Trigger Walk", "5 x=7", "6 x=10", "6.0 Trigger PerfectPoses", "7 x=10" },
            timeline.Where(t => !t.StartsWith("1 ", System.StringComparison.Ordinal) && !t.StartsWith("2 ", System.StringComparison.Ordinal) && !t.StartsWith("3 ", System.StringComparison.Ordinal)));
        Assert.Equal(40f, scene.Controller.camera!.fieldOfView, 3);
        Assert.Equal(10f, scene.Controller.figure.position.X, 3);

        // The song fades out on StopSound; Dispose then adds no second fade, but it disposes the
        // dresser and deactivates the catwalk.
        scene.Controller.StopSound();
        scene.Controller.Dispose();
        Assert.Equal(new[] { "in 1", "out 0.4" }, scene.Music.Trace);
        Assert.False(scene.Controller.gameObject.activeSelf);
        Assert.Equal("dispose", scene.Dresser.Trace.Last());
    }
}

internal static class TransformSetup
{
    /// <summary>
    /// Runs the setup and returns the same value, so an object can be configured inside an
    /// expression, as Point does.
    /// </summary>
    public static T Also<T>(this T value, System.Action<T> setup)
    {
        setup(value);
        return value;
    }
}
