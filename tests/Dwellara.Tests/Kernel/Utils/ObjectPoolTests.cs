/*
 * Exercises ObjectPool through its life: filling, providing, freeing, unregistering and disposing.
 * Each test builds a Fixture, which sets up an engine, a template and a configured pool but leaves
 * the call to Initialize to the test, so elements or settings can be changed first. The tests then
 * compare the pool's list entries, with their IsUsed flags, against the state of the scene
 * objects, since the two have to stay in step. Disposing the fixture disposes the engine.
 */
using System.Linq;
using System.Numerics;
using Dwellara.Engine.Objects;
using Dwellara.Kernel.Utils;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Kernel.Utils;

public sealed class ObjectPoolTests
{
    /// <summary>
    /// Differs from the parent's own position of (1, 2, 3), so an object that was merely moved to
    /// its parent does not pass as parked.
    /// </summary>
    private static readonly Vector3 Parked = new(100f, -50f, 7f);

    private sealed class Fixture : System.IDisposable
    {
        public Fixture(int initialElements = 0, bool reparentOnFree = true)
        {
            Engine = new EngineFixture(new BindingInstaller(b => b.Instance(new ContainerMarker("project"))));
            // The template is kept detached from the scene and carries an InjectionProbe, so each
            // copy brings a probe that records its own injection and waking.
            Template = GameObject.CreateDetached("Widget");
            Template.AddComponent<InjectionProbe>();
            Parent = Engine.Object("PoolParent");
            Parent.transform.position = new Vector3(1f, 2f, 3f);
            Pool = Engine.Add<ObjectPool>(Engine.Object("Pool"));
            Pool.template = Template;
            Pool.pooledParent = Parent.transform;
            Pool.pooledPosition = Parked;
            Pool.initialElements = initialElements;
            Pool.reparentOnFree = reparentOnFree;
        }

        public EngineFixture Engine { get; }
        public GameObject Template { get; }
        public GameObject Parent { get; }
        public ObjectPool Pool { get; }

        /// <summary>
        /// Builds a new array on each read. A test that needs the objects after the pool has
        /// dropped them must store the array beforehand.
        /// </summary>
        public GameObject[] Objects => Pool.pooledElements.Select(e => e.SceneObject!).ToArray();

        /// <summary>
        /// Parked means three things together: inactive, under the pool's parent, and at the pooled
        /// position.
        /// </summary>
        public void AssertParked(GameObject go)
        {
            Assert.False(go.activeSelf);
            Assert.Same(Parent.transform, go.transform.parent);
            Assert.Equal(Parked, go.transform.position);
        }

        public void Dispose() => Engine.Dispose();
    }

    /// <summary>
    /// Two of the three elements exist already, so one copy is made, and the placed ones keep slots
    /// 0 and 1. The one marked as used is reset to free. The second Initialize must leave the count
    /// at 3.
    /// </summary>
    [Fact]
    public void Initialize_WithTwoAuthorPlacedElements_FillsToInitialElementsAllParked()
    {
        using var f = new Fixture(initialElements: 3);
        var placedA = f.Engine.Object("PlacedA");
        var placedB = f.Engine.Object("PlacedB");
        placedB.transform.position = new Vector3(9f, 9f, 9f);
        f.Pool.pooledElements.Add(new ObjectPool.PoolElement(placedA) { IsUsed = true });
        f.Pool.pooledElements.Add(new ObjectPool.PoolElement(placedB));

        f.Pool.Initialize();
        f.Pool.Initialize();

        Assert.Equal(3, f.Pool.pooledElements.Count);
        Assert.Same(placedA, f.Objects[0]);
        Assert.Same(placedB, f.Objects[1]);
        Assert.Equal("Widget(Clone)", f.Objects[2].name);
        Assert.All(f.Pool.pooledElements, e => Assert.False(e.IsUsed));
        Assert.All(f.Objects, f.AssertParked);
    }

    [Fact]
    public void Copies_AreInjectedOnceBeforeTheyWake()
    {
        using var f = new Fixture(initialElements: 1);
        f.Pool.Initialize();
        // The pool holds one copy made by Initialize, so this probe shows that providing an object
        // does not inject it a second time.
        var probe = f.Pool.Provide().GetComponent<InjectionProbe>()!;

        Assert.Equal(1, probe.InjectCount);
        Assert.True(probe.InjectedBeforeAwake);
        Assert.True(probe.Awoken);
    }

    /// <summary>
    /// With both objects in use the pool grows from 2 to 3 and appends the new one at the end.
    /// Afterwards the objects are freed in reverse, yet the first comes back first: reuse follows
    /// list order, not the order of freeing.
    /// </summary>
    [Fact]
    public void Provide_WithEveryObjectInUse_AddsExactlyOne_AndAFreedObjectIsReusedFirst()
    {
        using var f = new Fixture(initialElements: 2);
        f.Pool.Initialize();
        var first = f.Pool.Provide();
        var second = f.Pool.Provide();

        var third = f.Pool.Provide();

        Assert.Equal(3, f.Pool.pooledElements.Count);
        Assert.Same(f.Objects[2], third);
        Assert.True(third.activeSelf);
        Assert.True(f.Pool.pooledElements.All(e => e.IsUsed));

        Assert.True(f.Pool.Free(second));
        Assert.True(f.Pool.Free(first));
        Assert.Same(first, f.Pool.Provide());
        Assert.Same(second, f.Pool.Provide());
        Assert.Equal(3, f.Pool.pooledElements.Count);
    }

