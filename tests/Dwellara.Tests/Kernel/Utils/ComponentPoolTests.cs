/*
 * Checks how a component pool fills itself, hands out elements, takes them back and drops them,
 * and which container injects its copies. Fixture sets the pool's fields first, and each test then
 * calls Initialize before using the pool. A ContainerMarker bound in each container gives its name
 * to the probe's InjectedBy, which shows where a copy was injected.
 */
using System.Linq;
using System.Numerics;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;
using Dwellara.Kernel.Utils;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Kernel.Utils;

public sealed class ComponentPoolTests
{
    /// <summary>
    /// Away from the origin, so an element that was parked can be told from one left at the default
    /// position.
    /// </summary>
    private static readonly Vector3 Parked = new(0f, -20f, 0f);

    private sealed class Fixture : System.IDisposable
    {
        public Fixture(int initialElements = 0)
        {
            // The engine comes first because the objects below are made in it and the pool is
            // injected from its container.
            Engine = new EngineFixture(new BindingInstaller(b => b.Instance(new ContainerMarker("project"))));
            Template = GameObject.CreateDetached("Coin").AddComponent<InjectionProbe>();
            Parent = Engine.Object("Parked");
            Pool = Engine.Add<Pool<InjectionProbe>>(Engine.Object("CoinPool"));
            Pool.template = Template;
            Pool.pooledParent = Parent.transform;
            Pool.pooledPosition = Parked;
            Pool.initialElements = initialElements;
        }

        public EngineFixture Engine { get; }
        public InjectionProbe Template { get; }
        public GameObject Parent { get; }
        public Pool<InjectionProbe> Pool { get; }

        public void Dispose() => Engine.Dispose();
    }

    [Fact]
    public void Initialize_ParksListedElementsWithoutDeactivating_AndCopiesThroughTheMainContainer()
    {
        using var f = new Fixture(initialElements: 2);
        var placed = f.Engine.Add<InjectionProbe>(f.Engine.Object("Placed"));
        // Marked as used on purpose, since Initialize has to reset the flag. The listed element
        // counts towards the two initial ones, so only one copy is made.
        f.Pool.pooledElements.Add(new Pool<InjectionProbe>.PoolElement(placed) { isUsed = true });

        f.Pool.Initialize();

        Assert.Equal(2, f.Pool.pooledElements.Count);
        Assert.False(f.Pool.pooledElements[0].isUsed);
        Assert.True(placed.gameObject.activeSelf);
        Assert.Same(f.Parent.transform, placed.transform.parent);
        Assert.Equal(Parked, placed.transform.position);
        var copy = f.Pool.pooledElements[1].sceneObject!;
        Assert.False(copy.gameObject.activeSelf);
        Assert.Equal("project", copy.InjectedBy);
        // Injection has to come first, so that a copy's Awake can already use what was injected.
        Assert.True(copy.InjectedBeforeAwake);
    }

    [Fact]
    public void Initialize_PrefersTheSceneContextsContainer_AndRunsAgainEachTime()
    {
        using var f = new Fixture(initialElements: 1);
        var scene = new ProjectContext(new IInstaller[] { new BindingInstaller(b => b.Instance(new ContainerMarker("scene"))) }, f.Engine.Log);
        scene.Build();
        f.Pool.sceneContext = scene;

        f.Pool.Initialize();
        // Raising the number from 1 to 2 makes the second call add one copy. The pool ends with
        // two elements, not three, so those already there are counted.
        f.Pool.initialElements = 2;
        f.Pool.Initialize();

        Assert.Equal(new[] { "scene", "scene" }, f.Pool.pooledElements.Select(e => e.sceneObject!.InjectedBy));
        scene.Dispose();
    }

    [Fact]
    public void Free_AlwaysParks_AndUnregisterDestroysTheWholeObject()
    {
        using var f = new Fixture(initialElements: 1);
        f.Pool.Initialize();
        var coin = f.Pool.Provide();
        // Moves the coin away from its parking place, so the checks below pass only if Free
        // restores both parent and position.
        coin.transform.SetParent(null);
        coin.transform.position = Vector3.One;

        Assert.True(f.Pool.Free(coin));
        Assert.False(coin.gameObject.activeSelf);
        Assert.Same(f.Parent.transform, coin.transform.parent);
        Assert.Equal(Parked, coin.transform.position);

        // Kept in a variable so that the test can see the whole object destroyed, not just its
        // component.
        var carrier = coin.gameObject;
        Assert.True(f.Pool.Unregister(coin));
        Assert.False(carrier.IsAlive());
        Assert.Empty(f.Pool.pooledElements);
        Assert.False(f.Pool.Unregister(coin));
    }

    [Fact]
    public void Provide_GrowsByOne_WhenAllAreUsed_AndReplacesAFreeCopyDestroyedElsewhere()
    {
        using var f = new Fixture(initialElements: 1);
        f.Pool.Initialize();
        var first = f.Pool.Provide();
        // The only element is in use, so this call has to add a second one instead of failing or
        // sharing the first.
        var second = f.Pool.Provide();
        Assert.Equal(2, f.Pool.pooledElements.Count);
        Assert.True(second.gameObject.activeSelf);

        f.Pool.Free(first);
        // Leaves slot 0 free but holding a destroyed object. Provide must put a new copy into that
        // slot, so the count stays at 2.
        EngineObject.Destroy(first.gameObject);
        var replacement = f.Pool.Provide();

        Assert.True(replacement.IsAlive());
        Assert.True(replacement.gameObject.activeSelf);
        Assert.Same(replacement, f.Pool.pooledElements[0].sceneObject);
        Assert.Equal(2, f.Pool.pooledElements.Count);
    }
}
