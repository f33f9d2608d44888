/*
 * Assembles the stage for trying on looks and wires it to CustomizationTest, which does the
 * dressing. ReadLooks can supply the game data the constructor takes. Build places the camera,
 * floor and view points, creates the editor and gives it its providers; BuildCanvas and BuildLists
 * then add the controls, whose clicks call back into the editor. Only the list containers are laid
 * out here: the button groups fill them when the editor is initialised, which is why that call
 * comes last.
 */
using System;
using System.Numerics;
using Dwellara.Characters.Customization;
using Dwellara.Characters.Views;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Scenes;
using Dwellara.Engine.UI;
using Dwellara.Engine.UI.Events;
using Dwellara.Game.GameData;
using Dwellara.UI.Look;
using Newtonsoft.Json.Linq;

namespace Dwellara.Characters.Development;

/// <summary>
/// The look editor's scene: a floor, two figures on their view points facing the camera, a status line along the top
/// and buttons along the bottom (change character, turn left, turn right).
/// </summary>
public sealed class LookEditorScene : ISceneDefinition
{
    public const string SceneName = "LookEditor";
    public const string CameraName = "Look Editor Camera";
    public const string FloorName = "Look Editor Floor";
    public const string EditorName = "Look Editor";
    public const string StatusName = "LookEditorStatus";
    public const string ChangeCharacterName = "LookEditorChangeCharacter";
    public const string RotateLeftName = "LookEditorRotateLeft";
    public const string RotateRightName = "LookEditorRotateRight";
    /// <summary>
    /// Also the prefix of the chips' names, as in "LookEditorPartTypes.EYES"; the colour type chips
    /// are named the same way.
    /// </summary>
    public const string PartTypesName = "LookEditorPartTypes";
    public const string PartsName = "LookEditorParts";
    public const string PartPagesName = "LookEditorPartPages";
    public const string PreviousPartsName = "LookEditorPreviousParts";
    public const string NextPartsName = "LookEditorNextParts";
    public const string ColorTypesName = "LookEditorColorTypes";
    public const string ColorsName = "LookEditorColors";

    /// <summary>
    /// The two points lie 0.6 either side of x = 0, where the camera is aimed, so the figures stand
    /// 1.2 apart.
    /// </summary>
    public static readonly Vector3 CurrentPoint = new(-0.6f, 0f, 0f);
    public static readonly Vector3 PreviousPoint = new(0.6f, 0f, 0f);
    public static readonly Color Background = UiTheme.PaperShade;
    public static readonly Color FloorColor = UiTheme.Disabled;

    private readonly DwellaraGameStaticModel _gameData;

    public LookEditorScene(DwellaraGameStaticModel gameData) => _gameData = gameData ?? throw new ArgumentNullException(nameof(gameData));

    public string Name => SceneName;

    /// <summary>The part and colour tables of a game-data document (the rest is not needed to dress figures).</summary>
    public static DwellaraGameStaticModel ReadLooks(string gameDataJson)
    {
        var root = JObject.Parse(gameDataJson);
        // Accepts the tables either under a "gameData" object or directly at the root.
        var data = root["gameData"] as JObject ?? root;
        var model = new DwellaraGameStaticModel();
        // A missing table counts as empty, so the model simply has no parts. Rows are keyed by
        // their property name, not by an id inside the row.
        foreach (var (id, row) in (data["customizables"] as JObject) ?? new JObject())
            model.customParts[id] = row!.ToObject<CustomPartStaticModel>()!;
        foreach (var (id, row) in (data["customColors"] as JObject) ?? new JObject())
            model.customColors[id] = row!.ToObject<CustomColorStaticModel>()!;
        return model;
    }