    /// <summary>
    /// Freeing deactivates the object and clears its flag in both cases. The setting decides
    /// whether it also goes back to the pool's parent and position or stays where its user left it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Free_ParksTheObjectOnlyWhenReparentOnFree(bool reparentOnFree)
    {
        using var f = new Fixture(initialElements: 1, reparentOnFree: reparentOnFree);
        f.Pool.Initialize();
        var elsewhere = f.Engine.Object("Screen");
        var obj = f.Pool.Provide();
        obj.transform.SetParent(elsewhere.transform);
        obj.transform.position = new Vector3(4f, 5f, 6f);

        Assert.True(f.Pool.Free(obj));

        Assert.False(obj.activeSelf);
        Assert.False(f.Pool.pooledElements[0].IsUsed);
        if (reparentOnFree)
        {
            f.AssertParked(obj);
        }
        else
        {
            Assert.Same(elsewhere.transform, obj.transform.parent);
            Assert.Equal(new Vector3(4f, 5f, 6f), obj.transform.position);
        }
    }

    /// <summary>
    /// Unregister destroys what it removes, so a stranger must be turned away before that point.
    /// The used element is checked too, to show that a failed call frees nothing by mistake.
    /// </summary>
    [Fact]
    public void FreeAndUnregister_OfAnObjectNotInThePool_ReturnFalseAndChangeNothing()
    {
        using var f = new Fixture(initialElements: 1);
        f.Pool.Initialize();
        var used = f.Pool.Provide();
        var stranger = f.Engine.Object("Stranger");

        Assert.False(f.Pool.Free(stranger));
        Assert.False(f.Pool.Free(null));
        Assert.False(f.Pool.Unregister(stranger));

        Assert.True(stranger.activeSelf);
        Assert.True(stranger.IsAlive());
        Assert.True(used.activeSelf);
        Assert.True(f.Pool.pooledElements[0].IsUsed);
    }

    [Fact]
    public void FreeAll_DeactivatesEveryObject_TheFreeOnesToo()
    {
        using var f = new Fixture(initialElements: 3);
        f.Pool.Initialize();
        f.Pool.Provide();
        f.Pool.Provide();
        // Switches on an object the pool still lists as free. FreeAll has to visit each entry and
        // not just the used ones, or this object would stay visible.
        f.Objects[2].SetActive(true);

        f.Pool.FreeAll();

        Assert.All(f.Objects, f.AssertParked);
        Assert.All(f.Pool.pooledElements, e => Assert.False(e.IsUsed));
    }

    /// <summary>
    /// The entry is removed together with its object and no replacement is made, so the pool stays
    /// at 2 although it was set up for 3.
    /// </summary>
    [Fact]
    public void Unregister_DestroysTheObjectAndShrinksTheList()
    {
        using var f = new Fixture(initialElements: 3);
        f.Pool.Initialize();
        var middle = f.Objects[1];

        Assert.True(f.Pool.Unregister(middle));

        Assert.False(middle.IsAlive());
        Assert.Equal(2, f.Pool.pooledElements.Count);
        Assert.DoesNotContain(middle, f.Objects);
    }

    /// <summary>
    /// Initialize fills the pool once, and disposing does not reset that, so the second call leaves
    /// the list empty despite initialElements being 2. The template outlives Dispose, which is why
    /// Provide can still add a copy.
    /// </summary>
    [Fact]
    public void Dispose_DestroysEverything_ThenInitializeAddsNothing_AndProvideGrowsThePool()
    {
        using var f = new Fixture(initialElements: 2);
        f.Pool.Initialize();
        // Keeps the references from before Dispose, as the pool's list no longer holds them
        // afterwards.
        var before = f.Objects;

        f.Pool.Dispose();
        f.Pool.Initialize();

        Assert.All(before, go => Assert.False(go.IsAlive()));
        Assert.Empty(f.Pool.pooledElements);
        var provided = f.Pool.Provide();
        Assert.True(provided.activeSelf);
        Assert.Single(f.Pool.pooledElements);
    }

    [Fact]
    public void Provide_AfterAFreeObjectWasDestroyedElsewhere_ReturnsALiveActiveCopyInItsPlace()
    {
        using var f = new Fixture(initialElements: 2);
        f.Pool.Initialize();
        var dead = f.Objects[0];
        // Destroys the object without telling the pool, so slot 0 still points at it and is still
        // marked free.
        EngineObject.Destroy(dead);

        var provided = f.Pool.Provide();

        Assert.True(provided.IsAlive());
        Assert.True(provided.activeSelf);
        Assert.NotSame(dead, provided);
        // The new copy takes over the dead object's slot, so the count stays at 2 and no dead
        // entry is left to be handed out later.
        Assert.Same(provided, f.Objects[0]);
        Assert.Equal(2, f.Pool.pooledElements.Count);
        Assert.Same(f.Parent.transform, provided.transform.parent);
        Assert.Equal(1, provided.GetComponent<InjectionProbe>()!.InjectCount);
    }

    [Fact]
    public void Provide_WithoutATemplate_NamesThePool()
    {
        using var f = new Fixture();
        f.Pool.template = null;
        // With initialElements at 0 no copy is needed, so the missing template goes unnoticed here
        // and first matters in Provide. The error then carries the pool object's name, which tells
        // a maintainer which pool to set up.
        f.Pool.Initialize();

        var error = Assert.Throws<System.InvalidOperationException>(() => f.Pool.Provide());
        Assert.Contains("'Pool'", error.Message);
    }
}
