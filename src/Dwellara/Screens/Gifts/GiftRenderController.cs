/*
 * Renders one gift at a time on a small stage of its own and leaves the picture in a texture that
 * the popup's image displays. Create builds the stage: a turntable, two camera points, and a
 * camera that stays off until a gift is up. ShowGift turns the camera off, clears the stage,
 * resets the turntable, builds a decoration or dresses the figure, then turns the camera on again;
 * Hide turns it off and clears. The turntable carries scale, height and spin for whatever stands
 * on it, so it has to be reset between gifts. Built decorations are destroyed after use, while the
 * figure is made once and only hidden.
 */
using System;
using System.Numerics;
using Dwellara.Characters.Customization;
using Dwellara.Characters.Views;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Tweening;
using Dwellara.Game.GameData;
using Dwellara.Home.Decorations;
using Dwellara.Home.World;
using Dwellara.UI.Frame;
using Dwellara.UI.Look;

namespace Dwellara.Screens.Gifts;

/// <summary>
/// The gift's turntable, far from the house, drawn into a texture the gift popup shows: a decoration built from its
/// shapes (a wall piece tilted and still, others turning at 9° a second), a head part on the player's own head (turning),
/// clothes on the player's figure (still).
/// </summary>
public sealed class GiftRenderController : Behaviour
{
    public const string ObjectName = "GiftRender";
    /// <summary>
    /// Added by each one-second loop of the spin tween, so a full turn takes 360 / 9 = 40 seconds.
    /// </summary>
    public const float SpinDegreesPerSecond = 9f;
    public static readonly Vector3 WallTilt = new(56f, 0f, 0f);
    public static readonly Vector3 RenderOrigin = new(-1000f, 0f, 1000f);
    public const int TextureSize = 512;
    public const string DefaultProp = "PROP_DEFAULT";

    public Camera? _camera;
    public Transform? _objectParent;
    public Transform? _defaultCamPoint;
    public Transform? _faceCamPoint;
    public CharacterCustomizationView? _characterView;
    public RenderTexture? _texture;
    public GameObject? _decoration;

    private DwellaraGameStaticModel? _gameData;
    private ICustomizationPersistentDataProvider? _looks;
    private ICustomPartViewProvider? _parts;
    private ICustomColorProvider? _colors;
    private ILog? _log;
    private DwellaraCustomizationController? _look;
    private Tween? _spin;

    [Inject]
    public void InjectRender(DwellaraGameStaticModel? gameData = null, ICustomizationPersistentDataProvider? looks = null,
        ICustomPartViewProvider? parts = null, ICustomColorProvider? colors = null, ILog? log = null)
    {
        _gameData = gameData;
        _looks = looks;
        _parts = parts;
        _colors = colors;
        _log = log;
    }

    /// <summary>
    /// Clear drops the tween reference, so this is false for gifts that stay still as well as after
    /// Hide.
    /// </summary>
    public bool IsSpinning => _spin is { IsActive: true };

    public bool IsShowing => _camera is { enabled: true };

    /// <summary>The look on the head or body; none for a decoration.</summary>
    public DwellaraCustomizationController? Look => _look;

    public static GiftRenderController Create()
    {
        var root = new GameObject(ObjectName);
        root.transform.position = RenderOrigin;
        var render = root.AddComponent<GiftRenderController>();
        var table = new GameObject(ObjectName + ".Turntable");
        table.transform.SetParent(root.transform, false);
        render._objectParent = table.transform;
        // Both points are offsets from the root: this one stands 4.2 back for whole pieces and the
        // full figure, the next one 1.5 back at head height.
        render._defaultCamPoint = Point(root.transform, ObjectName + ".DefaultPoint", new Vector3(0f, 1.4f, -4.2f), new Vector3(0f, 0.8f, 0f));
        render._faceCamPoint = Point(root.transform, ObjectName + ".FacePoint", new Vector3(0f, 1.62f, -1.5f), new Vector3(0f, 1.52f, 0f));
        var eye = new GameObject(ObjectName + ".Camera");
        eye.transform.SetParent(root.transform, false);
        var camera = eye.AddComponent<Camera>();
        camera.fieldOfView = 32f;
        camera.nearClipPlane = 0.1f;
        camera.farClipPlane = 14f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = UiTheme.PaperShade;
        // A square view to match the square texture; another ratio would stretch the gift.
        camera.aspect = 1f;
        render._texture = new RenderTexture(TextureSize, TextureSize) { name = ObjectName + ".Texture" };
        camera.targetTexture = render._texture;
        // Off until ShowGift has something to draw. IsShowing reads this flag.
        camera.enabled = false;
        render._camera = camera;
        root.SetActive(true);
        return render;
    }

    private static Transform Point(Transform parent, string name, Vector3 position, Vector3 lookAt)
    {
        var point = new GameObject(name).transform;
        point.SetParent(parent, false);
        // Adding the offset to the parent's world position is enough because the root is neither
        // turned nor scaled; under a turned parent the offset would have to be rotated too.
        point.position = parent.position + position;
        point.LookAt(parent.position + lookAt, Vector3.UnitY);
        return point;
    }

    public void ShowGift(GiftData.eGiftType type, string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        if (_camera is null || _objectParent is null)
            return;
        _camera.enabled = false;
        // Clear comes before the resets because it kills the spin; a tween still running would go
        // on turning the table after its rotation was set back.
        Clear();
        _objectParent.localRotation = Quaternion.Identity;
        _objectParent.localScale = Vector3.One;
        _objectParent.localPosition = Vector3.Zero;
        switch (type)
        {
            case GiftData.eGiftType.DECORATION:
                ShowDecoration(id);
                break;
            case GiftData.eGiftType.CUSTOM_PART:
                ShowPart(id);
                break;
            default:
                // Other gift types leave the camera off and the stage empty.
                return;
        }
        _camera.enabled = true;
    }

