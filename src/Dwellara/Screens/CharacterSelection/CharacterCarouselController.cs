/*
 * Stages the characters of the selection screen on a turning circle and films them into a texture.
 * Create builds the stand, the grey figure and the camera and leaves the root inactive, so the
 * owner has to activate it; Initialize sets the screen's shape once. Refresh fills the stand and
 * must run before RotateCarousel, as it sets the angle between places. The stand's child order is
 * the shared index: place i, _inUse[i] and _characterControllers[i] belong to model i, and the
 * grey figure comes last. Dispose moves the figures to a pool, from which the next Refresh takes
 * them.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Characters.Customization;
using Dwellara.Characters.Views;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Tweening;
using Dwellara.Game.GameData;
using Dwellara.Game.Save;

namespace Dwellara.Screens.CharacterSelection;

/// <summary>
/// The turning stand of the character selection: every character in its saved look on a circle, with one more place (a
/// grey figure) for a new character, seen by its own camera into a texture the menu shows. Turning by one place brings the
/// next one in front of the camera.
/// </summary>
public sealed class CharacterCarouselController : Behaviour
{
    public const string ObjectName = "CharacterCarousel";
    public const string PlaceholderName = ObjectName + ".NewCharacter";
    public const float DefaultRadius = 1.5f;
    public const float RotateSeconds = 0.5f;
    public const float FieldOfViewIntroSeconds = 0.75f;
    public const float FieldOfViewIntroExtra = 20f;
    public const float SelectZoom = 15f;
    public const float SelectSeconds = 1f;
    public const int TextureSize = 768;
    public const float CameraDistance = 4.2f;
    public const float CameraHeight = 1.2f;
    public const float LookHeight = 0.8f;
    /// <summary>Far under the world, where the game camera never looks.</summary>
    public static readonly Vector3 StandPosition = new(0f, -400f, 0f);
    public static readonly Color PlaceholderColor = new(0.72f, 0.72f, 0.78f);
    /// <summary>The stage behind the characters: the paper of the menus, a shade darker.</summary>
    public static readonly Color BackdropColor = new(0.93f, 0.89f, 0.83f, 1f);

    public Transform? _carousel;
    public Camera? _camera;
    public float _radius = DefaultRadius;
    public GameObject? _characterLocked;

    private SlotSystem? _slotSystem;
    private ICustomPartViewProvider? _parts;
    private ICustomColorProvider? _colors;
    private DwellaraGameStaticModel? _gameData;
    /// <summary>
    /// A figure made here is either in this list, hidden and parented to the root, or in _inUse,
    /// active on the stand.
    /// </summary>
    private readonly List<CharacterCustomizationView> _charactersPool = new();
    private readonly List<CharacterCustomizationView> _inUse = new();
    private readonly List<DwellaraCustomizationController> _characterControllers = new();
    /// <summary>
    /// Degrees between neighbouring places; 0 until the first Refresh, so turning before that has
    /// no effect.
    /// </summary>
    private float _characterAngle;
    private bool _isInitialized;
    /// <summary>
    /// Where the stand is heading, which differs from its actual rotation while a turn is playing.
    /// </summary>
    private Vector3 _targetRotation;
    /// <summary>
    /// Height over width, so 16 / 9 means an upright screen; FieldOfViewFor gives it 50 degrees.
    /// </summary>
    private float _aspectRatio = 16f / 9f;
    private Tween? _rotation;
    private Tween? _fieldOfView;

    [Inject]
    public void InjectCarousel(SlotSystem? slotSystem = null, ICustomPartViewProvider? parts = null, ICustomColorProvider? colors = null,
        DwellaraGameStaticModel? gameData = null)
    {
        _slotSystem = slotSystem;
        _parts = parts;
        _colors = colors;
        _gameData = gameData;
    }

    public IReadOnlyList<DwellaraCustomizationController> Controllers => _characterControllers;

    public float CharacterAngle => _characterAngle;

    public Vector3 TargetRotation => _targetRotation;

    /// <summary>The carousel's places: the characters, then the new-character place.</summary>
    public int PlaceCount => _carousel?.childCount ?? 0;

    public static CharacterCarouselController Create(RenderTexture target)
    {
        var root = new GameObject(ObjectName);
        root.transform.position = StandPosition;
        var controller = root.AddComponent<CharacterCarouselController>();
        var carousel = new GameObject(ObjectName + ".Stand");
        carousel.transform.SetParent(root.transform, false);
        controller._carousel = carousel.transform;
        var placeholder = new GameObject(PlaceholderName);
        ProceduralTemplates.BuildCharacter(placeholder, new CharacterLook(PlaceholderColor, PlaceholderColor, PlaceholderColor, PlaceholderColor,
            PlaceholderColor, PlaceholderColor));
        placeholder.transform.SetParent(carousel.transform, false);
        controller._characterLocked = placeholder;
        var cameraObject = new GameObject(ObjectName + ".Camera");
        // The camera hangs on the root and not on the stand, so turning the stand carries the
        // characters past it.
        cameraObject.transform.SetParent(root.transform, false);
        var camera = cameraObject.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = BackdropColor;
        camera.targetTexture = target;
        camera.depth = -10f;
        controller._camera = camera;
        root.SetActive(false);
        return controller;
    }

    /// <summary>Field of view of the carousel camera for a screen's height over its width.</summary>
    public static float FieldOfViewFor(float aspectRatio) => aspectRatio < 1.4f ? 65f : aspectRatio < 1.8f ? 50f : 38f;

    /// <summary>
    /// Only the first call counts; a later one with another shape changes nothing.
    /// </summary>
    public void Initialize(float aspectRatio)
    {
        if (_isInitialized)
            return;
        _isInitialized = true;
        _aspectRatio = aspectRatio;
        SetCorrectFieldOfView();
    }

    public void SetCorrectFieldOfView()
    {
        if (_camera is not null)
            _camera.fieldOfView = FieldOfViewFor(_aspectRatio);
    }

    /// <summary>Puts every character on the stand in its saved look; the new-character place comes last.</summary>
    public void Refresh(IReadOnlyList<CharacterDisplayModel> displayModels)
    {
        ArgumentNullException.ThrowIfNull(displayModels);
        var carousel = _carousel ?? throw new InvalidOperationException("The carousel has no stand.");
        if (_camera is { } camera)
        {
            // Ending a running intro and resetting the angle first makes the target the resting
            // angle. Otherwise the extra 20 could pile up; at 50 degrees each Refresh starts at 70
            // and closes to 50.
            _fieldOfView?.Kill(complete: true);
            SetCorrectFieldOfView();
            var target = camera.fieldOfView;
            camera.fieldOfView = target + FieldOfViewIntroExtra;
            _fieldOfView = camera.DOFieldOfView(target, FieldOfViewIntroSeconds);
        }
        // Empties the stand before filling it: the figures go back to the pool for TakeView, and
        // the grey figure stays.
        Dispose();
        foreach (var model in displayModels)
        {
            var view = TakeView(carousel);
            // The display model itself serves as the source of the saved look. The part and colour
            // providers are demanded only here, so an empty list needs neither.
            var look = new DwellaraCustomizationController(null, _gameData, new CustomizationDynamicModel(model.characterId), model,
                _parts ?? throw new InvalidOperationException("The carousel needs the part views."),
                _colors ?? throw new InvalidOperationException("The carousel needs the colours."));
            look.Load();
            look.Initialize(view);
            _characterControllers.Add(look);
        }
        // The grey figure was on the stand before the characters, so it is moved to the end;
        // otherwise each character's place would be one off from its model.
        _characterLocked?.transform.SetAsLastSibling();
        var count = carousel.childCount;
        // Three characters and the grey figure make 4 places, 90 degrees apart.
        _characterAngle = 360f / count;
        for (var i = 0; i < count; i++)
        {
            var child = carousel.GetChild(i);
            var angle = 2f * MathF.PI * i / count;
            // With radius 1.5 and four places, place 0 lies at (1.5, 0, 0) and place 1 at (0, 0,
            // 1.5) before the stand is turned.
            child.localPosition = new Vector3(MathF.Cos(angle) * _radius, 0f, MathF.Sin(angle) * _radius);
        }
        // Each refresh starts again with the first place in front, and the rotation read back is
        // where RotateCarousel counts from.
        carousel.localEulerAngles = new Vector3(0f, -90f, 0f);
        _targetRotation = carousel.localEulerAngles;
        // Facing out from the centre, towards whoever stands in front of it.
        for (var i = 0; i < count; i++)
        {
            var child = carousel.GetChild(i);
            child.forward = child.position - carousel.position;
        }
        // Comes last because it reads where the first place stands after the turn above.
        PlaceCamera(carousel);
    }

    // The camera stands out from the first place, as the stand is turned before any browsing, and looks at it.
    private void PlaceCamera(Transform carousel)
    {
        if (_camera is null || carousel.childCount == 0)
            return;
        var front = carousel.GetChild(0).position;
        var outward = front - carousel.position;
        // With a radius of 0 the direction has no length and normalising it would give NaN, so a
        // fixed direction is used.
        outward = outward.LengthSquared() > 0f ? Vector3.Normalize(outward) : -Vector3.UnitZ;
        // 4.2 beyond the figure: with radius 1.5 the camera is 5.7 out from the centre and 1.2 up,
        // looking slightly down to a height of 0.8.
        _camera.transform.position = front + outward * CameraDistance + new Vector3(0f, CameraHeight, 0f);
        _camera.transform.LookAt(front + new Vector3(0f, LookHeight, 0f));
    }

    /// <summary>Turns the stand by <paramref name="direction"/> places; at once, or in half a second the short way round.</summary>
    public void RotateCarousel(int direction, bool noAnimation)
    {
        var carousel = _carousel ?? throw new InvalidOperationException("The carousel has no stand.");
        _rotation?.Kill();
        // Counts from the target and not from the actual angle, so quick presses add up to whole
        // places even when the turn before was cut short.
        var yaw = _targetRotation.Y + _characterAngle * direction;
        // Brings the angle into 0 to 360: 450 becomes 90 and -90 becomes 270, while exactly 360
        // stays.
        while (yaw > 360f)
            yaw -= 360f;
        while (yaw < 0f)
            yaw += 360f;
        _targetRotation = new Vector3(_targetRotation.X, yaw, _targetRotation.Z);
        if (noAnimation)
            carousel.localEulerAngles = _targetRotation;
        else
            _rotation = carousel.DOLocalRotate(_targetRotation, RotateSeconds);
    }

    /// <summary>The place now nearest to the camera (the one shown in front).</summary>
    public int FrontPlace()
    {
        // -1 means there is no stand, no camera or no place to choose from.
        if (_carousel is not { } carousel || _camera is null || carousel.childCount == 0)
            return -1;
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < carousel.childCount; i++)
        {
            var distance = Vector3.Distance(carousel.GetChild(i).position, _camera.transform.position);
            // Strictly nearer, so the lower place wins a tie. The positions are the current ones,
            // so the answer can change while a turn is playing.
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = i;
            }
        }
        return best;
    }

    /// <summary>The chosen character hops and the camera pushes in.</summary>
    public Sequence AnimateCharacter(int index)
    {
        var sequence = Tweens.Sequence();
        // The grey figure's place lies beyond _inUse, so choosing it gives no hop and no error;
        // the camera's part still plays.
        if (index >= 0 && index < _inUse.Count)
        {
            var figure = _inUse[index].transform;
            // The jump ends at the figure's own position, so it lands where it stood. Join makes
            // it start together with the camera's tween.
            sequence.Join(figure.DOLocalJump(figure.localPosition, 0.35f, 1, 0.5f));
        }
        if (_camera is { } camera)
            sequence.Join(camera.DOFieldOfView(camera.fieldOfView + SelectZoom, SelectSeconds));
        return sequence;
    }

    /// <summary>Takes every character off the stand; their figures wait in the pool.</summary>
    public void Dispose()
    {
        // The looks are disposed before their figures are hidden and pooled, so a pooled figure
        // has no live look attached.
        foreach (var controller in _characterControllers)
            controller.Dispose();
        _characterControllers.Clear();
        foreach (var view in _inUse)
        {
            view.gameObject.SetActive(false);
            _charactersPool.Add(view);
        }
        // Hiding is not enough: Refresh counts the stand's children, and an inactive figure left
        // there would take up a place.
        foreach (var view in _inUse)
            view.transform.SetParent(transform, false);
        _inUse.Clear();
    }

    private CharacterCustomizationView TakeView(Transform carousel)
    {
        CharacterCustomizationView view;
        if (_charactersPool.Count > 0)
        {
            view = _charactersPool[^1];
            _charactersPool.RemoveAt(_charactersPool.Count - 1);
        }
        else
        {
            // The pool is empty here, so the number is the count in use plus one. Figures stay in
            // one of the two lists, so a number is not given twice.
            view = CharacterFigure.Create(ObjectName + ".Figure" + (_inUse.Count + _charactersPool.Count + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        view.transform.SetParent(carousel, false);
        view.transform.localScale = Vector3.One;
        view.gameObject.SetActive(true);
        _inUse.Add(view);
        return view;
    }
}
