/*
 * Checks what EngineObject.Instantiate produces from a template: a memberwise copy of the whole
 * object tree, with references inside the tree redirected to the copies and events that are
 * separate for each copy. Each test creates a TestEngine first, because the objects made
 * afterwards are not handed an engine. Traced components write their lifecycle messages to the
 * engine log, and TakeInfo returns the lines gathered so far and empties them. An early TakeInfo
 * therefore discards the template's own messages, so that a later one shows what the copy
 * received.
 */
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tests.Support;
using Xunit;

namespace Dwellara.Engine.Tests.Objects;

public class InstantiateTests
{
    /// <summary>
    /// Holds one field for each way a copied member can behave: references into the tree, to an
    /// outside object and to itself, the same inside a list and an array, plain values, and events
    /// with and without an argument.
    /// </summary>
    private sealed class Gun : Traced
    {
        public Transform? muzzle;
        public GameObject? outside;
        public Gun? self;
        public List<Transform> points = new();
        public Transform?[] slots = new Transform?[1];
        public int ammo;
        public List<int> history = new();
        public Dwellara.Engine.UI.UIEvent fired = new();
        public Dwellara.Engine.UI.UIEvent<int> counted = new();
    }

    [Fact]
    public void Instantiate_GivesEachCopyItsOwnEvents_StartingWithTheTemplatesListeners()
    {
        using var t = new TestEngine();
        var template = new GameObject("Gun");
        var gun = template.AddComponent<Gun>();
        var heard = new List<string>();
        // Added before the copies are made, so both copies begin with this listener; that is why
        // each copy clears its event below before adding its own.
        gun.fired.AddListener(() => heard.Add("template"));
        var first = EngineObject.Instantiate(gun);
        var second = EngineObject.Instantiate(gun);

        Assert.NotSame(gun.fired, first.fired);
        Assert.NotSame(first.fired, second.fired);
        Assert.NotSame(first.counted, second.counted);
        first.fired.RemoveAllListeners();
        first.fired.AddListener(() => heard.Add("first"));
        second.fired.RemoveAllListeners();
        second.fired.AddListener(() => heard.Add("second"));
        second.counted.AddListener(n => heard.Add("second " + n));

        // Trace: the first copy logs "first", the template still logs "template" although both
        // copies cleared their events, and 3 reaches the second copy's listener. The 4 adds
        // nothing, because the first copy's counted event has no listener.
        first.fired.Invoke();
        gun.fired.Invoke();
        second.counted.Invoke(3);
        first.counted.Invoke(4);
        Assert.Equal(new[] { "first", "template", "second 3" }, heard);
    }

    private sealed class Clicker : Traced
    {
        public Dwellara.Engine.UI.UIEvent onClick = new();
        public Dwellara.Engine.UI.UIEvent<int> onValue = new();
    }

    [Fact]
    public void EachCopy_GetsItsOwnEvents_WithTheTemplatesListeners_AndListenersAddedLaterStayWithTheirCopy()
    {
        using var t = new TestEngine();
        var template = new GameObject("Button").AddComponent<Clicker>();
        var calls = new List<string>();
        template.onClick.AddListener(() => calls.Add("template"));

        var first = EngineObject.Instantiate(template);
        var second = EngineObject.Instantiate(template);
        // The second copy's onClick is left as it was copied, so it shows the inherited listener
        // while the first shows a replaced one.
        first.onClick.RemoveAllListeners();
        first.onClick.AddListener(() => calls.Add("first"));
        second.onValue.AddListener(v => calls.Add("second " + v));

        first.onClick.Invoke();
        second.onClick.Invoke();
        template.onClick.Invoke();
        first.onValue.Invoke(1);
        second.onValue.Invoke(2);

        // "template" appears twice: once from the second copy through its inherited listener, once
        // from the template itself. The value 1 is missing because the onValue listener was added
        // to the second copy after copying.
        Assert.Equal(new[] { "first", "template", "template", "second 2" }, calls);
    }

