/*
 * Checks how objects and components are found in a tree of named objects, and how that tree
 * behaves under reordering, inactive branches and scene loads. BuildFixture creates an engine and
 * a fixed tree and returns the engine, which the calling test disposes. Lookups then go through
 * static calls or an object's own methods, and PathOf turns each result into a slash-separated
 * path that can be compared as text. The last two tests leave the tree out and check the project's
 * layer and tag tables.
 */
using System.Linq;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tests.Support;
using Xunit;

namespace Dwellara.Engine.Tests.Objects;

public class HierarchyTests
{
    private interface IMarker
    {
    }

    /// <summary>
    /// Implementing an interface lets the same component be queried by class, base class and
    /// interface.
    /// </summary>
    private sealed class Marker : Behaviour, IMarker
    {
    }

    /// <summary>
    /// World / Rooms / Kitchen / Table (renamed from Desk), World / Rooms / Cellar (inactive) / Barrel [Marker],
    /// World / Props / Lamp [Marker, disabled], World / Props / Dup, World / Rooms / Dup; Kept (kept alive) / Ui [Marker].
    /// </summary>
    private static TestEngine BuildFixture()
    {
        var t = new TestEngine();
        var world = new GameObject("World");
        var rooms = Child(world, "Rooms");
        var kitchen = Child(rooms, "Kitchen");
        // The rename happens after the object is attached, so a lookup that held on to the first
        // name would still find "Desk".
        Child(kitchen, "Desk").name = "Table";
        var cellar = Child(rooms, "Cellar");
        Child(cellar, "Barrel").AddComponent<Marker>();
        // Only Cellar is switched off. Barrel's own state is untouched, so it is inactive through
        // its parent alone.
        cellar.SetActive(false);
        Child(rooms, "Dup").layer = 1;
        var props = Child(world, "Props");
        // Disabling the component leaves its object active, so queries that skip inactive objects
        // must still return this marker.
        Child(props, "Lamp").AddComponent<Marker>().enabled = false;
        Child(props, "Dup").layer = 2;
        var kept = new GameObject("Kept");
        Child(kept, "Ui").AddComponent<Marker>();
        EngineObject.KeepAlive(kept);
        return t;
    }

    /// <summary>
    /// A new child goes after its existing siblings, so the order of calls in BuildFixture is the
    /// hierarchy order the tests expect.
    /// </summary>
    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>
    /// Gives "-" for null, so a failed lookup can be written as an expected string. Otherwise it
    /// walks up to the root and puts each parent's name in front: Table, Kitchen/Table,
    /// Rooms/Kitchen/Table, World/Rooms/Kitchen/Table.
    /// </summary>
    private static string PathOf(GameObject? go)
    {
        if (go is null)
            return "-";
        var path = go.name;
        for (var p = go.transform.parent; p is not null; p = p.parent)
            path = p.name + "/" + path;
        return path;
    }

    /// <summary>
    /// A query without a leading slash may start at any depth, but its parts must be direct parent
    /// and child, so "World/Kitchen" fails for leaving out Rooms. A leading slash ties the first
    /// part to a root, which rules out "/Rooms". Cellar and Barrel are missed because their branch
    /// is inactive.
    /// </summary>
    [Theory]
    [InlineData("Kitchen", "World/Rooms/Kitchen")]
    [InlineData("Rooms/Kitchen", "World/Rooms/Kitchen")]
    [InlineData("World/Rooms/Kitchen", "World/Rooms/Kitchen")]
    [InlineData("/World/Rooms", "World/Rooms")]
    [InlineData("/Rooms", "-")]
    [InlineData("World/Kitchen", "-")]
    [InlineData("Cellar", "-")]
    [InlineData("Barrel", "-")]
    [InlineData("Desk", "-")]
    [InlineData("Table", "World/Rooms/Kitchen/Table")]
    [InlineData("Dup", "World/Rooms/Dup")]
    [InlineData("Props/Dup", "World/Props/Dup")]
    [InlineData("Kept/Ui", "Kept/Ui")]
    [InlineData("/Kept", "Kept")]
    [InlineData("Lamp", "World/Props/Lamp")]
    [InlineData("", "-")]
    [InlineData("Nowhere", "-")]
    public void Find_LooksUpActiveObjectsInHierarchyOrder(string query, string expected)
    {
        using var t = BuildFixture();

        Assert.Equal(expected, PathOf(GameObject.Find(query)));
    }

    [Fact]
    public void Find_FollowsSiblingOrder()
    {
        using var t = BuildFixture();
        var props = GameObject.Find("/World/Props")!;

        // Moving Props ahead of Rooms changes which of the two Dup objects is met first; moving it
        // back restores the earlier answer.
        props.transform.SetAsFirstSibling();

        Assert.Equal("World/Props/Dup", PathOf(GameObject.Find("Dup")));
        Assert.Equal(0, props.transform.GetSiblingIndex());
        props.transform.SetAsLastSibling();
        Assert.Equal(1, props.transform.GetSiblingIndex());
        Assert.Equal("World/Rooms/Dup", PathOf(GameObject.Find("Dup")));
    }

