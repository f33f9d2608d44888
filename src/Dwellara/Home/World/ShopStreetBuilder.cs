/*
 * Makes shop templates out of code-built meshes. RegisterMissing ties a builder function to each
 * template name that the registry lacks, and the builders then fill the root object they are
 * given. BuildStreet turns the stand counts into rows, lets BuildStand assemble each stand, and
 * records the stands and marker transforms on a ShopViewData component. The samples and stands
 * likewise keep references to their parts on their own components, so a part that is renamed or
 * moved must still be assigned there. Throughout, x runs across the street, y is up and z grows
 * from the camera towards the shop front. ShopIcons paints the currency sprites that BuildStand
 * puts on the price labels.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Physics;
using Dwellara.Engine.Rendering;
using Dwellara.Game.GameData;
using Dwellara.Game.Selection;
using Dwellara.Home.Shop;
using Dwellara.UI.Look;

namespace Dwellara.Home.World;

/// <summary>
/// Builds the decoration shop's street from primitives, since no scene is authored: a tiled square before a shop
/// front with its awning and name board, a premium row of stands at the back and the normal rows before it. Each
/// stand has a plinth whose front carries the price, a wall backing for wall items, a covered crate for its
/// coming-soon state, the video and bonus signs and the size grids. Also builds the floor and wall samples.
/// </summary>
public static class ShopStreetBuilder
{
    public const string ShopsRoot = "Dwellara/Gameplay/Shops/";
    public const string FloorSampleName = "Dwellara/Gameplay/Deco/Shop_Special/shop_floor_prefab";
    public const string WallSampleName = "Dwellara/Gameplay/Deco/Shop_Special/shop_wall_prefab";
    /// <summary>
    /// Sets the row count, the column positions and the street width together, so changing it
    /// reshapes the whole street.
    /// </summary>
    public const int StandsPerRow = 4;
    /// <summary>
    /// Distance between stand centres. It must stay above PlinthWidth: 2.5 - 2.15 leaves a gap of
    /// 0.35 between neighbours.
    /// </summary>
    public const float StandSpacing = 2.5f;
    /// <summary>
    /// Distance between row centres. With plinths 2.1 deep, 1.7 stays free between rows, and the
    /// interact point before each plinth uses 0.8 of it.
    /// </summary>
    public const float RowSpacing = 3.8f;
    public const float PlinthHeight = 0.45f;
    public const float PlinthWidth = 2.15f;
    public const float PlinthDepth = 2.1f;
    /// <summary>
    /// Degrees. BuildStreet converts it to radians for the camera's position but passes it
    /// unconverted to Quat.Euler for its rotation.
    /// </summary>
    public const float CameraPitch = 42f;
    /// <summary>
    /// Measured along the line of sight. At 42 degrees, 20.5 puts the camera about 13.7 above and
    /// 15.2 in front of the point it aims at.
    /// </summary>
    public const float CameraDistance = 20.5f;
    public const string StandTapName = "StandTap";

    public static readonly Color Square = new(0.74f, 0.8f, 0.86f);
    public static readonly Color SquareLine = new(0.66f, 0.72f, 0.8f);
    public static readonly Color Front = new(0.96f, 0.84f, 0.68f);
    public static readonly Color Awning = UiTheme.Accent;
    public static readonly Color Plinth = UiTheme.Paper;
    public static readonly Color PremiumPlinth = UiTheme.Secondary;
    public static readonly Color Backing = UiTheme.PaperShade;
    public static readonly Color Crate = UiTheme.Disabled;
    public static readonly Color Grey = new(0.62f, 0.6f, 0.62f);
    public static readonly Color VideoSign = UiTheme.Danger;
    public static readonly Color BonusSign = UiTheme.Positive;
    public static readonly Color GridCell = UiTheme.InkSoft;

    /// <summary>The grid markers every stand has: "1x1" to "3x3".</summary>
    public static readonly string[] GridNames = { "1x1", "2x1", "3x1", "1x2", "2x2", "3x2", "1x3", "2x3", "3x3" };

    /// <summary>
    /// Serves as both the registration key and the already-registered test, so code that asks for a
    /// street must build the same string.
    /// </summary>
    public static string StreetName(ShopStaticModel row) => ShopsRoot + row.id + "/" + row.shopPrefab;

    /// <summary>Registers the street of every shop row and the two samples, where not registered yet.</summary>
    public static void RegisterMissing(TemplateRegistry registry, DwellaraGameStaticModel gameData)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(gameData);
        foreach (var row in gameData.shops.Values)
        {
            // A row without an id or prefab name would give an incomplete path, so it is skipped.
            // A template already registered under the name is kept rather than replaced.
            if (string.IsNullOrEmpty(row.id) || string.IsNullOrEmpty(row.shopPrefab) || registry.IsRegistered(StreetName(row)))
                continue;
            // The counts are clamped and copied into locals of this loop pass, so each builder
            // keeps its own numbers even if the row object changes later. A negative size becomes
            // zero stands.
            var normal = Math.Max(0, row.size);
            var premium = Math.Max(0, row.premiumSize);
            registry.Register(StreetName(row), root => BuildStreet(root, normal, premium));
        }
        if (!registry.IsRegistered(FloorSampleName))
            registry.Register(FloorSampleName, BuildFloorSample);
        if (!registry.IsRegistered(WallSampleName))
            registry.Register(WallSampleName, BuildWallSample);
        // Runs on every call, without a registration check here.
        HouseWorldBuilder.RegisterPatterns(registry, gameData);
    }

    /// <summary>The street: premium stands in the back row, normal stands in rows before it, four to a row.</summary>
    public static void BuildStreet(GameObject root, int normalStands, int premiumStands)
    {
        ArgumentNullException.ThrowIfNull(root);
        var data = root.AddComponent<ShopViewData>();
        // Rounds up in whole numbers: 5 normal stands give (5 + 3) / 4 = 2 rows, and 0 give 3 / 4
        // = 0.
        var normalRows = (normalStands + StandsPerRow - 1) / StandsPerRow;
        // Premium stands always start a row of their own. With 5 normal and 2 premium stands there
        // are 2 + 1 = 3 rows, even though the second normal row has three free places.
        var rows = normalRows + (premiumStands > 0 ? (premiumStands + StandsPerRow - 1) / StandsPerRow : 0);
        // At least one row of depth is kept, so a street without stands still gets a square and a
        // shop front. Three rows give a depth of 11.4.
        var depth = Math.Max(1, rows) * RowSpacing;
        var width = StandsPerRow * StandSpacing + 2f;
        var statics = TemplateRegistry.CreatePart(root.transform, "Static");
        // The slab is 0.2 thick and centred at -0.1, so its top lies at height 0, where the stands
        // and points are placed. It reaches from z -6 to depth + 4, which carries it under and
        // beyond the shop front.
        Box(statics.transform, "Square", new Vector3(width + 6f, 0.2f, depth + 10f), new Vector3(0f, -0.1f, depth / 2f - 1f), Square);
        // One line more than there are rows, set half a row off the stand centres: row 0 at z 0
        // lies between the lines at -1.9 and 1.9. The lines are centred just above the square's
        // top so that they show on it.
        for (var i = 0; i <= rows; i++)
        {
            Box(statics.transform, "Line" + i, new Vector3(width + 6f, 0.01f, 0.08f),
                new Vector3(0f, 0.005f, -RowSpacing / 2f + i * RowSpacing), SquareLine);
        }
        BuildFront(statics.transform, width, depth);

        // The first normal row stands at the front; the premium row behind the last normal row.
        for (var i = 0; i < normalStands; i++)
            data.displays.Add(BuildStand(root.transform, "Stand" + i, StandPosition(i / StandsPerRow, i % StandsPerRow), premium: false));
        for (var i = 0; i < premiumStands; i++)
        {
            // Numbering restarts at 0 for premium stands, and their rows begin after normalRows,
            // so a partly filled last normal row is never shared.
            data.premiumDisplays.Add(BuildStand(root.transform, "PremiumStand" + i,
                StandPosition(normalRows + i / StandsPerRow, i % StandsPerRow), premium: true));
        }

        // Left of the stands, on the front line: the width of 12 gives x -7, while the leftmost
        // plinth ends at about -4.8.
        data.entryPoint = Point(root, "EntryPoint", new Vector3(-width / 2f - 1f, 0f, -RowSpacing / 2f));
        // Halfway between the centre of the last row (depth - 3.8) and the face of the shop front
        // (depth), to the right of the stands.
        data.clerkPosition = Point(root, "ClerkPoint", new Vector3(width / 2f + 0.5f, 0f, depth - RowSpacing / 2f));
        data.interactAnimation = "Interact";
        // The camera aims a little behind the middle, so the front row sits low on the screen above the bar.
        var centre = new Vector3(0f, 0f, depth / 2f - RowSpacing / 2f + 1.2f);
        // The order is left, right, bottom, top, where bottom is the side nearest the camera. Code
        // that reads the array by index depends on it.
        data.boundPositions = new[]
        {
            Point(root, "BoundLeft", centre + new Vector3(-width / 2f, 0f, 0f)),
            Point(root, "BoundRight", centre + new Vector3(width / 2f, 0f, 0f)),
            Point(root, "BoundBottom", centre + new Vector3(0f, 0f, -depth / 2f)),
            Point(root, "BoundTop", centre + new Vector3(0f, 0f, depth / 2f)),
        };
        // The camera looks down on the stands from the front, far enough to take in a whole row.
        var pitch = CameraPitch * MathF.PI / 180f;
        // Moves back from the aim point along the view direction: the sine gives the height and
        // the cosine the distance to the front. Position and rotation must use the same pitch, or
        // the camera no longer looks at the centre.
        var camera = Point(root, "CameraPosition", centre + new Vector3(0f, CameraDistance * MathF.Sin(pitch), -CameraDistance * MathF.Cos(pitch)));
        camera.localRotation = Quat.Euler(CameraPitch, 0f, 0f);
        data.cameraPosition = camera;
    }

    /// <summary>
    /// Centres the columns on x 0: columns 0 to 3 give -3.75, -1.25, 1.25 and 3.75. Row 0 is at z 0
    /// and later rows lie further back.
    /// </summary>
    public static Vector3 StandPosition(int row, int column) =>
        new((column - (StandsPerRow - 1) / 2f) * StandSpacing, 0f, row * RowSpacing);

    private static void BuildFront(Transform parent, float width, float depth)
    {
        // The wall is 0.4 thick, so a centre 0.2 beyond the depth puts its face exactly at depth.
        // The awning and board are offset from here to come out in front of that face.
        var z = depth + 0.2f;
        Box(parent, "ShopFront", new Vector3(width + 6f, 9f, 0.4f), new Vector3(0f, 4.5f, z), Front);
        Box(parent, "Awning", new Vector3(width + 6.4f, 0.35f, 1.4f), new Vector3(0f, 3.4f, z - 0.8f), Awning);
        var board = TemplateRegistry.CreatePart(parent, "NameBoard");
        board.transform.localPosition = new Vector3(0f, 4.1f, z - 0.3f);
        AddMesh(board, Mesh.Box(new Vector3(5f, 0.7f, 0.1f), "NameBoard"), UiTheme.Ink);
        var name = TemplateRegistry.CreatePart(board.transform, "Name").AddComponent<WorldText>();
        name.text = "FURNITURE";
        name.color = UiTheme.Paper;
        name.fontSize = 0.5f;
    }

    private static ShopDecorationDisplay BuildStand(Transform parent, string name, Vector3 position, bool premium)
    {
        var go = TemplateRegistry.CreatePart(parent, name);
        go.transform.localPosition = position;
        var stand = go.AddComponent<ShopDecorationDisplay>();
        stand._isPremium = premium;
        Box(go.transform, "Plinth", new Vector3(PlinthWidth, PlinthHeight, PlinthDepth), new Vector3(0f, PlinthHeight / 2f, 0f),
            premium ? PremiumPlinth : Plinth);

        // The whole stand answers a tap once it holds an entry.
        var tap = TemplateRegistry.CreatePart(go.transform, StandTapName);
        tap.layer = LayerMask.NameToLayer("Gameplay");
        var collider = tap.AddComponent<BoxCollider>();
        // Reaches from the ground to a height of 2.4, so a tap on the goods counts as well as one
        // on the plinth.
        collider.center = new Vector3(0f, 1.2f, 0f);
        collider.size = new Vector3(PlinthWidth, 2.4f, PlinthDepth);
        // Starts disabled, so an empty stand takes no tap. The reference kept in _tapCollider is
        // what allows it to be enabled later.
        collider.enabled = false;
        var select = tap.AddComponent<SelectController>();
        select.type = SelectController.eType.SHOP_DECORATION;
        stand._tap = select;
        stand._tapCollider = collider;

        var wall = TemplateRegistry.CreatePart(go.transform, "WallDisplay");
        // Stands on the plinth's top with its back flush with the plinth's rear edge.
        AddChildBox(wall.transform, "Backing", new Vector3(PlinthWidth, 2.2f, 0.12f), new Vector3(0f, PlinthHeight + 1.1f, PlinthDepth / 2f - 0.06f), Backing);
        wall.SetActive(false);
        stand._wallDisplay = wall;

        stand._floorPoint = Point(go, "FloorPoint", new Vector3(0f, PlinthHeight, 0.1f));
        // 0.04 in front of the backing's face (0.89 against 0.93), so a wall item does not sink
        // into it.
        stand._wallPoint = Point(go, "WallPoint", new Vector3(0f, PlinthHeight + 0.35f, PlinthDepth / 2f - 0.16f));
        // At street level, 0.8 before the plinth.
        stand._interactPoint = Point(go, "InteractPoint", new Vector3(0f, 0f, -PlinthDepth / 2f - 0.8f));

        var soon = TemplateRegistry.CreatePart(go.transform, "ComingSoon");
        AddChildBox(soon.transform, "Crate", new Vector3(1f, 0.9f, 1f), new Vector3(0f, PlinthHeight + 0.45f, 0.1f), Crate);
        AddChildBox(soon.transform, "Band", new Vector3(1.04f, 0.14f, 1.04f), new Vector3(0f, PlinthHeight + 0.45f, 0.1f), UiTheme.InkSoft);
        // Not switched off here, unlike the wall backing, the signs and the grids, so a newly
        // built stand shows its crate.
        stand._comingSoon = soon;

        // The price sits on the plinth's front, the grey panel over it when only a video can pay.
        var front = -PlinthDepth / 2f - 0.02f;
        var grey = TemplateRegistry.CreatePart(go.transform, "GreyBackground");
        AddChildBox(grey.transform, "Panel", new Vector3(PlinthWidth * 0.96f, PlinthHeight * 0.86f, 0.02f), new Vector3(0f, PlinthHeight / 2f, front), Grey);
        grey.SetActive(false);
        stand._grayBackground = grey;
        var label = TemplateRegistry.CreatePart(go.transform, "PriceLabel");
        label.transform.localPosition = new Vector3(0.15f, PlinthHeight / 2f, front - 0.02f);
        stand._priceLabel = label.AddComponent<WorldText>();
        stand._priceLabel.fontSize = 0.42f;
        stand._labelWidth = PlinthWidth * 0.9f;
        stand._priceLabel.color = premium ? UiTheme.OnAccent : UiTheme.Ink;
        stand._priceLabel.sprites = new[] { premium ? ShopIcons.Gem : ShopIcons.Coin };

        var video = TemplateRegistry.CreatePart(go.transform, "VideoIcon");
        // A little red screen with a white play mark, standing on the plinth's front edge.
        video.transform.localPosition = new Vector3(-0.3f, PlinthHeight + 0.24f, -PlinthDepth / 2f + 0.2f);
        AddChildBox(video.transform, "Screen", new Vector3(0.56f, 0.4f, 0.05f), Vector3.Zero, VideoSign);
        var play = TemplateRegistry.CreatePart(video.transform, "Play");
        // Half the screen's thickness plus half the mark's own, 0.025 + 0.01, so the mark rests on
        // the screen's face.
        play.transform.localPosition = new Vector3(0f, 0f, -0.035f);
        play.transform.localRotation = Quat.Euler(0f, 0f, 45f);
        AddMesh(play, Mesh.Box(new Vector3(0.16f, 0.16f, 0.02f), "Play"), UiTheme.OnAccent);
        video.SetActive(false);
        stand._videoIcon = video;

        var bonus = TemplateRegistry.CreatePart(go.transform, "BonusSign");
        bonus.transform.localPosition = new Vector3(PlinthWidth / 2f - 0.25f, PlinthHeight + 0.02f, -PlinthDepth / 2f + 0.25f);
        AddMesh(bonus, Mesh.Cylinder(0.38f, 0.05f, "BonusSign"), BonusSign);
        bonus.SetActive(false);
        stand._bonusSign = bonus;

        var master = TemplateRegistry.CreatePart(go.transform, "Grids");
        stand._gridMaster = master.transform;
        stand._floorGridPoint = Point(go, "FloorGridPoint", new Vector3(-PlinthWidth / 2f + 0.2f, PlinthHeight + 0.01f, -PlinthDepth / 2f + 0.2f));
        // The same transform as the floor grid point, so moving one moves both.
        stand._wallGridPoint = stand._floorGridPoint;
        foreach (var gridName in GridNames)
        {
            var grid = TemplateRegistry.CreatePart(master.transform, gridName);
            // Subtracting '0' turns a digit character into its number: "3x2" gives x = 3 and z =
            // 2, hence six cells. This holds for single digits only.
            var (x, z) = (gridName[0] - '0', gridName[2] - '0');
            // The first cell sits at the marker's origin and the rest extend to the right and
            // back. A step of 0.13 with cells of 0.1 leaves gaps of 0.03.
            for (var i = 0; i < x; i++)
                for (var j = 0; j < z; j++)
                    AddChildBox(grid.transform, $"Cell{i}{j}", new Vector3(0.1f, 0.01f, 0.1f), new Vector3(i * 0.13f, 0f, j * 0.13f), GridCell);
            grid.SetActive(false);
            stand._grids.Add(grid.transform);
        }
        return stand;
    }

    /// <summary>A floor sample: a square slab with its tile layer, ready for a floor pattern.</summary>
    public static void BuildFloorSample(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var sample = root.AddComponent<ShopFloorDecorationViewData>();
        sample.placement = Dwellara.Home.RoomEditor.eFurniturePlacement.FLOOR;
        var collider = root.AddComponent<BoxCollider>();
        collider.size = new Vector3(1.6f, 0.08f, 1.6f);
        collider.center = new Vector3(0f, 0.04f, 0f);
        var floor = TemplateRegistry.CreatePart(root.transform, "FloorBase");
        floor.transform.localPosition = new Vector3(0f, 0.03f, 0f);
        // Base and tiles are separate renderers with materials of their own, so a pattern can be
        // put on one without changing the other.
        sample._floorBaseRenderer = AddMesh(floor, Mesh.Slab(1.6f, 0.06f, 1.6f, "Floor"), HomePalette.Floor);
        var tiles = TemplateRegistry.CreatePart(root.transform, "FloorTiles");
        tiles.transform.localPosition = new Vector3(0f, 0.065f, 0f);
        sample._floorTileRenderer = AddMesh(tiles, Mesh.Slab(1.4f, 0f, 1.4f, "Tiles"), HomePalette.FloorTiles);
    }

    /// <summary>A wall sample: a plain wall panel with a skirting, ready for a wall pattern.</summary>
    public static void BuildWallSample(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var sample = root.AddComponent<ShopWallDecorationViewData>();
        sample.placement = Dwellara.Home.RoomEditor.eFurniturePlacement.WALL;
        // Shared by collider, panel and skirting. Both collider and panel are raised by half the
        // height, 0.75, so the sample's origin is at the foot of the wall.
        var size = new Vector3(1.7f, 1.5f, 0.1f);
        var collider = root.AddComponent<BoxCollider>();
        collider.size = size;
        collider.center = new Vector3(0f, size.Y / 2f, 0f);
        var panel = TemplateRegistry.CreatePart(root.transform, "Panel");
        panel.transform.localPosition = new Vector3(0f, size.Y / 2f, 0f);
        sample._wallRenderer = AddMesh(panel, Mesh.Wall(MeshShape.WallFull, size, default, "Panel"), HomePalette.Wall);
        // AddMesh returns only the renderer, so the filter is fetched from the panel afterwards.
        // It gives access to the mesh as well as the material.
        sample._wallMeshFilter = panel.GetComponent<MeshFilter>();
        // Thicker than the panel and shifted forward by 0.02, so it is flush at the back and
        // stands out 0.04 at the front.
        AddChildBox(root.transform, "Skirting", new Vector3(size.X, 0.12f, 0.14f), new Vector3(0f, 0.06f, -0.02f), HomePalette.DoorLeaf);
    }

    /// <summary>
    /// Makes an empty child that only marks a place. The position is relative to root, so the point
    /// moves with the street or stand it belongs to.
    /// </summary>
    private static Transform Point(GameObject root, string name, Vector3 local)
    {
        var point = TemplateRegistry.CreatePart(root.transform, name);
        point.transform.localPosition = local;
        return point.transform;
    }

    private static void Box(Transform parent, string name, Vector3 size, Vector3 centre, Color colour) =>
        AddChildBox(parent, name, size, centre, colour);

    private static void AddChildBox(Transform parent, string name, Vector3 size, Vector3 centre, Color colour)
    {
        var go = TemplateRegistry.CreatePart(parent, name);
        go.transform.localPosition = centre;
        AddMesh(go, Mesh.Box(size, name), colour);
    }

    /// <summary>
    /// Each call creates a new material, so recolouring one part leaves the others as they are, at
    /// the cost of one material per part. The caller must keep the returned renderer if the part is
    /// to change later.
    /// </summary>
    private static MeshRenderer AddMesh(GameObject go, Mesh mesh, Color colour)
    {
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(Shader.Find(ProceduralTemplates.ShaderName)) { name = mesh.name, color = colour };
        return renderer;
    }
}

/// <summary>The currency marks the price labels put before a price: a gold coin and a teal gem, painted in code.</summary>
public static class ShopIcons
{
    public const int Size = 32;

    public static readonly Color CoinColour = UiTheme.Warning;

    private static Sprite? _coin;
    private static Sprite? _gem;

    /// <summary>
    /// Painted on first use and then kept, so all normal stands share one sprite. The test is the
    /// unit circle in Paint's coordinates.
    /// </summary>
    public static Sprite Coin => _coin ??= Paint("Coin", (x, y) => x * x + y * y <= 1f, CoinColour);

    // A gem: a diamond, wider than tall.
    public static Sprite Gem => _gem ??= Paint("Gem", (x, y) => MathF.Abs(x) + MathF.Abs(y) * 1.3f <= 1f, UiTheme.OnAccent);

    /// <summary>
    /// The inside test receives coordinates from -1 to 1 with the middle of the icon at 0. The
    /// shape must contain the middle and have no hollows seen from there, because the rim is found
    /// by scaling the same test.
    /// </summary>
    private static Sprite Paint(string name, Func<float, float, bool> inside, Color colour)
    {
        var texture = new Texture2D(Size, Size) { name = name };
        var edge = new Color(colour.r * 0.7f, colour.g * 0.7f, colour.b * 0.7f, 1f);
        for (var py = 0; py < Size; py++)
        {
            for (var px = 0; px < Size; px++)
            {
                // The added 0.5 samples pixel centres, which keeps the icon symmetrical: pixel 0
                // gives -0.96875 and pixel 31 gives 0.96875.
                var x = (px + 0.5f) / Size * 2f - 1f;
                var y = (py + 0.5f) / Size * 2f - 1f;
                // Testing again at 1.25 times the distance shrinks the shape to 80 percent, and
                // what lies between the two becomes the darker rim. For the coin, x = 0.906 near
                // the middle row is inside, but 1.133 is not, so that pixel takes the edge colour.
                // Pixels outside the shape are fully transparent.
                var shade = inside(x, y) ? (inside(x * 1.25f, y * 1.25f) ? colour : edge) : new Color(0f, 0f, 0f, 0f);
                texture.SetPixel(px, py, shade);
            }
        }
        texture.Apply();
        return Sprite.Create(texture, new Rect(0f, 0f, Size, Size), new Vector2(0.5f, 0.5f), Size);
    }
}
