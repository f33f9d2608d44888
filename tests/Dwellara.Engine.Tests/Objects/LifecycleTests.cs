/*
 * Pins down which lifecycle messages a component receives, in which order and in which frame. The
 * tests build small object trees, change them through activation, enabling, reparenting or
 * destruction, and compare the lines that Traced components wrote to the log. Awake, OnEnable,
 * OnDisable and OnDestroy arrive inside the call that causes them, while Start, Update and
 * LateUpdate arrive when Host.Step runs a frame. TakeInfo empties the log, so each comparison
 * covers what happened since the previous one. A few private behaviours act from within Update to
 * test changes made in the middle of a frame.
 */
using System;
using System.Collections.Generic;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tests.Support;
using Xunit;

namespace Dwellara.Engine.Tests.Objects;

public class LifecycleTests
{
    [Fact]
    public void AddComponent_OnActiveObject_AwakesAndEnablesBeforeReturning_ThenStartsNextFrame()
    {
        using var t = new TestEngine();
        var go = new GameObject("A");

        go.AddComponent<Traced>();
        Assert.Equal(new[] { "A.Awake", "A.OnEnable" }, t.TakeInfo());

        t.Host.Step();
        // Start comes once, just before the component's first Update; the second frame no longer
        // has it.
        Assert.Equal(new[] { "A.Start", "A.Update", "A.LateUpdate" }, t.TakeInfo());

        t.Host.Step();
        Assert.Equal(new[] { "A.Update", "A.LateUpdate" }, t.TakeInfo());
    }

