/*
 * Checks loading and unloading of scenes that are registered as builder callbacks, with and
 * without dependency contexts. RegisterThreeScenes supplies the scenes, and their traced
 * components, installers and contexts log each lifecycle step, so a test can compare the order of
 * building, injection, Awake, ticking and disposal. TakeInfo returns the lines logged since its
 * last call, so tests also call it to discard setup output before the action they examine.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Routines;
using Dwellara.Engine.Scenes;
using Dwellara.Engine.Tests.Support;
using Xunit;

namespace Dwellara.Engine.Tests.Scenes;

public class SceneLoadingTests
{
    /// <summary>Boot, Home and Overlay: each a controller root with a child; Home's child is inactive.</summary>
    private static void RegisterThreeScenes(EngineLoop engine)
    {
        engine.Scenes.Register("Boot", b =>
        {
            b.CreateRoot("BootController").AddComponent<Traced>();
            b.Install(new NamedInstaller("BootInstaller"));
        });
        engine.Scenes.Register("Home", b =>
        {
            var controller = b.CreateRoot("HomeController");
            controller.AddComponent<Traced>();
            // An inactive child must still be injected, though its Awake does not run during the
            // load. It is deactivated inside the builder, before the engine wakes the new objects.
            var hidden = new GameObject("HomeHidden");
            hidden.transform.SetParent(controller.transform);
            hidden.AddComponent<Traced>();
            hidden.SetActive(false);
            b.Install(new NamedInstaller("HomeInstaller")).Install(new NamedInstaller("UiInstaller"));
        });
        engine.Scenes.Register("Overlay", b => b.CreateRoot("OverlayController").AddComponent<Traced>());
    }

    [Fact]
    public void LoadScene_BuildsInsideTheCall_InjectingBeforeAwake()
    {
        using var t = TestEngine.WithContexts();
        RegisterThreeScenes(t.Engine);

        var scene = t.Engine.Scenes.LoadScene("Home");

        Assert.NotNull(GameObject.Find("HomeController"));
        // The project context is built once the first scene is loaded and comes before the scene's
        // own. All injection, parent before child, is finished before the first Awake, so Awake
        // can use injected members. HomeHidden is injected but has no Awake line.
        Assert.Equal(new[]
        {
            "Project.Build()", "Project.Initialize",
            "Home.Build(HomeInstaller,UiInstaller)",
            "Home.Inject(HomeController:Traced)", "Home.Inject(HomeHidden:Traced)",
            "HomeController.Awake", "HomeController.OnEnable",
            "Home.Initialize",
        }, t.TakeInfo());
        Assert.Same(scene, t.Engine.Scenes.GetActiveScene());
        Assert.Same(t.Contexts!.Made["Home"], scene.context);
        Assert.True(scene.isLoaded);
    }

    [Theory]
    [InlineData(LoadSceneMode.Single)]
    [InlineData(LoadSceneMode.Additive)]
    public void LoadMode_DecidesWhatStaysLoaded(LoadSceneMode mode)
    {
        using var t = TestEngine.WithContexts();
        RegisterThreeScenes(t.Engine);
        var boot = t.Engine.Scenes.LoadScene("Boot");
        var kept = new GameObject("Kept");
        // Exempts the object from the unloading done by a Single load, so "Kept" must be found in
        // both modes. It does not keep its former scene loaded: sceneCount is 1 after the Single
        // load.
        EngineObject.KeepAlive(kept);
        t.TakeInfo();

        var overlay = t.Engine.Scenes.LoadScene("Overlay", mode);

        var lines = t.TakeInfo();
        Assert.NotNull(GameObject.Find("OverlayController"));
        Assert.NotNull(GameObject.Find("Kept"));
        if (mode == LoadSceneMode.Single)
        {
            // The old scene is torn down completely, objects first and then their context, before
            // the new context is built. Only the first four lines are compared, as the new scene's
            // own lines follow.
            Assert.Equal(new[] { "BootController.OnDisable", "BootController.OnDestroy", "Boot.Dispose", "Overlay.Build()" }, lines.GetRange(0, 4));
            Assert.False(t.Engine.Scenes.IsLoaded("Boot"));
            Assert.False(boot.isLoaded);
            Assert.Same(overlay, t.Engine.Scenes.GetActiveScene());
            Assert.Equal(1, t.Engine.Scenes.sceneCount);
        }
        else
        {
            Assert.Equal("Overlay.Build()", lines[0]);
            Assert.True(t.Engine.Scenes.IsLoaded("Boot"));
            Assert.Same(boot, t.Engine.Scenes.GetActiveScene());
            Assert.Equal(2, t.Engine.Scenes.sceneCount);
            // New objects join the active scene, and an additive load leaves the active scene
            // unchanged, so this one lands in Boot until SetActiveScene switches to Overlay.
            Assert.Equal("Boot", new GameObject("made later").scene.name);
            Assert.True(t.Engine.Scenes.SetActiveScene(overlay));
            Assert.Equal("Overlay", new GameObject("made after switch").scene.name);
        }
    }

    private sealed class LoadWaiter : Behaviour
    {
        public readonly List<string> Lines = new();

        public IEnumerator Wait(AsyncOperation op)
        {
            yield return op;
            // Looks for the scene's object at the moment of resumption, so the line shows both the
            // frame and whether the scene was already built by then.
            Lines.Add($"resumed@{EngineLoop.Current.Time.frameCount}:{GameObject.Find("HomeController") is not null}");
        }
    }

    /// <summary>
    /// Progress rises by 1/frames per step and the scene is built in the last one. With 3 frames it
    /// reads 1/3, 2/3 and 1, and the controller exists only after the third step.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 0.5f, 1f })]
    [InlineData(3, new[] { 1f / 3f, 2f / 3f, 1f })]
    [InlineData(1, new[] { 1f })]
    public void LoadSceneAsync_RisesEachFrame_AndBuildsAtStep6AfterTheSetFrames(int frames, float[] progress)
    {
        using var t = TestEngine.WithContexts(frames);
        RegisterThreeScenes(t.Engine);
        var waiter = new GameObject("waiter").AddComponent<LoadWaiter>();
        // Moves to frame 1 before the load begins, which is why the waiter is expected at frame 1
        // + frames.
        t.Host.Step();

        var op = t.Engine.Scenes.LoadSceneAsync("Home", LoadSceneMode.Additive);
        waiter.StartCoroutine(waiter.Wait(op));
        Assert.Equal(0f, op.progress);
        var seen = new List<float>();
        var foundAt = new List<bool>();
        for (var i = 0; i < frames; i++)
        {
            t.Host.Step();
            seen.Add(op.progress);
            foundAt.Add(GameObject.Find("HomeController") is not null);
        }

        Assert.Equal(progress, seen);
        Assert.True(op.isDone);
        Assert.Equal("Home", op.scene!.name);
        Assert.Equal(new[] { true }, foundAt.GetRange(frames - 1, 1));
        // Covers every step before the last; with one frame the range is empty and the check
        // passes.
        Assert.DoesNotContain(true, foundAt.GetRange(0, frames - 1));
        Assert.Equal(new[] { $"resumed@{1 + frames}:True" }, waiter.Lines);
    }

    [Fact]
    public void UnloadSceneAsync_DestroysObjectsThenDisposesTheContext_AtItsFrame()
    {
        using var t = TestEngine.WithContexts();
        RegisterThreeScenes(t.Engine);
        t.Engine.Scenes.LoadScene("Boot");
        var overlay = t.Engine.Scenes.LoadScene("Overlay", LoadSceneMode.Additive);
        t.Host.Step();
        t.TakeInfo();

        var op = t.Engine.Scenes.UnloadSceneAsync("Overlay");
        t.Host.Step();
        // The unload takes two steps here. After the first the scene is still fully loaded and
        // progress is one half; its objects are destroyed only in the second.
        Assert.True(t.Engine.Scenes.IsLoaded("Overlay"));
        Assert.Equal(0.5f, op.progress);
        t.TakeInfo();
        t.Host.Step();

        var lines = t.TakeInfo();
        // Other frame output may come before the teardown, so the comparison starts at OnDisable.
        // If that line were missing, IndexOf would give -1 and GetRange would throw, failing the
        // test.
        Assert.Equal(new[] { "OverlayController.OnDisable", "OverlayController.OnDestroy", "Overlay.Dispose" }, lines.GetRange(lines.IndexOf("OverlayController.OnDisable"), 3));
        Assert.True(op.isDone);
        Assert.False(overlay.isLoaded);
        Assert.Null(GameObject.Find("OverlayController"));
        // Boot is now the only scene left loaded, and unloading it is refused at the call instead
        // of through the returned operation.
        Assert.Throws<InvalidOperationException>(() => t.Engine.Scenes.UnloadSceneAsync("Boot"));
    }

    [Fact]
    public void Tickables_RunAtStep7_ProjectFirstThenScenesInLoadOrder()
    {
        using var t = TestEngine.WithContexts();
        RegisterThreeScenes(t.Engine);
        // Overlay is loaded before Boot although it was registered after it, so the expected order
        // can only come from loading.
        t.Engine.Scenes.LoadScene("Overlay");
        t.Engine.Scenes.LoadScene("Boot", LoadSceneMode.Additive);
        t.Host.Step();
        t.TakeInfo();

        t.Host.Step();

        // Context ticks run after every component's Update and before any LateUpdate.
        Assert.Equal(new[]
        {
            "OverlayController.Update", "BootController.Update",
            "Project.Tick", "Overlay.Tick", "Boot.Tick",
            "OverlayController.LateUpdate", "BootController.LateUpdate",
        }, t.TakeInfo());
    }

    [Fact]
    public void WithoutAFactory_ScenesBuildWithoutInjection()
    {
        // This engine has no context factory, so the installers named by the Boot builder leave no
        // trace, while the components still wake normally.
        using var t = new TestEngine();
        RegisterThreeScenes(t.Engine);

        var scene = t.Engine.Scenes.LoadScene("Boot");

        Assert.Null(scene.context);
        Assert.Equal(new[] { "BootController.Awake", "BootController.OnEnable" }, t.TakeInfo());
    }

    [Fact]
    public void FailingBuilder_ThrowsFromTheLoad_AndLeavesNothingLoaded()
    {
        using var t = new TestEngine();
        t.Engine.Scenes.Register("Broken", b =>
        {
            // Adds a component before failing, so there is a half-built object to clean up.
            b.CreateRoot("Half").AddComponent<Traced>();
            throw new InvalidOperationException("builder failed");
        });

        Assert.Throws<InvalidOperationException>(() => t.Engine.Scenes.LoadScene("Broken", LoadSceneMode.Additive));

        Assert.False(t.Engine.Scenes.IsLoaded("Broken"));
        Assert.Null(GameObject.Find("Half"));
        // No lifecycle line at all, not even OnDestroy: the component had not been woken when the
        // builder threw.
        Assert.Empty(t.TakeInfo());
        Assert.Throws<ArgumentException>(() => t.Engine.Scenes.LoadScene("Nowhere"));
        // An unknown name fails at the call itself, not later through the operation.
        Assert.Throws<ArgumentException>(() => t.Engine.Scenes.LoadSceneAsync("Nowhere"));
        // A failed build does not remove the registration, so the name "Broken" is still taken.
        Assert.Throws<ArgumentException>(() => t.Engine.Scenes.Register("Broken", _ => { }));
    }
}