    public void Build(SceneBuilder scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var camera = scene.CreateRoot(CameraName);
        camera.tag = Tags.MainCamera;
        camera.transform.position = new Vector3(0f, 1.2f, -6f);
        camera.transform.LookAt(new Vector3(0f, 0.85f, 0f));
        var view = camera.AddComponent<Camera>();
        view.clearFlags = CameraClearFlags.SolidColor;
        view.backgroundColor = Background;
        view.fieldOfView = 40f;

        var floor = scene.CreateRoot(FloorName);
        // Lowered by half the slab's 0.1 height, so a slab centred on its origin has its top at y
        // = 0, the height of the view points.
        floor.transform.position = new Vector3(0f, -0.05f, 0f);
        floor.AddComponent<MeshFilter>().sharedMesh = Mesh.Slab(6f, 0.1f, 6f, FloorName);
        floor.AddComponent<MeshRenderer>().sharedMaterial = ProceduralPartModels.NewMaterial(FloorName, FloorColor);

        // The figures face −Z, towards the camera.
        var current = scene.CreateRoot("CurrentViewPoint").transform;
        current.position = CurrentPoint;
        // The editor copies a point's position and rotation onto a figure at each swap, so
        // swapping also undoes any turn made with the buttons.
        current.rotation = Quat.Euler(0f, 180f, 0f);
        var previous = scene.CreateRoot("PreviousViewPoint").transform;
        previous.position = PreviousPoint;
        previous.rotation = Quat.Euler(0f, 180f, 0f);

        var editor = scene.CreateRoot(EditorName).AddComponent<CustomizationTest>();
        editor._partViewProvider = new CustomPartViewProvider(_gameData, new ProceduralPartModels());
        editor._colorProvider = new CustomColorProvider(_gameData);
        // This store lives in memory, so dressing the figures leaves the player's saved look
        // alone.
        editor._persistentDataProvider = new LookEditorLooks();
        editor._currentViewPoint = current;
        editor._previousViewPoint = previous;
        // Sets the button groups on the editor as well as returning the label, so it has to run
        // before Initialize, which fills the lists only when the groups exist.
        editor._statusLabel = BuildCanvas(scene, editor);
        // Throws if any of the three providers is unset. It ends with a swap that makes "First"
        // current and writes the status line.
        editor.Initialize();
    }

    private static Text BuildCanvas(SceneBuilder scene, CustomizationTest editor)
    {
        var canvas = UiFactory.RootCanvas("Look Editor Canvas");
        var root = (RectTransform)canvas.transform;
        var status = UiFactory.Anchored(root, StatusName, new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(1000f, 100f));
        var label = UiFactory.Label(status, "", UiTheme.BodySize, UiTheme.Ink);
        // The three buttons are 300 wide with centres 340 apart, which leaves gaps of 40.
        AddButton(root, ChangeCharacterName, "Swap", new Vector2(0f, 120f), editor.ChangeCurrentController);
        AddButton(root, RotateLeftName, "Left", new Vector2(-340f, 120f), editor.OnRotateLeftButtonClick);
        AddButton(root, RotateRightName, "Right", new Vector2(340f, 120f), editor.OnRotateRightButtonClick);
        BuildLists(root, editor);
        var events = scene.CreateRoot("Look Editor Events");
        events.AddComponent<EventSystem>();
        events.AddComponent<StandaloneInputModule>();
        return label;
    }

