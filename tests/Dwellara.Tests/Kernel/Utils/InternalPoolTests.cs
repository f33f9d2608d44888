/*
 * Checks InternalPool, which reuses copies of a template component under one container transform.
 * Construction takes over components already placed there, clones the template up to the initial
 * size and leaves the entries inactive. Spawn hands out the first free entry or adds a copy, and
 * Despawn switches an entry off and returns it to the container. Each test makes its own Fixture,
 * which holds the engine, the template and the container, and disposes it at the end.
 */
using System.Numerics;
using Dwellara.Engine.Objects;
using Dwellara.Kernel.Utils;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Kernel.Utils;

public sealed class InternalPoolTests
{
    private sealed class Fixture : System.IDisposable
    {
        public Fixture()
        {
            Engine = new EngineFixture(new BindingInstaller(b => b.Instance(new ContainerMarker("project"))));
            // The template stays detached from the container, so the pool does not find it there
            // and take it over as an entry.
            var templateObject = GameObject.CreateDetached("Tab");
            Template = templateObject.AddComponent<InjectionProbe>();
            Container = Engine.Object("Tabs");
            // The offset makes world and local positions differ, which the check on the position
            // after Despawn needs.
            Container.transform.position = new Vector3(10f, 0f, 0f);
        }

        public EngineFixture Engine { get; }
        public InjectionProbe Template { get; }
        public GameObject Container { get; }

        public InternalPool<InjectionProbe> Make(int initialSize) => new(Template, Container.transform, initialSize, Engine.Container);

        public void Dispose() => Engine.Dispose();
    }

    /// <summary>
    /// The two placed components count towards the size, so only three copies are made. They are
    /// handed out first, the inactive one included, and the third Spawn gives the first copy. Size
    /// counts spawned and free entries alike, so it is still 5 at the end. Injection must come
    /// before Awake, so that Awake can use the injected members.
    /// </summary>
    [Fact]
    public void Construction_OverTwoPlacedComponents_RegistersThemFirstAndFillsToTheInitialSize()
    {
        using var f = new Fixture();
        var placedA = f.Engine.Add<InjectionProbe>(f.Engine.Child(f.Container, "PlacedA"));
        var placedB = f.Engine.Child(f.Container, "PlacedB", active: false).AddComponent<InjectionProbe>();

        var pool = f.Make(initialSize: 5);

        Assert.Equal(5, pool.Size);
        Assert.Same(placedA, pool.Spawn());
        Assert.Same(placedB, pool.Spawn());
        var copy = pool.Spawn();
        Assert.Equal("Tab(Clone)", copy.name);
        Assert.Same(f.Container.transform, copy.transform.parent);
        Assert.Equal(1, copy.InjectCount);
        Assert.True(copy.InjectedBeforeAwake);
        Assert.Equal(5, pool.Size);
    }

    [Fact]
    public void Construction_LeavesEveryEntryInactive()
    {
        using var f = new Fixture();
        var placed = f.Engine.Add<InjectionProbe>(f.Engine.Child(f.Container, "Placed"));

        // The pool itself is not needed: its effect is read from the container, where one placed
        // component and two copies make three, none of them active.
        f.Make(initialSize: 3);

        Assert.False(placed.gameObject.activeSelf);
        Assert.Equal(3, f.Container.GetComponentsInChildren<InjectionProbe>(includeInactive: true).Length);
        Assert.Empty(f.Container.GetComponentsInChildren<InjectionProbe>(includeInactive: false));
    }

    [Fact]
    public void Despawn_ThenSpawn_ReturnsTheFirstComponentAgain_UnderTheContainer()
    {
        using var f = new Fixture();
        var pool = f.Make(initialSize: 1);
        var first = pool.Spawn();
        // The only entry is in use, so this call grows the pool to 2.
        var second = pool.Spawn();
        var list = f.Engine.Object("List");
        first.transform.SetParent(list.transform);
        first.transform.position = new Vector3(3f, 4f, 5f);

        pool.Despawn(first);

        Assert.False(first.gameObject.activeSelf);
        Assert.Same(f.Container.transform, first.transform.parent);
        // Despawn keeps the world position when it changes the parent. Keeping the local one would
        // move the component by the container's offset of 10.
        Assert.Equal(new Vector3(3f, 4f, 5f), first.transform.position);
        Assert.Same(first, pool.Spawn());
        Assert.True(first.gameObject.activeSelf);
        Assert.True(second.gameObject.activeSelf);
        Assert.Equal(2, pool.Size);
    }

    [Fact]
    public void Despawn_OfAComponentFromAnotherPool_ChangesNothing()
    {
        using var f = new Fixture();
        var pool = f.Make(initialSize: 1);
        var otherContainer = f.Engine.Object("Other");
        var other = new InternalPool<InjectionProbe>(f.Template, otherContainer.transform, 1, f.Engine.Container);
        var foreign = other.Spawn();

        // The pool must recognise its own entries: a foreign component is not switched off, moved
        // or added.
        pool.Despawn(foreign);

        Assert.True(foreign.gameObject.activeSelf);
        Assert.Same(otherContainer.transform, foreign.transform.parent);
        Assert.Equal(1, pool.Size);
    }

    [Fact]
    public void Spawn_WhileADestroyedFreeEntryComesFirst_MakesANewCopyEachTime()
    {
        using var f = new Fixture();
        var pool = f.Make(initialSize: 2);
        var first = pool.Spawn();
        pool.Despawn(first);
        // Destroyed after its return, so the pool still holds it as a free entry, ahead of the
        // live one.
        EngineObject.Destroy(first.gameObject);

        var a = pool.Spawn();
        var b = pool.Spawn();
        var c = pool.Spawn();

        Assert.True(a.IsAlive() && b.IsAlive() && c.IsAlive());
        Assert.NotSame(a, b);
        Assert.NotSame(b, c);
        // The dead entry stays first among the free ones, so even the live free copy is passed over.
        Assert.Equal(5, pool.Size);
        // Returning the destroyed component must neither throw nor change the size, which is the
        // two first entries plus three new copies.
        pool.Despawn(first);
        Assert.Equal(5, pool.Size);
    }

    /// <summary>
    /// Dispose removes the component from spawned and free entries alike but leaves their game
    /// objects, so both children are still under the container afterwards.
    /// </summary>
    [Fact]
    public void Dispose_RemovesOnlyThePooledComponents_AndEmptiesThePool()
    {
        using var f = new Fixture();
        var pool = f.Make(initialSize: 2);
        var spawned = pool.Spawn();
        var carrier = spawned.gameObject;

        pool.Dispose();

        Assert.Equal(0, pool.Size);
        Assert.True(carrier.IsAlive());
        Assert.Null(carrier.GetComponent<InjectionProbe>());
        Assert.Equal(2, f.Container.transform.childCount);
    }
}
