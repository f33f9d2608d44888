/*
 * Shows the promoted character's picture in the new-job popup, filmed by a separate camera from a
 * figure at a far point of the world. Create builds only the flat parts under the popup's body;
 * the first PlayAnimation makes the figure, camera and texture, and later calls reuse them. Each
 * PlayAnimation replaces the look, puts the uniform over it and starts one tween sequence, so the
 * providers must be injected before it or the figure is left undressed. Dispose ends the sequence,
 * hides the figure and the glow and drops the look, but the figure set itself goes only in
 * OnDestroy.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Characters.Customization;
using Dwellara.Characters.Views;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.UI;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;

namespace Dwellara.Screens.Career;

/// <summary>
/// The promoted character in the new job's uniform: a figure far from the house, dressed in the saved look and the
/// uniform, seen by its own camera into the popup's picture. The camera starts wider and zooms in, then the figure
/// hops and a starburst glows behind it. Rebuilt from the saved look at every promotion.
/// </summary>
public sealed class NewJobRenderController : Behaviour, INewJobRender
{
    /// <summary>
    /// The resting angle in degrees: a showing starts at 28 + 15 = 43 and narrows to this.
    /// </summary>
    public const float FieldOfView = 28f;
    public const float ZoomDegrees = 15f;
    public const float ZoomSeconds = 0.5f;
    public const float HopSeconds = 0.3f;
    public const int TextureWidth = 480;
    public const int TextureHeight = 600;
    public static readonly Vector3 RenderOrigin = new(1000f, 0f, 1000f);
    public static readonly Vector2 PictureSize = new(480f, 600f);
    public const string GloryIconName = "icon_star_glory";

    public RawImage? _picture;
    public GameObject? _fxGlory;
    public GameObject? _renderSet;
    public Camera? _camera;
    public CharacterCustomizationView? _characterView;

    private ICustomizationPersistentDataProvider? _looks;
    private ICustomPartViewProvider? _customPartViewProvider;
    private ICustomColorProvider? _customColorProvider;
    private IPlayerCustomizationSource? _characterSystem;
    private ILog? _log;
    private DwellaraCustomizationController? _look;
    private RenderTexture? _texture;
    private Sequence? _sequence;
    /// <summary>
    /// Refilled at each showing and left alone by Dispose, so WornUniform can still be read once
    /// the render is hidden.
    /// </summary>
    private readonly List<string> _worn = new();

    /// <summary>
    /// Every dependency may be null: without looks, parts or colours PlayAnimation skips the
    /// dressing, and without the character source the figure gets no uniform.
    /// </summary>
    [Inject]
    public void InjectRender(ICustomizationPersistentDataProvider? looks = null, ICustomPartViewProvider? customPartViewProvider = null,
        ICustomColorProvider? customColorProvider = null, IPlayerCustomizationSource? characterSystem = null, ILog? log = null)
    {
        _looks = looks;
        _customPartViewProvider = customPartViewProvider;
        _customColorProvider = customColorProvider;
        _characterSystem = characterSystem;
        _log = log;
    }

    /// <summary>The look on the figure now; none before a showing or after disposal.</summary>
    public DwellaraCustomizationController? Look => _look;

    /// <summary>The uniform's parts put on at the last showing, in the uniform's order.</summary>
    public IReadOnlyList<string> WornUniform => _worn;

    /// <summary>
    /// Counts every PlayAnimation, even one that skipped the dressing for want of a provider.
    /// </summary>
    public int Builds { get; private set; }

    public bool IsShown => _renderSet is { activeSelf: true };

    public bool IsGloryShown => _fxGlory is { activeSelf: true };

    public Camera? RenderCamera => _camera;

    /// <summary>The picture in the popup's body; the figure and its camera are made at the first showing.</summary>
    public static NewJobRenderController Create(NewJobPopup popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        var body = popup.transform.Find(NewJobPopup.BodyName) as RectTransform
                   ?? throw new ArgumentException("The new-job popup has no body.", nameof(popup));
        // The offset is -230 - 600 / 2 = -530 from the body's top middle: half the picture's
        // height is added to the gap of 230.
        var rect = UiFactory.Anchored(body, UiNames.NewJobRender, new Vector2(0.5f, 1f), new Vector2(0f, -230f - PictureSize.Y / 2f), PictureSize);
        var glory = UiFactory.Anchored(rect, UiNames.NewJobRender + ".Glory", new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(460f, 460f));
        var star = glory.gameObject.AddComponent<Image>();
        star.sprite = Dwellara.Engine.Assets.Resources.Load<Sprite>(GloryIconName);
        star.color = new Color(1f, 1f, 1f, 0.9f);
        var frame = UiFactory.Stretch(rect, UiNames.NewJobRender + ".Frame");
        UiFactory.Panel(frame, new Color(UiTheme.PaperShade.r, UiTheme.PaperShade.g, UiTheme.PaperShade.b, 0.6f));
        // The frame is made after the glory, so it is moved to the start of the child order to
        // draw beneath it; the picture, made last, draws on top.
        frame.SetAsFirstSibling();
        var picture = UiFactory.Stretch(rect, UiNames.NewJobRender + ".Picture");
        var controller = rect.gameObject.AddComponent<NewJobRenderController>();
        controller._picture = picture.gameObject.AddComponent<RawImage>();
        controller._picture.raycastTarget = false;
        controller._fxGlory = glory.gameObject;
        glory.gameObject.SetActive(false);
        return controller;
    }

    /// <summary>Builds the look afresh from the saved slot, puts on the current uniform and plays the zoom.</summary>
    public void PlayAnimation()
    {
        // Must come first: it fills _renderSet and _camera, which are used below without a null
        // check.
        EnsureRenderSet();
        _renderSet!.SetActive(true);
        // The old sequence has to stop here, or it would go on moving the same camera and figure
        // against the new one.
        _sequence?.Kill();
        _look?.Dispose();
        _look = null;
        _worn.Clear();
        _fxGlory?.SetActive(false);
        if (_looks is not null && _customPartViewProvider is not null && _customColorProvider is not null && _characterView is not null)
        {
            var look = new DwellaraCustomizationController(null, null, new CustomizationDynamicModel(CustomizationDynamicModel.LocalCharacterId),
                _looks, _customPartViewProvider, _customColorProvider);
            // The saved look is loaded and put on the figure before the loop below, so that the
            // uniform's parts replace the saved ones and not the other way round.
            look.Load();
            look.Initialize(_characterView);
            // Over the saved look, in the uniform's order; a part the figure cannot show is still worn by the look.
            foreach (var part in _characterSystem?.PlayerCustomization?.WorkAppearance ?? Array.Empty<string>())
            {
                if (!look.Inner.SetCustomPart(part))
                    _log?.Warning("#Career# The uniform's part " + part + " is not drawn on the promotion's picture.");
                _worn.Add(part);
            }
            _look = look;
        }
        Builds++;
        var camera = _camera!;
        // The last showing left the camera at 28 degrees; without this reset the zoom would run
        // from 28 to 28.
        camera.fieldOfView = FieldOfView + ZoomDegrees;
        var figure = _characterView?.transform;
        var sequence = Tweens.Sequence().SetId(UIAnimations.TweenId);
        sequence.Append(camera.DOFieldOfView(FieldOfView, ZoomSeconds));
        // Runs after 0.5 s, when the zoom ends. The glow's scale tween is started on its own and
        // not appended, so it plays alongside the hop.
        sequence.AppendCallback(() =>
        {
            _fxGlory?.SetActive(true);
            if (_fxGlory is { } glory)
            {
                glory.transform.localScale = new Vector3(0.6f, 0.6f, 1f);
                glory.transform.DOScale(Vector3.One, HopSeconds).SetEase(Ease.OutBack);
            }
        });
        // A jump to the figure's own position: it rises by 0.25 and lands where it stood, about
        // 0.8 s after the start.
        if (figure is not null)
            sequence.Append(figure.DOLocalJump(figure.localPosition, 0.25f, 1, HopSeconds));
        _sequence = sequence;
    }

    /// <summary>Hides the render and drops the look with its parts.</summary>
    public void Dispose()
    {
        // Completing, not just stopping, lands a hopping figure and brings the camera to its final
        // angle. The glow is hidden after this, so it ends hidden even if it was lit on the way.
        _sequence?.Kill(complete: true);
        _sequence = null;
        _renderSet?.SetActive(false);
        _fxGlory?.SetActive(false);
        _look?.Dispose();
        _look = null;
    }

    /// <summary>
    /// Builds the figure, its camera and the texture once; _renderSet, assigned at the end, marks
    /// the work as done.
    /// </summary>
    private void EnsureRenderSet()
    {
        if (_renderSet is not null)
            return;
        var set = new GameObject(UiNames.NewJobRender + ".Set");
        set.transform.position = RenderOrigin;
        var view = CharacterFigure.Create(UiNames.NewJobRender + ".Figure", _log);
        view.transform.SetParent(set.transform, false);
        view.transform.localPosition = Vector3.Zero;
        view.transform.localRotation = Quaternion.Identity;
        _characterView = view;
        var eye = new GameObject(UiNames.NewJobRender + ".Camera");
        eye.transform.SetParent(set.transform, false);
        eye.transform.localPosition = new Vector3(0f, 1.1f, 5f);
        var camera = eye.AddComponent<Camera>();
        camera.fieldOfView = FieldOfView;
        camera.nearClipPlane = 0.1f;
        camera.farClipPlane = 12f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = UiTheme.PaperShade;
        // 480 / 600 = 0.8, the same proportion as PictureSize, so the figure is not stretched in
        // the popup.
        camera.aspect = (float)TextureWidth / TextureHeight;
        // LookAt takes a world point, so the set's position is added: the eye is 1.1 up and looks
        // at a height of 0.95.
        eye.transform.LookAt(set.transform.position + new Vector3(0f, 0.95f, 0f));
        _texture = new RenderTexture(TextureWidth, TextureHeight) { name = UiNames.NewJobRender + ".Texture" };
        camera.targetTexture = _texture;
        _camera = camera;
        if (_picture is not null)
            _picture.texture = _texture;
        _renderSet = set;
    }

    /// <summary>
    /// The figure set has no parent in the popup, so it would outlive the popup's objects if it
    /// were not destroyed here. Dispose runs first, while the figure the look was put on still
    /// exists.
    /// </summary>
    protected override void OnDestroy()
    {
        Dispose();
        if (_renderSet is not null)
            Destroy(_renderSet);
    }
}
