/*
 * Checks how floor and wall patterns are fetched by name and written to a room's materials, meshes
 * and colours. Patterns serves view data out of a dictionary and logs the calls it gets, while
 * Target keeps in plain fields whatever an applicator hands it. Each test makes a headless engine
 * current before it builds materials or game objects, then takes an applicator through Initialize,
 * LoadPattern and ApplyDecoration and reads the outcome from the Target. Loading only picks the
 * pattern; its colours and meshes are expected on the target after ApplyDecoration.
 */
using System.Collections.Generic;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Home.Decorations;
using Dwellara.Home.Rooms;
using Dwellara.Server.Assets;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Home.Decorations;

public sealed class PatternApplicatorTests
{
    private sealed class Patterns : IAssetProvider
    {
        public Dictionary<string, object> Resources { get; } = new();
        public List<string> Calls { get; } = new();

        /// <summary>
        /// The call is logged before the lookup, so a miss shows up in Calls too. An unknown name
        /// and a resource of another type both give null, because the "as" cast does not throw.
        /// </summary>
        public T? ProvideResourceByName<T>(string name, bool closeBundle, CleanType cleanType) where T : class
        {
            Calls.Add("load " + name);
            return Resources.TryGetValue(name, out var r) ? r as T : null;
        }

        public bool UnloadResource(string name)
        {
            Calls.Add("unload " + name);
            return true;
        }
    }

    private sealed class Target : IDecorationApplicatorTarget, IWallPaintTarget
    {
        /// <summary>
        /// Stays null until PaintWalls is called, which lets a test tell "never painted" from any
        /// real colour.
        /// </summary>
        public (Color Wall, Color Back)? Paint;

        public void PaintWalls(Color wall, Color backWall) => Paint = (wall, backWall);

        public Material? Base;
        public Material? Tile;
        public Dictionary<eWallType, Mesh> Walls = new();

        public Material? GetFloorBaseMaterial() => Base;
        public Material? GetFloorTileMaterial() => Tile;
        public void SetFloorBaseMaterial(Material material) => Base = material;
        public void SetFloorTileMaterial(Material material) => Tile = material;

        /// <summary>
        /// Merges instead of replacing: kinds absent from the given dictionary keep the mesh they
        /// had, which the door and window assertions depend on.
        /// </summary>
        public void ChangeWallMeshes(IReadOnlyDictionary<eWallType, Mesh> meshes)
        {
            foreach (var (kind, mesh) in meshes)
                Walls[kind] = mesh;
        }
    }

    private static FloorPatternViewData Floor(Color bright, Color dark)
    {
        var pattern = new GameObject("floor").AddComponent<FloorPatternViewData>();
        pattern.gradientBrightColor = bright;
        pattern.gradientDarkColor = dark;
        return pattern;
    }

    [Fact]
    public void TwoRoomsSharingOneTemplateMaterial_GetTheirOwnCopies_SoADarkFloorInOneLeavesTheOther()
    {
        using var host = new HeadlessHost(new CapturingLog());
        host.Engine.MakeCurrent();
        var shared = new Material(Shader.Find("Dwellara/Procedural")) { color = Color.white };
        var assets = new Patterns { Resources = { ["dark"] = Floor(new Color(0.5f, 0.4f, 0.3f), new Color(0.2f, 0.1f, 0.1f)) } };
        // Both targets start with the very same material instance, so any later difference between
        // them comes from copies made in Initialize.
        var (a, b) = (new Target { Base = shared, Tile = shared }, new Target { Base = shared, Tile = shared });
        var first = new FloorPatternApplicator(assets);
        first.Initialize(a);
        new FloorPatternApplicator(assets).Initialize(b);
        Assert.NotSame(a.Base, b.Base);
        Assert.NotSame(shared, a.Tile);

        // One pattern feeds three places: the dark colour goes to the base's DarkColorProperty,
        // the bright one to its BrightColorProperty and also to the tile's main colour. The second
        // room and the shared template must stay white.
        first.LoadPattern("dark");
        first.ApplyDecoration();
        Assert.Equal(new Color(0.2f, 0.1f, 0.1f), a.Base!.GetColor(FloorPatternApplicator.DarkColorProperty));
        Assert.Equal(new Color(0.5f, 0.4f, 0.3f), a.Base.GetColor(FloorPatternApplicator.BrightColorProperty));
        Assert.Equal(new Color(0.5f, 0.4f, 0.3f), a.Tile!.color);
        Assert.Equal(Color.white, b.Base!.color);
        Assert.Equal(Color.white, shared.color);
    }