    // The parts and their types in the top left corner, the colours and their parts in the top right, above the figures.
    private static void BuildLists(RectTransform root, CustomizationTest editor)
    {
        var partTypes = Enum.GetValues<CustomPartStaticModel.eType>();
        var colorTypes = Enum.GetValues<CustomPartStaticModel.eCustomColorPart>();
        var typeCell = new Vector2(100f, 44f);
        const int typeColumns = 4;
        // Rounds up so that a part-filled last row counts: 9 types in 4 columns give (9 + 3) / 4 =
        // 3 rows, and 8 give 2.
        var typeRows = (partTypes.Length + typeColumns - 1) / typeColumns;
        var partCell = new Vector2(200f, 44f);
        const int partColumns = 2;
        const int partRows = 4;
        var anchor = new Vector2(0f, 1f);
        // Starts 150 down to clear the status line, which is 100 high, centred 80 down, and so
        // ends at 130.
        var origin = new Vector2(20f, -150f);

        var types = Grid(root, PartTypesName, anchor, origin, typeColumns, typeCell, typeRows);
        for (var i = 0; i < partTypes.Length; i++)
        {
            // A fresh variable for each pass, so each click handler keeps its own type; capturing
            // i would leave them all with its final value, past the end of the array.
            var type = partTypes[i];
            Chip(types, PartTypesName + "." + type, type.ToString(), Slot(i, typeColumns, typeCell), typeCell, UiTheme.Secondary, 16,
                () => editor.SetCurrentPartType(type));
        }
        // Follows the height of the type grid: with 3 rows, the parts start at -150 - 3 * 44 - 8 =
        // -290.
        var partsTop = origin + new Vector2(0f, -typeRows * typeCell.Y - 8f);
        var parts = Grid(root, PartsName, anchor, partsTop, partColumns, partCell, partRows);
        // The group places its buttons by its own columns, cell and rows, so these must match the
        // container's. A page holds 2 * 4 = 8 parts.
        editor._partButtons = new CustomPartButtonGroup(parts, partColumns, partCell, 20) { Rows = partRows };
        // Half the parts grid's width, so the two page buttons together span it.
        var pageCell = new Vector2(partColumns * partCell.X / 2f, 40f);
        var pages = Grid(root, PartPagesName, anchor, partsTop + new Vector2(0f, -partRows * partCell.Y - 4f), 2, pageCell, 1);
        // Paging wraps, so "Prev" on the first page shows the last one.
        Chip(pages, PreviousPartsName, "Prev", Slot(0, 2, pageCell), pageCell, UiTheme.InkSoft, 20, () => editor._partButtons.PreviousPage());
        Chip(pages, NextPartsName, "Next", Slot(1, 2, pageCell), pageCell, UiTheme.InkSoft, 20, () => editor._partButtons.NextPage());

        var colorTypeCell = new Vector2(120f, 44f);
        var swatchCell = new Vector2(90f, 70f);
        const int swatchColumns = 4;
        var right = new Vector2(1f, 1f);
        // Moves left by the grid's full width so that its right edge stays 20 from the screen's: 3
        // colour parts would start at -20 - 360 = -380.
        var colorTypesAt = new Vector2(-20f - colorTypes.Length * colorTypeCell.X, -150f);
        var colorTypeGrid = Grid(root, ColorTypesName, right, colorTypesAt, colorTypes.Length, colorTypeCell, 1);
        for (var i = 0; i < colorTypes.Length; i++)
        {
            var type = colorTypes[i];
            Chip(colorTypeGrid, ColorTypesName + "." + type, type.ToString(), Slot(i, colorTypes.Length, colorTypeCell), colorTypeCell, UiTheme.Secondary, 20,
                () => editor.SetCurrentColorType(type));
        }
        // Ends at the same right margin, 8 below the colour types: x = -20 - 4 * 90 = -380 and y =
        // -150 - 44 - 8 = -202.
        var swatchesAt = new Vector2(-20f - swatchColumns * swatchCell.X, colorTypesAt.Y - colorTypeCell.Y - 8f);
        var swatches = Grid(root, ColorsName, right, swatchesAt, swatchColumns, swatchCell, 2);
        editor._colorButtons = new CustomColorButtonGroup(swatches, swatchColumns, swatchCell) { Rows = 2 };
    }

    // A container whose top left corner sits at the offset from the anchor, sized for the grid.
    private static RectTransform Grid(RectTransform root, string name, Vector2 anchor, Vector2 topLeft, int columns, Vector2 cell, int rows)
    {
        var size = new Vector2(columns * cell.X, rows * cell.Y);
        // Positions refer to a rectangle's centre, hence the half size added to the corner. A
        // corner at (20, -150) with 4 columns and 3 rows of 100 by 44 gives a size of (400, 132)
        // and a centre of (220, -216).
        return UiFactory.Anchored(root, name, anchor, topLeft + new Vector2(size.X / 2f, -size.Y / 2f), size);
    }

    /// <summary>
    /// The centre of cell i, counted row by row from the grid's top left, with y negative
    /// downwards; the button groups use the same arithmetic. With 4 columns of 100 by 44, i = 5 is
    /// column 1 of row 1, at (150, -66).
    /// </summary>
    private static Vector2 Slot(int i, int columns, Vector2 cell) =>
        new(cell.X * (i % columns) + cell.X / 2f, -cell.Y * (i / columns) - cell.Y / 2f);

    private static void Chip(RectTransform grid, string name, string caption, Vector2 at, Vector2 cell, Color colour, int size, Action onClick)
    {
        // Drawn 8 smaller than its cell each way, which leaves a gap of 8 between neighbours.
        var rect = UiFactory.Anchored(grid, name, new Vector2(0f, 1f), at, cell - new Vector2(8f, 8f));
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = UiFactory.Panel(rect, colour);
        button.onClick.AddListener(() => onClick());
        UiFactory.Label(UiFactory.Stretch(rect, name + "Label"), caption, size, UiTheme.OnAccent);
    }

    private static void AddButton(RectTransform root, string name, string caption, Vector2 position, Action onClick)
    {
        // Anchored to the middle of the bottom edge, so a positive y moves the button up.
        var rect = UiFactory.Anchored(root, name, new Vector2(0.5f, 0f), position, new Vector2(300f, UiTheme.ButtonHeight));
        var image = UiFactory.Panel(rect, UiTheme.Accent);
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(() => onClick());
        UiFactory.Label(UiFactory.Stretch(rect, name + "Label"), caption, UiTheme.BodySize, UiTheme.OnAccent);
    }
}