    [Fact]
    public void FindObjectsOfType_SeesKeepAliveFirst_AndSkipsInactiveUnlessAsked()
    {
        using var t = BuildFixture();

        // Kept was created last but comes first. Lamp is listed although its marker is disabled,
        // while Barrel needs includeInactive.
        Assert.Equal(new[] { "Kept/Ui", "World/Props/Lamp" },
            EngineObject.FindObjectsOfType<Marker>().Select(m => PathOf(m.gameObject)));
        Assert.Equal(new[] { "Kept/Ui", "World/Rooms/Cellar/Barrel", "World/Props/Lamp" },
            EngineObject.FindObjectsOfType<Marker>(includeInactive: true).Select(m => PathOf(m.gameObject)));
        Assert.Equal("Kept/Ui", PathOf(EngineObject.FindObjectOfType<Marker>()!.gameObject));
    }

    [Fact]
    public void ComponentQueries_GoSelfFirstThenDepthFirst()
    {
        using var t = BuildFixture();
        var world = GameObject.Find("World")!;
        var lamp = GameObject.Find("Lamp")!;

        Assert.Equal(new[] { "World/Props/Lamp" }, world.GetComponentsInChildren<Marker>().Select(m => PathOf(m.gameObject)));
        Assert.Equal(new[] { "World/Rooms/Cellar/Barrel", "World/Props/Lamp" },
            world.GetComponentsInChildren<Marker>(includeInactive: true).Select(m => PathOf(m.gameObject)));
        // The upward search begins at the object itself, so Lamp finds its own marker. Table has
        // none, and neither do Kitchen, Rooms or World above it.
        Assert.Same(lamp.GetComponent<Marker>(), lamp.GetComponentInParent<Marker>());
        Assert.Null(GameObject.Find("Table")!.GetComponentInParent<Marker>());
        Assert.Same(world.transform, world.GetComponent<Transform>());
        Assert.NotNull(lamp.GetComponent<Behaviour>());
        Assert.Same(lamp.GetComponent<Marker>(), lamp.GetComponent<IMarker>());
        // Counts Barrel and Lamp; the marker on Ui lies outside World. World itself carries none,
        // so the plain GetComponent below returns null without looking at children.
        Assert.Equal(2, world.GetComponentsInChildren<IMarker>(includeInactive: true).Length);
        Assert.Null(world.GetComponent<IMarker>());
    }

    [Fact]
    public void TransformFind_FollowsChildNames_IncludingInactive()
    {
        using var t = BuildFixture();
        var world = GameObject.Find("World")!.transform;

        // Unlike GameObject.Find, this passes through the inactive Cellar. It starts at direct
        // children only, so the grandchild Kitchen is not found by its bare name.
        Assert.Equal("World/Rooms/Cellar/Barrel", PathOf(world.Find("Rooms/Cellar/Barrel")!.gameObject));
        Assert.Null(world.Find("Kitchen"));
        Assert.Equal(2, world.childCount);
        Assert.Equal("Props", world.GetChild(1).name);
    }

    [Fact]
    public void KeepAlive_SurvivesASingleLoad()
    {
        using var t = BuildFixture();
        // The new scene adds no objects, so whatever is found after the load has survived it. The
        // checks follow at once, with no engine step between.
        t.Engine.Scenes.Register("Next", _ => { });

        t.Engine.Scenes.LoadScene("Next");

        Assert.Null(GameObject.Find("World"));
        Assert.NotNull(GameObject.Find("Kept/Ui"));
        Assert.Equal("KeepAlive", GameObject.Find("Kept")!.scene.name);
    }

    [Fact]
    public void Layers_ComeFromTheProjectTable()
    {
        Assert.Equal(5, LayerMask.NameToLayer("UI"));
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        // An unknown name adds no bit to the mask, even though its lookup gives -1.
        Assert.Equal((1 << LayerMask.NameToLayer("Room")) | (1 << LayerMask.NameToLayer("Characters")), LayerMask.GetMask("Room", "Characters", "Nope"));
        Assert.Equal("Gameplay", LayerMask.LayerToName(LayerMask.NameToLayer("Gameplay")));
        Assert.NotEqual(-1, LayerMask.NameToLayer("GameDecoration"));
    }

    [Fact]
    public void Tag_AcceptsTheProjectTagsOnly()
    {
        using var t = new TestEngine();
        var camera = new GameObject("Camera") { tag = "MainCamera" };

        Assert.Same(camera, GameObject.FindWithTag("MainCamera"));
        Assert.Throws<System.ArgumentException>(() => camera.tag = "Player");
        // Layers are used as bit positions in an int mask, so 31 is the highest that fits and 32
        // is the first value past it.
        Assert.Throws<System.ArgumentOutOfRangeException>(() => camera.layer = 32);
    }
}
