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
        var data = root["gameData"] as JObject ?? root;
        var model = new DwellaraGameStaticModel();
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
        floor.transform.position = new Vector3(0f, -0.05f, 0f);
        floor.AddComponent<MeshFilter>().sharedMesh = Mesh.Slab(6f, 0.1f, 6f, FloorName);
        floor.AddComponent<MeshRenderer>().sharedMaterial = ProceduralPartModels.NewMaterial(FloorName, FloorColor);

        // The figures face −Z, towards the camera.
        var current = scene.CreateRoot("CurrentViewPoint").transform;
        current.position = CurrentPoint;
        current.rotation = Quat.Euler(0f, 180f, 0f);
        var previous = scene.CreateRoot("PreviousViewPoint").transform;
        previous.position = PreviousPoint;
        previous.rotation = Quat.Euler(0f, 180f, 0f);

        var editor = scene.CreateRoot(EditorName).AddComponent<CustomizationTest>();
        editor._partViewProvider = new CustomPartViewProvider(_gameData, new ProceduralPartModels());
        editor._colorProvider = new CustomColorProvider(_gameData);
        editor._persistentDataProvider = new LookEditorLooks();
        editor._currentViewPoint = current;
        editor._previousViewPoint = previous;
        editor._statusLabel = BuildCanvas(scene, editor);
        editor.Initialize();
    }

    private static Text BuildCanvas(SceneBuilder scene, CustomizationTest editor)
    {
        var canvas = UiFactory.RootCanvas("Look Editor Canvas");
        var root = (RectTransform)canvas.transform;
        var status = UiFactory.Anchored(root, StatusName, new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(1000f, 100f));
        var label = UiFactory.Label(status, "", UiTheme.BodySize, UiTheme.Ink);
        AddButton(root, ChangeCharacterName, "Swap", new Vector2(0f, 120f), editor.ChangeCurrentController);
        AddButton(root, RotateLeftName, "Left", new Vector2(-340f, 120f), editor.OnRotateLeftButtonClick);
        AddButton(root, RotateRightName, "Right", new Vector2(340f, 120f), editor.OnRotateRightButtonClick);
        var events = scene.CreateRoot("Look Editor Events");
        events.AddComponent<EventSystem>();
        events.AddComponent<StandaloneInputModule>();
        return label;
    }

    private static void AddButton(RectTransform root, string name, string caption, Vector2 position, Action onClick)
    {
        var rect = UiFactory.Anchored(root, name, new Vector2(0.5f, 0f), position, new Vector2(300f, UiTheme.ButtonHeight));
        var image = UiFactory.Panel(rect, UiTheme.Accent);
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(() => onClick());
        UiFactory.Label(UiFactory.Stretch(rect, name + "Label"), caption, UiTheme.BodySize, UiTheme.OnAccent);
    }
}