    [Fact]
    public void Instantiate_CopiesMemberwise_AndPointsInternalReferencesAtTheCopies()
    {
        using var t = new TestEngine();
        var target = new GameObject("Target");
        var template = new GameObject("Gun");
        // With the template inactive, its fields can be filled before Awake runs; Awake and
        // OnEnable then come at SetActive(true) and are thrown away by TakeInfo.
        template.SetActive(false);
        var muzzle = new GameObject("Muzzle");
        muzzle.transform.SetParent(template.transform);
        muzzle.AddComponent<Traced>();
        var gun = template.AddComponent<Gun>();
        gun.muzzle = muzzle.transform;
        gun.outside = target;
        gun.self = gun;
        gun.points.Add(muzzle.transform);
        gun.slots[0] = muzzle.transform;
        gun.ammo = 7;
        gun.history.Add(1);
        template.SetActive(true);
        t.TakeInfo();

        // Instantiating a component copies its whole GameObject with the children and returns the
        // matching component on the copy.
        var copy = EngineObject.Instantiate(gun);

        Assert.Equal("Gun(Clone)", copy.name);
        Assert.NotSame(gun, copy);
        // The muzzle lies inside the copied tree, so the reference must lead to the copy's child;
        // the outside target below is not part of the tree and stays shared.
        Assert.Same(copy.transform.Find("Muzzle"), copy.muzzle);
        Assert.Same(copy, copy.self);
        Assert.Same(target, copy.outside);
        Assert.Equal(7, copy.ammo);
        // Redirection also reaches into collections: the list element and the array slot must be
        // the same copied muzzle as the field.
        Assert.Same(copy.muzzle, Assert.Single(copy.points));
        Assert.Same(copy.muzzle, copy.slots[0]);
        // The template's list must still hold its own muzzle; a list shared between the two would
        // now hold the copy's.
        Assert.Same(muzzle.transform, gun.points[0]);
        // Adding to the copy's list must leave the template's with its single entry, which proves
        // the list itself was duplicated.
        copy.history.Add(2);
        Assert.Single(gun.history);
        // The "(Clone)" suffix goes on the root of the copy alone; children keep their names, so
        // Find("Muzzle") works on the copy.
        Assert.Equal("Muzzle", copy.muzzle!.name);
        // The root gets both Awake and OnEnable before its child gets Awake.
        Assert.Equal(new[] { "Gun(Clone).Awake", "Gun(Clone).OnEnable", "Muzzle.Awake", "Muzzle.OnEnable" }, t.TakeInfo());
        Assert.NotEqual(gun.GetInstanceID(), copy.GetInstanceID());
    }

    private sealed class PickerButton : Behaviour
    {
        public Dwellara.Engine.UI.UIEvent clicked = new();
        public Dwellara.Engine.UI.UIEvent<int> picked = new();
    }

    [Fact]
    public void Instantiate_GivesEachCopyItsOwnEvents_StartingWithTheListenersTheTemplateHad()
    {
        using var t = new TestEngine();
        var template = new GameObject("Button").AddComponent<PickerButton>();
        var calls = new List<string>();
        template.clicked.AddListener(() => calls.Add("template listener"));
        template.picked.AddListener(i => calls.Add("picked " + i));

        var first = EngineObject.Instantiate(template);
        var second = EngineObject.Instantiate(template);
        first.clicked.RemoveAllListeners();
        first.clicked.AddListener(() => calls.Add("first"));
        // Added without clearing first, so the second copy holds the inherited listener followed
        // by its own, and they run in that order.
        second.clicked.AddListener(() => calls.Add("second"));
        second.picked.RemoveAllListeners();

        first.clicked.Invoke();
        second.clicked.Invoke();
        template.clicked.Invoke();
        first.picked.Invoke(1);
        second.picked.Invoke(2);

        // The second copy gives two entries from one Invoke, the template one. The first copy's
        // inherited picked listener gives "picked 1", while the second's was cleared, so 2 leaves
        // no trace.
        Assert.Equal(new[] { "first", "template listener", "second", "template listener", "picked 1" }, calls);
    }

