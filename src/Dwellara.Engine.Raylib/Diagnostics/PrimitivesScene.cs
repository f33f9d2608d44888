using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Scenes;
using Dwellara.Engine.UI;
using Dwellara.Engine.UI.Events;

namespace Dwellara.Engine.Raylib.Diagnostics;

/// <summary>
/// A scene of known primitives for checking the window: a floor, coloured boxes (one turned), a sphere, a cylinder,
/// a capsule, a bar turned 45° (its ends show which way rotations go), a half-transparent pane, a line and a label,
/// seen by a camera tagged "MainCamera", and a screen canvas along the top with a text label and a button (a click
/// turns the button <see cref="ButtonClickedColour"/>). Objects are named so a test can find them and project their
/// points.
/// </summary>
public sealed class PrimitivesScene : ISceneDefinition
{
    public const string SceneName = "WindowTest";

    public static readonly Color Background = new(0.12f, 0.13f, 0.16f);
    public static readonly Color FloorColour = new(0.45f, 0.45f, 0.45f);
    public static readonly Color RedBoxColour = new(1f, 0f, 0f);
    public static readonly Color GreenBoxColour = new(0f, 1f, 0f);
    public static readonly Color BlueSphereColour = new(0f, 0f, 1f);
    public static readonly Color BarColour = new(1f, 0.5f, 0f);
    public static readonly Color CylinderColour = new(1f, 1f, 0f);
    public static readonly Color CapsuleColour = new(0.6f, 0.2f, 0.8f);

    /// <summary>The pane is blended over what is behind it (the background, seen from the camera).</summary>
    public static readonly Color PaneColour = new(0.6f, 0.9f, 1f, 0.4f);

    public static readonly Color UiLabelColour = new(1f, 1f, 1f);
    public static readonly Color ButtonColour = new(0.1f, 0.55f, 0.95f);
    public static readonly Color ButtonClickedColour = new(0.95f, 0.25f, 0.6f);
    public const string UiLabelText = "Dwellara UI";
    public const string UiLabelName = "UI Label";
    public const string ButtonName = "UI Button";

    /// <summary>Where along the bar (in its own units, from its centre) its ends are checked.</summary>
    public const float BarCheckOffset = 1.6f;

    public string Name => SceneName;

    public void Build(SceneBuilder scene)
    {
        var camera = scene.CreateRoot("Main Camera");
        camera.tag = Tags.MainCamera;
        camera.transform.position = new Vector3(0f, 5f, -9f);
        camera.transform.LookAt(new Vector3(0f, 0.3f, 0.5f));
        var view = camera.AddComponent<Camera>();
        view.clearFlags = CameraClearFlags.SolidColor;
        view.backgroundColor = Background;
        view.fieldOfView = 50f;

        Solid(scene, "Floor", Mesh.Slab(12f, 0.1f, 12f), new Vector3(0f, -0.05f, 0f), Quaternion.Identity, FloorColour);
        Solid(scene, "Red Box", Mesh.Box(new Vector3(1.2f)), new Vector3(-2.5f, 0.6f, 3f), Quaternion.Identity, RedBoxColour);
        Solid(scene, "Green Box", Mesh.Box(Vector3.One), new Vector3(0.9f, 0.5f, -4.8f), Quat.Euler(0f, 20f, 0f), GreenBoxColour);
        Solid(scene, "Blue Sphere", Mesh.Sphere(1.5f), new Vector3(2.5f, 0.75f, 2.5f), Quaternion.Identity, BlueSphereColour);
        Solid(scene, "Bar", Mesh.Box(new Vector3(4f, 0.3f, 0.3f)), new Vector3(0f, 0.2f, 0f), Quat.Euler(0f, 45f, 0f), BarColour);
        Solid(scene, "Yellow Cylinder", Mesh.Cylinder(0.8f, 1f), new Vector3(-1.8f, 0.5f, -2f), Quaternion.Identity, CylinderColour);
        Solid(scene, "Purple Capsule", Mesh.Capsule(0.6f, 1.8f), new Vector3(0f, 0.9f, 3.5f), Quaternion.Identity, CapsuleColour);

        var pane = Solid(scene, "Glass Pane", Mesh.Quad(1.5f, 1f), new Vector3(-0.5f, 2.3f, 0.8f), Quaternion.Identity, PaneColour);
        pane.GetComponent<MeshRenderer>()!.sharedMaterial!.renderQueue = 3000;

        var lines = scene.CreateRoot("Axis Lines").AddComponent<LineList>();
        lines.Add(new Vector3(0f, 0.02f, 0f), new Vector3(0f, 0.02f, 4f), Color.white);

        var label = scene.CreateRoot("Label");
        label.transform.position = new Vector3(0f, 2.6f, 3.5f);
        var text = label.AddComponent<WorldText>();
        text.text = "Dwellara";
        text.fontSize = 0.6f;

        BuildCanvas(scene);
    }

    // Anchored to the top edge, above where the 3D objects show.
    private static void BuildCanvas(SceneBuilder scene)
    {
        var root = scene.CreateRoot("UI Canvas");
        root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
        root.AddComponent<GraphicRaycaster>();

        var label = Child(root.transform, UiLabelName, new Vector2(0f, 1f), new Vector2(24f, -24f), new Vector2(300f, 48f));
        var text = label.gameObject.AddComponent<Text>();
        text.text = UiLabelText;
        text.fontSize = 36;
        text.color = UiLabelColour;
        text.alignment = TextAnchor.MiddleLeft;
        text.raycastTarget = false;

        var box = Child(root.transform, ButtonName, new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(120f, 64f));
        var image = box.gameObject.AddComponent<Image>();
        image.color = ButtonColour;
        var button = box.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        // Plain colours (no hover tint), so a screenshot shows exactly the state.
        button.transition = Selectable.Transition.None;
        button.onClick.AddListener(() => image.color = ButtonClickedColour);

        var events = scene.CreateRoot("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<StandaloneInputModule>();
    }

    private static RectTransform Child(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    private static GameObject Solid(SceneBuilder scene, string name, Mesh mesh, Vector3 position, Quaternion rotation, Color colour)
    {
        var go = scene.CreateRoot(name);
        go.transform.SetPositionAndRotation(position, rotation);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Unlit/Color")) { color = colour };
        return go;
    }
}