    private void ShowDecoration(string id)
    {
        Snap(_defaultCamPoint);
        // The comparison with true also covers missing game data, where the lookup yields null.
        // Nothing is built then, only a warning is logged.
        if (_gameData?.decorations.TryGetValue(id, out var row) != true || row is null)
        {
            _log?.Warning("#Gift# No decoration " + id + " to show.");
            return;
        }
        // Only the first filter type picks the shape, size and colours. A row without filters
        // passes null on to the shape builder.
        var filter = row.filterTypes is { Count: > 0 } filters ? filters[0].ToString() : null;
        var piece = new GameObject(ObjectName + ".Decoration");
        piece.transform.SetParent(_objectParent!, false);
        var onWall = filter == nameof(DecorationStaticModel.eFilterType.WALL_DECO);
        // Furniture is shaped by its filter. Other decorations are shaped by the name of their
        // type, on a flat 1.6 by 1.6 footprint 0.05 thick.
        if (row.decorationType == DecorationStaticModel.eDecorationType.FURNITURE)
            FurnitureShapes.Build(piece, filter, FurnitureShapes.SizeOf(filter), HomePalette.FurnitureOf(filter));
        else
            FurnitureShapes.Build(piece, row.decorationType.ToString(), new Vector3(1.6f, 0.05f, 1.6f), HomePalette.FurnitureOf(row.decorationType.ToString()));
        if (onWall)
            piece.transform.localRotation = Quat.Euler(WallTilt.X, WallTilt.Y, WallTilt.Z);
        // A scale of zero or less counts as unset and becomes 1.
        var scale = row.renderScale > 0f ? row.renderScale : 1f;
        // Scale and height go on the turntable, not on the piece. With renderScale 0.5 and
        // renderHeight 0.3 the piece is drawn at half size, 0.3 above the root; ShowGift undoes
        // both for the next gift.
        _objectParent!.localScale = new Vector3(scale, scale, scale);
        _objectParent.localPosition = new Vector3(0f, row.renderHeight, 0f);
        piece.transform.localScale = Vector3.One;
        _decoration = piece;
        // Wall coverings and wall pieces stay still; the rest turn.
        if (row.decorationType != DecorationStaticModel.eDecorationType.WALL && !onWall)
            Spin();
    }

    private void ShowPart(string id)
    {
        var part = _gameData?.customParts.TryGetValue(id, out var row) == true ? row : null;
        // An unknown id gives a null part, which matches none of these types, so it is framed as a
        // full figure and does not turn.
        var head = part?.type is CustomPartStaticModel.eType.HAIR or CustomPartStaticModel.eType.EYES or CustomPartStaticModel.eType.FACE_MARK;
        Snap(head ? _faceCamPoint : _defaultCamPoint);
        EnsureFigure();
        if (_characterView is not null && _looks is not null && _parts is not null && _colors is not null)
        {
            // Each part gets a new controller over a new model, so the previous one is disposed
            // first; OnDestroy disposes the last.
            _look?.Dispose();
            _look = new DwellaraCustomizationController(null, null, new CustomizationDynamicModel(CustomizationDynamicModel.LocalCharacterId),
                _looks, _parts, _colors);
            _look.Load();
            _look.Initialize(_characterView);
            // The default prop goes on before the gift's part, so the gift is the last thing
            // applied to the figure.
            _look.SetCustomPart(DefaultProp);
            if (!_look.SetCustomPart(id))
                _log?.Warning("#Gift# The part " + id + " is not drawn on the gift's render.");
            // Clear hides the figure between gifts, so it has to be switched on again here.
            _characterView.gameObject.SetActive(true);
        }
        if (head)
            Spin();
    }

    private void EnsureFigure()
    {
        // The figure is built on the first part gift and reused, so a run of decorations never
        // creates one.
        if (_characterView is not null)
            return;
        _characterView = CharacterFigure.Create(ObjectName + ".Figure", _log);
        _characterView.transform.SetParent(_objectParent!, false);
        _characterView.transform.localPosition = Vector3.Zero;
        // Half a turn, because both camera points are on the negative z side of the turntable.
        _characterView.transform.localRotation = Quat.Euler(0f, 180f, 0f);
    }

    private void Spin()
    {
        // Linear ease and endless incremental loops join the one-second steps into an even turn:
        // 9°, 18°, 27° and so on. The turntable is set as the target so that Clear can find and
        // kill the tween by it.
        _spin = _objectParent!.DOLocalRotateAdd(new Vector3(0f, SpinDegreesPerSecond, 0f), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental)
            .SetTarget(_objectParent);
    }

    private void Snap(Transform? point)
    {
        // Without a camera or a point the view stays where it was.
        if (_camera is null || point is null)
            return;
        _camera.transform.position = point.position;
        _camera.transform.rotation = point.rotation;
    }

    public void Hide()
    {
        if (_camera is not null)
            _camera.enabled = false;
        Clear();
    }

    private void Clear()
    {
        // Kills by target, which reaches the spin started in Spin.
        if (_objectParent is not null)
            Tweens.Kill(_objectParent);
        _spin = null;
        _characterView?.gameObject.SetActive(false);
        if (_decoration is not null)
        {
            Destroy(_decoration);
            _decoration = null;
        }
    }

    protected override void OnDestroy() => _look?.Dispose();
}
