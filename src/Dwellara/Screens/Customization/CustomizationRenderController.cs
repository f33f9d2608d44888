using System;
using System.Numerics;
using Dwellara.Characters.Customization;
using Dwellara.Characters.Views;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Tweening;

namespace Dwellara.Screens.Customization;

/// <summary>
/// The customization preview: a figure of its own, far from the house on a layer only its camera draws, drawn into a
/// render texture the menus show. The camera moves between a body and a head point; a swipe turns the figure.
/// </summary>
public sealed class CustomizationRenderController : Behaviour
{
    public const string ObjectName = "CustomizationRender";
    public const string PreviewCharacterId = "CUSTOMIZATION_PREVIEW";
    public const int PreviewLayer = 30;
    public const float RotationFactor = 0.2f;
    public const float CameraMoveTime = 0.3f;
    public const int TextureWidth = 512;
    public const int TextureHeight = 768;
    public static readonly Vector3 StagePosition = new(0f, -500f, 0f);

    public Camera? _camera;
    public Transform? _camBodyPoint;
    public Transform? _camHeadPoint;
    public Transform? _stage;
    public RenderTexture? _texture;

    private ICustomPartViewProvider? _parts;
    private ICustomColorProvider? _colors;
    private ICustomizationPersistentDataProvider? _looks;
    private CharacterCustomizationView? _figure;
    private DwellaraCustomizationController? _controller;
    private Sequence? _camMoveSequence;

    [Inject]
    public void InjectRender(ICustomPartViewProvider parts, ICustomColorProvider colors, ICustomizationPersistentDataProvider looks)
    {
        _parts = parts;
        _colors = colors;
        _looks = looks;
    }

    /// <summary>The preview's look controller; none until a menu first shows it.</summary>
    public DwellaraCustomizationController? Controller => _controller;

    public CharacterCustomizationView? Figure => _figure;

    public bool AtHead { get; private set; }

    public bool IsShowing => _camera is { enabled: true };

    /// <summary>Builds the stage, the two camera points and the camera drawing into the texture; the stage starts off.</summary>
    public static CustomizationRenderController Create()
    {
        var root = new GameObject(ObjectName);
        var render = root.AddComponent<CustomizationRenderController>();
        var stage = new GameObject(ObjectName + ".Stage");
        stage.transform.SetParent(root.transform, false);
        stage.transform.position = StagePosition;
        render._stage = stage.transform;
        render._camBodyPoint = Point(stage.transform, ObjectName + ".BodyPoint", new Vector3(0f, 0.95f, -4.2f), new Vector3(0f, 0.85f, 0f));
        render._camHeadPoint = Point(stage.transform, ObjectName + ".HeadPoint", new Vector3(0f, 1.55f, -1.9f), new Vector3(0f, 1.45f, 0f));
        var cameraObject = new GameObject(ObjectName + ".Camera");
        cameraObject.transform.SetParent(stage.transform, false);
        var camera = cameraObject.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0f, 0f, 0f, 0f);
        camera.cullingMask = 1 << PreviewLayer;
        camera.fieldOfView = 35f;
        camera.depth = -10f;
        render._texture = new RenderTexture(TextureWidth, TextureHeight) { name = ObjectName + ".Texture" };
        camera.targetTexture = render._texture;
        camera.enabled = false;
        render._camera = camera;
        Snap(camera.transform, render._camBodyPoint);
        return render;
    }

    private static Transform Point(Transform stage, string name, Vector3 position, Vector3 lookAt)
    {
        var point = new GameObject(name).transform;
        point.SetParent(stage, false);
        point.position = stage.position + position;
        point.LookAt(stage.position + lookAt, Vector3.UnitY);
        return point;
    }

    /// <summary>Makes the figure on first use (re-dressed afterwards), faces it front, puts the camera on the body and switches it on.</summary>
    public DwellaraCustomizationController ResetController()
    {
        if (_controller is null)
        {
            var parts = _parts ?? throw new InvalidOperationException("The customization preview has no part views.");
            var colors = _colors ?? throw new InvalidOperationException("The customization preview has no colours.");
            var looks = _looks ?? throw new InvalidOperationException("The customization preview has no look provider.");
            _figure = CharacterFigure.Create(ObjectName + ".Figure");
            _figure.transform.SetParent(_stage ?? transform, false);
            _controller = new DwellaraCustomizationController(null, null, new CustomizationDynamicModel(PreviewCharacterId), looks, parts, colors);
            _controller.Initialize(_figure);
        }
        _figure!.gameObject.SetActive(true);
        _figure.transform.localPosition = Vector3.Zero;
        _figure.transform.localRotation = Quat.Euler(0f, 180f, 0f);
        _camMoveSequence?.Kill();
        if (_camera is not null)
        {
            Snap(_camera.transform, _camBodyPoint);
            _camera.enabled = true;
        }
        AtHead = false;
        return _controller;
    }

    /// <summary>Every part of the figure on the preview layer; parts are made as the look changes, so after each dressing.</summary>
    protected override void LateUpdate()
    {
        if (_figure is not null && _figure.gameObject.activeSelf)
            SetLayer(_figure.transform);
    }

    public void Rotate(float deltaX)
    {
        if (_figure is null)
            return;
        _figure.transform.localRotation = Quat.Euler(0f, -deltaX * RotationFactor, 0f) * _figure.transform.localRotation;
    }

    public void MoveToBody() => MoveTo(_camBodyPoint, head: false);

    public void MoveToHead() => MoveTo(_camHeadPoint, head: true);

    /// <summary>A small hop of the figure: the clothes change.</summary>
    public void PlayChangeClothes()
    {
        if (_figure is null)
            return;
        var figure = _figure.transform;
        figure.DOKill(complete: true);
        figure.DOLocalJump(figure.localPosition, 0.12f, 1, 0.3f).SetTarget(figure);
    }

    /// <summary>The preview goes off until the next menu; the figure is kept for it.</summary>
    public void Dispose()
    {
        _camMoveSequence?.Kill();
        if (_camera is not null)
            _camera.enabled = false;
        _figure?.gameObject.SetActive(false);
    }

    private void MoveTo(Transform? point, bool head)
    {
        AtHead = head;
        if (_camera is null || point is null)
            return;
        _camMoveSequence?.Kill();
        var sequence = Tweens.Sequence();
        sequence.Append(_camera.transform.DOMove(point.position, CameraMoveTime).SetEase(Ease.OutQuad));
        sequence.Join(_camera.transform.DORotateQuaternion(point.rotation, CameraMoveTime));
        _camMoveSequence = sequence;
    }

    private static void Snap(Transform camera, Transform? point)
    {
        if (point is null)
            return;
        camera.position = point.position;
        camera.rotation = point.rotation;
    }

    private static void SetLayer(Transform t)
    {
        if (t.gameObject.layer != PreviewLayer)
            t.gameObject.layer = PreviewLayer;
        for (var i = 0; i < t.childCount; i++)
            SetLayer(t.GetChild(i));
    }
}