    [Fact]
    public void AWallPatternWithOnlyAPlainMesh_ChangesThePlainWalls_AndLeavesDoorAndWindowWalls()
    {
        using var host = new HeadlessHost(new CapturingLog());
        host.Engine.MakeCurrent();
        var (door, window, plain) = (Mesh.Box(System.Numerics.Vector3.One, "door"), Mesh.Box(System.Numerics.Vector3.One, "window"), Mesh.Box(System.Numerics.Vector3.One, "plain"));
        var pattern = new GameObject("wall").AddComponent<WallPatternViewData>();
        // FULL is the only kind in the pattern, so DOOR and WINDOW have nothing to be replaced
        // with.
        pattern.wallMeshes.Add(new PairWallTypeMesh { Key = eWallType.FULL, Value = plain });
        var target = new Target { Walls = { [eWallType.DOOR] = door, [eWallType.WINDOW] = window } };
        var applicator = new WallPatternApplicator(new Patterns { Resources = { ["plain"] = pattern } });
        // The pattern is loaded before the target is known here, the reverse of the other tests;
        // ApplyDecoration has to work with either order.
        applicator.LoadPattern("plain");
        applicator.Initialize(target);
        applicator.ApplyDecoration();
        Assert.Same(plain, target.Walls[eWallType.FULL]);
        Assert.Same(door, target.Walls[eWallType.DOOR]);
        Assert.Same(window, target.Walls[eWallType.WINDOW]);
        // Turning the dictionary into a pair list and back must lose no entry.
        Assert.Equal(pattern.wallMeshes.ToDictionary(), pattern.wallMeshes.ToDictionary().ToPairList().ToDictionary());
        // A pattern without paint leaves the walls' colours.
        Assert.Null(target.Paint);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void AWallPatternsPaint_ReachesThePaintableTarget_TheBackWallTakingItsShadeOrElseTheWallColour(bool painted, bool shaded)
    {
        using var host = new HeadlessHost(new CapturingLog());
        host.Engine.MakeCurrent();
        var pattern = new GameObject("wall").AddComponent<WallPatternViewData>();
        if (painted)
            pattern.wallColor = Color.green;
        if (shaded)
            pattern.backWallColor = Color.blue;
        var target = new Target();
        var applicator = new WallPatternApplicator(new Patterns { Resources = { ["mint"] = pattern } });
        applicator.Initialize(target);
        // Applying with a target but no loaded pattern has to do nothing, so Paint is still null
        // afterwards.
        applicator.ApplyDecoration();
        Assert.Null(target.Paint);

        applicator.LoadPattern("mint");
        applicator.ApplyDecoration();
        // The three rows give (green, blue) with both colours set, (green, green) when the back
        // wall has no shade of its own, and null without paint.
        Assert.Equal(painted ? (Color.green, shaded ? Color.blue : Color.green) : null, target.Paint);
    }

    [Fact]
    public void LoadingAnotherPatternUnloadsTheFirstBeforeAsking_AndAPatternOfTheWrongKindAppliesNothing()
    {
        using var host = new HeadlessHost(new CapturingLog());
        host.Engine.MakeCurrent();
        var wall = new GameObject("wall").AddComponent<WallPatternViewData>();
        var assets = new Patterns { Resources = { ["A"] = Floor(Color.red, Color.red), ["W"] = wall } };
        var target = new Target { Base = new Material(Shader.Find("Dwellara/Procedural")) { color = Color.white } };
        var applicator = new FloorPatternApplicator(assets);
        applicator.Initialize(target);
        applicator.LoadPattern("A");
        applicator.LoadPattern("W");
        applicator.ApplyDecoration();
        // The order matters: A is released before W is requested, and ApplyDecoration adds no call
        // of its own. A's red was loaded but not applied, so the white base shows that W, which is
        // no floor pattern, changed nothing.
        Assert.Equal(new[] { "load A", "unload A", "load W" }, assets.Calls);
        Assert.Equal(Color.white, target.Base!.color);

        // W is unloaded although it was of the wrong kind, so the applicator must remember the
        // requested name and not just a usable result. Disposing also clears PrefabPath.
        applicator.Dispose();
        Assert.Equal("unload W", assets.Calls[^1]);
        Assert.Null(applicator.PrefabPath);
    }
}