    [Fact]
    public void InactiveObject_AwakesOnFirstActivation_AndOnlyOnce()
    {
        using var t = new TestEngine();
        var go = new GameObject("A");
        // The object must be inactive before the component is added, otherwise Awake would already
        // run inside AddComponent.
        go.SetActive(false);
        go.AddComponent<Traced>();
        Assert.Empty(t.TakeInfo());

        go.SetActive(true);
        go.SetActive(false);
        go.SetActive(true);

        // The second activation brings OnEnable alone, as Awake was spent on the first.
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "A.OnDisable", "A.OnEnable" }, t.TakeInfo());
    }

    [Fact]
    public void SetActive_SendsMessagesDownTheSubtree_ParentFirst()
    {
        using var t = new TestEngine();
        var parent = new GameObject("P");
        parent.SetActive(false);
        parent.AddComponent<Traced>();
        var child = new GameObject("C");
        child.transform.SetParent(parent.transform);
        child.AddComponent<Traced>();
        var grandChild = new GameObject("G");
        grandChild.transform.SetParent(child.transform);
        grandChild.AddComponent<Traced>();
        Assert.Empty(t.TakeInfo());

        parent.SetActive(true);
        Assert.Equal(new[] { "P.Awake", "P.OnEnable", "C.Awake", "C.OnEnable", "G.Awake", "G.OnEnable" }, t.TakeInfo());

        // Switching off the middle object silences its descendants too, although their own flags
        // do not change.
        child.SetActive(false);
        Assert.Equal(new[] { "C.OnDisable", "G.OnDisable" }, t.TakeInfo());
        // activeSelf is the object's own flag and stays true for G; activeInHierarchy also depends
        // on the ancestors and is false here.
        Assert.True(child.transform.GetChild(0).gameObject.activeSelf);
        Assert.False(grandChild.activeInHierarchy);

        parent.SetActive(false);
        // C and G were already inactive through C, so they get no second OnDisable when P goes
        // off.
        Assert.Equal(new[] { "P.OnDisable" }, t.TakeInfo());
    }

    [Fact]
    public void DisabledComponent_AwakesButGetsNoEnableStartOrUpdate_UntilEnabled()
    {
        using var t = new TestEngine();
        var go = new GameObject("A");
        go.SetActive(false);
        var traced = go.AddComponent<Traced>();
        // Set while the object is still inactive, so activation finds the component disabled:
        // Awake runs, but OnEnable does not.
        traced.enabled = false;
        go.SetActive(true);
        t.Host.Step();
        Assert.Equal(new[] { "A.Awake" }, t.TakeInfo());

        // OnEnable comes inside the setter, while Start waits for the next frame.
        traced.enabled = true;
        Assert.Equal(new[] { "A.OnEnable" }, t.TakeInfo());
        t.Host.Step();
        Assert.Equal(new[] { "A.Start", "A.Update", "A.LateUpdate" }, t.TakeInfo());

        traced.enabled = false;
        t.Host.Step();
        // OnDisable came from the setter; the frame that followed added no Update or LateUpdate.
        Assert.Equal(new[] { "A.OnDisable" }, t.TakeInfo());
    }

    /// <summary>
    /// When armed, enables another behaviour and creates a new traced object from inside its own
    /// Update. Target has to be set before Armed, since it is used without a null check.
    /// </summary>
    private sealed class Enabler : Traced
    {
        public Behaviour? Target;
        public bool Armed;

        protected override void Update()
        {
            base.Update();
            if (!Armed)
                return;
            // Disarming first makes this a single shot, so later frames do not create further
            // objects.
            Armed = false;
            Target!.enabled = true;
            _ = new GameObject("New", typeof(Traced));
        }
    }

    [Fact]
    public void ComponentEnabledOrCreatedDuringUpdate_StartsNextFrame()
    {
        using var t = new TestEngine();
        var enabler = new GameObject("E").AddComponent<Enabler>();
        var late = new GameObject("L").AddComponent<Traced>();
        // Adding the component already gave L its Awake and OnEnable, but it is disabled before a
        // frame has run, so its Start is still due.
        late.enabled = false;
        enabler.Target = late;
        // This frame uses up E's own Start, leaving its Update and LateUpdate as E's only messages
        // in the frames compared below.
        t.Host.Step();
        t.TakeInfo();

        enabler.Armed = true;
        t.Host.Step();
        // L and New are enabled during E.Update, yet get neither Update nor LateUpdate in this
        // frame: without a Start they do not take part.
        Assert.Equal(new[] { "E.Update", "L.OnEnable", "New.Awake", "New.OnEnable", "E.LateUpdate" }, t.TakeInfo());

        t.Host.Step();
        // The pending Starts run ahead of all Updates, even that of E, which comes earlier in the
        // hierarchy; then all Updates run before the first LateUpdate.
        Assert.Equal(new[] { "L.Start", "New.Start", "E.Update", "L.Update", "New.Update", "E.LateUpdate", "L.LateUpdate", "New.LateUpdate" }, t.TakeInfo());
    }

    /// <summary>
    /// Destroys another object, and then its own, from inside Update. Logging through base.Update
    /// comes first, so "K.Update" precedes the messages of the victims.
    /// </summary>
    private sealed class Destroyer : Traced
    {
        public GameObject? Victim;
        public bool DestroySelf;

        protected override void Update()
        {
            base.Update();
            if (Victim is not null)
                Destroy(Victim);
            if (DestroySelf)
                Destroy(gameObject);
        }
    }

    [Fact]
    public void DestroyInUpdate_IsImmediate_AndTheVictimGetsNoUpdate()
    {
        using var t = new TestEngine();
        var killer = new GameObject("K").AddComponent<Destroyer>();
        var victim = new GameObject("V");
        victim.AddComponent<Traced>();
        var victimChild = new GameObject("VC");
        victimChild.transform.SetParent(victim.transform);
        victimChild.AddComponent<Traced>();
        t.Host.Step();
        t.TakeInfo();

        killer.Victim = victim;
        killer.DestroySelf = true;
        t.Host.Step();

        // The victim's whole subtree gets OnDisable before any part of it gets OnDestroy, parent
        // first in both passes. V and VC have no Update, and K has no LateUpdate, because they
        // were gone before their turn in this frame.
        Assert.Equal(new[] { "K.Update", "V.OnDisable", "VC.OnDisable", "V.OnDestroy", "VC.OnDestroy", "K.OnDisable", "K.OnDestroy" }, t.TakeInfo());
        // The variables still hold references; the engine's own equality operator reports a
        // destroyed object as equal to null.
        Assert.True(victim == null);
        Assert.True(victimChild == null);
        Assert.True(killer == null);
        Assert.False(victim.IsAlive());
        Assert.Empty(t.Engine.Scenes.GetActiveScene().GetRootGameObjects());
    }

    [Fact]
    public void DestroyedObject_EqualsNull_ButReferencePatternsStillSeeTheInstance()
    {
        using var t = new TestEngine();
        var go = new GameObject("A");
        var traced = go.AddComponent<Traced>();

        // IsAlive is an extension method, so it can be called on a null reference, for which it
        // answers false.
        Assert.False(EngineObjectExtensions.IsAlive(null));
        Assert.True(traced.IsAlive());
        // Destroys the component alone; its GameObject lives on and merely stops returning it from
        // GetComponent.
        EngineObject.Destroy(traced);

        Assert.True(traced == null);
        Assert.False(traced != null);
        // A pattern test compares the reference and bypasses the overloaded operator, so it still
        // sees an instance where == null is true. The two forms are not interchangeable for engine
        // objects.
        Assert.False(traced is null);
        Assert.False(traced.IsAlive());
        Assert.Null(go.GetComponent<Traced>());
        Assert.True(go != null);
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "A.OnDisable", "A.OnDestroy" }, t.TakeInfo());
    }

    [Fact]
    public void DestroyingNeverActivatedObject_SendsNoMessages()
    {
        using var t = new TestEngine();
        var go = new GameObject("A");
        go.SetActive(false);
        go.AddComponent<Traced>();

        // OnDestroy is sent just to components that have been through Awake, so this one
        // disappears silently.
        EngineObject.Destroy(go);

        Assert.Empty(t.TakeInfo());
        Assert.True(go == null);
    }

    [Fact]
    public void DestroyingTheTransform_IsRefusedWithAnError()
    {
        using var t = new TestEngine();
        var go = new GameObject("A");

        // A GameObject keeps its Transform for life: the call logs one error and changes nothing,
        // and it does not throw.
        EngineObject.Destroy(go.transform);

        Assert.True(go.transform != null);
        Assert.Single(t.Log.Texts(LogLevel.Error));
    }

    /// <summary>
    /// Fails in Awake and in each Update, to show that an exception stays confined to the callback
    /// that threw it.
    /// </summary>
    private sealed class Thrower : Behaviour
    {
        protected override void Awake() => throw new InvalidOperationException("awake failed");
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void ThrowingCallback_IsLoggedAtExceptionLevel_AndTheNextCallbackRuns()
    {
        using var t = new TestEngine();
        // The exception from Awake goes to the log and does not leave AddComponent, so the next
        // line still runs.
        new GameObject("bad").AddComponent<Thrower>();
        new GameObject("good").AddComponent<Traced>();

        t.Host.Step();
        t.Host.Step();

        // One entry for Awake and one for each of the two frames: a failed Awake does not stop the
        // component from being updated.
        Assert.Equal(new[] { "InvalidOperationException: awake failed", "InvalidOperationException: boom", "InvalidOperationException: boom" },
            t.Log.Texts(LogLevel.Exception));
        Assert.Equal(new[] { "good.Awake", "good.OnEnable", "good.Start", "good.Update", "good.LateUpdate", "good.Update", "good.LateUpdate" },
            t.Log.InfoTexts);
    }

    [Fact]
    public void Reparenting_UnderInactiveParent_DisablesTheMovedSubtree()
    {
        using var t = new TestEngine();
        var hidden = new GameObject("Hidden");
        hidden.SetActive(false);
        var item = new GameObject("Item");
        item.AddComponent<Traced>();
        t.TakeInfo();

        // Item's own active flag stays true, but its new parent makes it inactive in the
        // hierarchy, which is enough for OnDisable.
        item.transform.SetParent(hidden.transform);
        Assert.Equal(new[] { "Item.OnDisable" }, t.TakeInfo());

        // Back at the root it is active again; having been through Awake already, it gets OnEnable
        // alone.
        item.transform.SetParent(null);
        Assert.Equal(new[] { "Item.OnEnable" }, t.TakeInfo());
    }
    [Theory]
    [InlineData("sibling", "C B A")]
    [InlineData("reparent", "B C A")]
    [InlineData("child added", "A B C D")]
    [InlineData("root added", "A B C D")]
    [InlineData("component removed", "A C")]
    public void UpdateOrder_FollowsTheHierarchyAfterEachChange(string change, string order)
    {
        using var t = new TestEngine();
        var a = new GameObject("A");
        a.AddComponent<Traced>();
        var b = new GameObject("B");
        var traced = b.AddComponent<Traced>();
        var c = new GameObject("C");
        c.AddComponent<Traced>();
        // Frames run before the change, so the case tests that an order already in use is brought
        // up to date, not merely that a first one is right.
        t.Host.Step();
        t.Host.Step();
        t.TakeInfo();

        switch (change)
        {
            case "sibling":
                // C to the front gives C A B, then A to the end gives C B A.
                c.transform.SetSiblingIndex(0);
                a.transform.SetAsLastSibling();
                break;
            case "reparent":
                // The roots are now B and C, and a child is updated after its parent, hence B C A.
                a.transform.SetParent(c.transform);
                break;
            case "child added":
                var d = new GameObject("D");
                d.transform.SetParent(c.transform);
                d.AddComponent<Traced>();
                break;
            case "root added":
                new GameObject("D").AddComponent<Traced>();
                break;
            case "component removed":
                // Removes B's component but keeps the object, so B just drops out of the sequence.
                EngineObject.Destroy(traced);
                break;
        }
        t.Host.Step();
        t.Host.Step();

        // The leading dot in ".Update" keeps ".LateUpdate" lines out.
        var updates = t.TakeInfo().FindAll(line => line.EndsWith(".Update", StringComparison.Ordinal));
        // The log covers two frames, so the last one is cut off the end by the number of expected
        // names. For "A C" that is the last 2 of 4 updates.
        var frame = string.Join(" ", updates.GetRange(updates.Count - order.Split(' ').Length, order.Split(' ').Length))
            .Replace(".Update", "", StringComparison.Ordinal);
        Assert.Equal(order, frame);
    }

    [Fact]
    public void Behaviour_EnabledLongAfterTheLastStart_StartsOnTheNextFrame()
    {
        using var t = new TestEngine();
        var go = new GameObject("A");
        var late = go.AddComponent<Traced>();
        late.enabled = false;
        var maker = new GameObject("Maker").AddComponent<MakesOneInUpdate>();
        // These frames pass with nothing waiting for Start, since the only candidate is disabled.
        for (var i = 0; i < 5; i++)
            t.Host.Step();
        t.TakeInfo();

        late.enabled = true;
        Assert.Equal(new[] { "A.OnEnable" }, t.TakeInfo());
        t.Host.Step();
        Assert.Equal(new[] { "A.Start", "A.Update", "A.LateUpdate" }, t.TakeInfo());

        // One made inside an Update starts on the frame after, not in the frame that made it.
        maker.Make = true;
        t.Host.Step();
        // Made gets Awake and OnEnable within A's frame but no LateUpdate there, as it has not
        // started yet.
        Assert.Equal(new[] { "A.Update", "Made.Awake", "Made.OnEnable", "A.LateUpdate" }, t.TakeInfo());
        t.Host.Step();
        Assert.Equal(new[] { "Made.Start", "A.Update", "Made.Update", "A.LateUpdate", "Made.LateUpdate" }, t.TakeInfo());
    }

    /// <summary>
    /// Creates one traced object in the first Update after Make is set. It does not log anything
    /// itself, so the lists above hold lines of A and Made alone.
    /// </summary>
    private sealed class MakesOneInUpdate : Behaviour
    {
        public bool Make;

        protected override void Update()
        {
            if (!Make)
                return;
            Make = false;
            new GameObject("Made").AddComponent<Traced>();
        }
    }
}