    [Fact]
    public void Instantiate_OfInactiveTemplate_GivesInactiveCopyWithoutCallbacks()
    {
        using var t = new TestEngine();
        var template = new GameObject("T");
        // Deactivated before the component is added, so the template itself logs nothing and the
        // empty log below speaks for both objects.
        template.SetActive(false);
        template.AddComponent<Traced>();

        var copy = EngineObject.Instantiate(template);

        Assert.False(copy.activeSelf);
        Assert.Empty(t.TakeInfo());
        // The copy receives its Awake now, on its first activation, not when it was made.
        copy.SetActive(true);
        Assert.Equal(new[] { "T(Clone).Awake", "T(Clone).OnEnable" }, t.TakeInfo());
    }

    [Fact]
    public void Instantiate_PlacesTheCopy_ByParentOrPose()
    {
        using var t = new TestEngine();
        var parent = new GameObject("P").transform;
        parent.position = new Vector3(5, 0, 0);
        var template = new GameObject("T").transform;
        template.position = new Vector3(1, 2, 3);

        var world = EngineObject.Instantiate(template);
        // Without worldPositionStays the template's local values are kept under the new parent: x
        // becomes 5 + 1 = 6.
        var local = EngineObject.Instantiate(template, parent);
        var stays = EngineObject.Instantiate(template, parent, worldPositionStays: true);
        // The given pose is in world space even with a parent, so the copy lands at x = 0 and not
        // at the parent's 5.
        var posed = EngineObject.Instantiate(template, new Vector3(0, 9, 0), Quat.Euler(0, 90, 0), parent);

        Assert.Equal(new Vector3(1, 2, 3), world.position);
        Assert.Null(world.parent);
        Assert.Equal(new Vector3(6, 2, 3), local.position);
        Assert.Same(parent, local.parent);
        Assert.Equal(new Vector3(1, 2, 3), stays.position);
        Assert.Equal(new Vector3(0, 9, 0), posed.position);
        Assert.Equal(new Vector3(0, 90, 0), posed.eulerAngles);
    }

    [Fact]
    public void DetachedTemplate_IsNeverAwakeOrFound_ButItsCopiesAre()
    {
        using var t = new TestEngine();
        var template = GameObject.CreateDetached("Chair");
        template.AddComponent<Traced>();
        // Runs a frame, so the empty log shows that neither creation nor an update reaches a
        // detached object.
        t.Host.Step();
        Assert.Empty(t.TakeInfo());
        Assert.Null(GameObject.Find("Chair"));
        Assert.False(template.activeInHierarchy);

        // The copy of a detached template joins the scene as an active object, so it can be found
        // by name and gets its messages at once.
        var copy = EngineObject.Instantiate(template);

        Assert.True(copy.activeInHierarchy);
        Assert.Same(copy, GameObject.Find("Chair(Clone)"));
        Assert.Equal(new[] { "Chair(Clone).Awake", "Chair(Clone).OnEnable" }, t.TakeInfo());
    }

    [Fact]
    public void Instantiate_WithBeforeAwake_PreparesTheCopyBeforeItsFirstMessage()
    {
        using var t = new TestEngine();
        var template = new GameObject("T");
        template.AddComponent<Traced>();
        var child = new GameObject("C");
        child.transform.SetParent(template.transform);
        child.AddComponent<Traced>();
        t.TakeInfo();

        var copy = EngineObject.Instantiate(template, null, false, root =>
        {
            // The callback sees the complete copy, child included. Asking for inactive objects too
            // keeps the search independent of whether the copy already counts as active at this
            // point. Writing to the same log as Traced makes the order comparable.
            foreach (var c in root.GetComponentsInChildren<Traced>(includeInactive: true))
                t.Log.Info($"prepare {c.name}", (object?)null);
        });

        Assert.Equal(new[] { "prepare T(Clone)", "prepare C", "T(Clone).Awake", "T(Clone).OnEnable", "C.Awake", "C.OnEnable" }, t.TakeInfo());
        Assert.True(copy.activeSelf);
    }
}
