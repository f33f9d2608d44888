using Dwellara.UI;
using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;

namespace Dwellara.Game.Tutorials;

/// <summary>A character the intro scenes walk: the grandma, or the player's character as a non-player character.</summary>
public interface ITutorialWalker
{
    Vector3 Position { get; }

    void ShowVisual();

    void HideVisual();

    /// <summary>Puts the character at the point at once.</summary>
    void Place(Vector3 position);

    /// <summary>Walks the points in order; <paramref name="onArrived"/> runs once when the walk has ended (null clears it).</summary>
    void Walk(IReadOnlyList<Vector3> path, Action? onArrived);

    void Tick(float deltaTime);
}

/// <summary>Where the intro scene's characters come from.</summary>
public interface ITutorialCast
{
    ITutorialWalker? GetGrandma();

    ITutorialWalker? GetLocalCharacter();

    /// <summary>The scene's intro point of that name (see the controller's point names), when the scene has one.</summary>
    bool TryGetIntroPoint(string name, out Vector3 position, out Quaternion rotation);
}

/// <summary>The game camera as the intro scenes move it.</summary>
public interface ITutorialCamera
{
    /// <summary>The world camera the render camera copies its lens from, or null.</summary>
    Camera? GameCamera { get; }

    void MoveTo(Vector3 position, Quaternion rotation);
}

/// <summary>
/// The two intro scenes, the grandma meeting and the house presentation: the grandma and the player's character walk
/// between set points while a second camera draws the view into a screen-sized texture that fades in over the screen.
/// </summary>
public sealed class TutorialRenderController : Behaviour
{
    public const string RenderGroupName = UiNames.TutorialRender;
    public const string RenderCameraName = "TutorialRenderCamera";
    public const string PointPrefix = "TutorialIntro.";
    public const float MeetingFadeInSeconds = 0.7f;
    public const float MeetingFadeOutDelay = 0.5f;
    public const float MeetingFadeOutSeconds = 0.6f;
    public const float PresentationFadeInSeconds = 0.7f;
    public const float PresentationEndFadeSeconds = 0.5f;

    public ITutorialCast? _characterSystem;
    public ITutorialCamera? _cameraController;
    public Transform? _camStartPoint;
    public Camera? _renderCamera;
    public RawImage? _renderImage;
    public CanvasGroup? _renderCanvasGroup;
    public Transform? _cameraMeetingPoint;
    public Transform? _grandmaMeetingStart;
    public Transform? _grandmaMeetingMiddle;
    public Transform? _grandmaMeetingEnd;
    public Transform? _cameraPoint;
    public Transform? _characterStart;
    public Transform? _characterMiddle;
    public Transform? _characterEnd;
    public Transform? _grandmaStart;
    public Transform? _grandmaEnd;

    private ITutorialWalker? _grandmaController;
    private ITutorialWalker? _characterController;
    private RenderTexture? _renderTexture;

    /// <summary>The render group (a full-screen picture on the tutorial canvas), the render camera and the intro points under the parent.</summary>
    public static TutorialRenderController Create(Canvas canvas, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(parent);
        var group = UiFactory.Stretch(canvas.transform, RenderGroupName);
        var controller = group.gameObject.AddComponent<TutorialRenderController>();
        controller._renderCanvasGroup = group.gameObject.AddComponent<CanvasGroup>();
        controller._renderCanvasGroup.alpha = 0f;
        var picture = UiFactory.Stretch(group, RenderGroupName + ".Picture");
        controller._renderImage = picture.gameObject.AddComponent<RawImage>();
        controller._renderImage.raycastTarget = false;
        var cameraObject = new GameObject(RenderCameraName);
        cameraObject.transform.SetParent(parent, worldPositionStays: false);
        controller._renderCamera = cameraObject.AddComponent<Camera>();
        controller._renderCamera.enabled = false;
        Transform Point(string name)
        {
            var point = new GameObject(PointPrefix + name);
            point.transform.SetParent(parent, worldPositionStays: false);
            return point.transform;
        }
        controller._camStartPoint = Point("CameraStart");
        controller._cameraMeetingPoint = Point("CameraMeeting");
        controller._grandmaMeetingStart = Point("GrandmaMeetingStart");
        controller._grandmaMeetingMiddle = Point("GrandmaMeetingMiddle");
        controller._grandmaMeetingEnd = Point("GrandmaMeetingEnd");
        controller._cameraPoint = Point("CameraPresentation");
        controller._characterStart = Point("CharacterStart");
        controller._characterMiddle = Point("CharacterMiddle");
        controller._characterEnd = Point("CharacterEnd");
        controller._grandmaStart = Point("GrandmaStart");
        controller._grandmaEnd = Point("GrandmaEnd");
        group.gameObject.SetActive(false);
        return controller;
    }

    /// <summary>The services of the scene: where the characters come from and the game camera.</summary>
    public void Attach(ITutorialCast? cast, ITutorialCamera? camera)
    {
        _characterSystem = cast;
        _cameraController = camera;
    }

    public RenderTexture? RenderTexture => _renderTexture;

    public bool IsRenderShown => _renderCanvasGroup is { } group && group.gameObject.activeSelf;

    public float RenderAlpha => _renderCanvasGroup?.alpha ?? 0f;

    public bool IsRenderCameraOn => _renderCamera is { enabled: true };

    public ITutorialWalker? Grandma => _grandmaController;

    public ITutorialWalker? Character => _characterController;

    /// <summary>A texture at the screen's size as the render camera's target and the picture's texture; camera off, picture hidden.</summary>
    public void Initialize()
    {
        _renderTexture = new RenderTexture(Math.Max(1, Screen.width), Math.Max(1, Screen.height)) { name = "TutorialRenderTexture" };
        if (_renderCamera is { } camera)
        {
            camera.targetTexture = _renderTexture;
            camera.enabled = false;
        }
        if (_renderImage is { } image)
            image.texture = _renderTexture;
        _renderCanvasGroup?.gameObject.SetActive(false);
    }

    public void Tick(float deltaTime)
    {
        _grandmaController?.Tick(deltaTime);
        _characterController?.Tick(deltaTime);
    }

    public void StartGrandmaMeeting(Action? onFinish)
    {
        RefreshPoints();
        FetchGrandma();
        MoveCameras(_cameraMeetingPoint);
        Walk(_grandmaController, _grandmaMeetingStart, _grandmaMeetingMiddle, onFinish);
        FadeIn(MeetingFadeInSeconds, null);
    }

    public void EndGrandmaMeeting(Action? onFinish)
    {
        RefreshPoints();
        FetchGrandma();
        Walk(_grandmaController, _grandmaMeetingMiddle, _grandmaMeetingEnd, null);
        FadeOut(MeetingFadeOutDelay, MeetingFadeOutSeconds, onFinish);
    }

    public void StartHousePresentation(Action? onFinish)
    {
        RefreshPoints();
        FetchGrandma();
        FetchCharacter();
        MoveCameras(_cameraPoint);
        Walk(_grandmaController, _grandmaStart, _grandmaEnd, null);
        Walk(_characterController, _characterStart, _characterMiddle, null);
        FadeIn(PresentationFadeInSeconds, onFinish);
    }

    public void EndHousePresentation()
    {
        RefreshPoints();
        FetchCharacter();
        Walk(_characterController, _characterMiddle, _characterEnd, null);
        FadeIn(PresentationEndFadeSeconds, null);
    }

    public void Dispose()
    {
        RefreshPoints();
        if (_renderCamera is { } camera)
            camera.enabled = false;
        if (_camStartPoint is { } start)
            _cameraController?.MoveTo(start.position, start.rotation);
        _characterController?.HideVisual();
        _grandmaController?.HideVisual();
        _characterController?.Walk(Array.Empty<Vector3>(), null);
        _grandmaController?.Walk(Array.Empty<Vector3>(), null);
        _characterController = null;
        _grandmaController = null;
        if (_renderCanvasGroup is { } group)
        {
            Tweens.Kill(group);
            group.gameObject.SetActive(false);
        }
    }

    /// <summary>Sets an intro point's place and facing (the scene's authored points).</summary>
    public static void Set(Transform? point, Vector3 position, Quaternion rotation)
    {
        if (point is null)
            return;
        point.position = position;
        point.rotation = rotation;
    }

    /// <summary>The intro points as the scene (the current street) places them; a point the scene lacks keeps its place.</summary>
    public void RefreshPoints()
    {
        if (_characterSystem is not { } cast)
            return;
        foreach (var point in new[] { _camStartPoint, _cameraMeetingPoint, _grandmaMeetingStart, _grandmaMeetingMiddle, _grandmaMeetingEnd, _cameraPoint,
                     _characterStart, _characterMiddle, _characterEnd, _grandmaStart, _grandmaEnd })
        {
            if (point is not null && point.gameObject.name.StartsWith(PointPrefix, StringComparison.Ordinal)
                && cast.TryGetIntroPoint(point.gameObject.name.Substring(PointPrefix.Length), out var position, out var rotation))
                Set(point, position, rotation);
        }
    }

    private void FetchGrandma() => _grandmaController ??= _characterSystem?.GetGrandma();

    private void FetchCharacter() => _characterController ??= _characterSystem?.GetLocalCharacter();

    private void MoveCameras(Transform? point)
    {
        if (point is null)
            return;
        _cameraController?.MoveTo(point.position, point.rotation);
        if (_renderCamera is { } camera)
        {
            camera.transform.position = point.position;
            camera.transform.rotation = point.rotation;
            if ((_cameraController?.GameCamera ?? Camera.main) is { } game && game != camera)
            {
                camera.fieldOfView = game.fieldOfView;
                camera.nearClipPlane = game.nearClipPlane;
                camera.farClipPlane = game.farClipPlane;
                camera.backgroundColor = game.backgroundColor;
                camera.clearFlags = game.clearFlags;
            }
        }
    }

    // Shown, placed exactly at the end when the walk completes, placed at the start, then along the two points.
    private static void Walk(ITutorialWalker? walker, Transform? from, Transform? to, Action? onArrived)
    {
        if (walker is null || from is null || to is null)
        {
            onArrived?.Invoke();
            return;
        }
        var end = to.position;
        walker.ShowVisual();
        walker.Place(from.position);
        walker.Walk(new[] { from.position, end }, () =>
        {
            walker.Place(end);
            onArrived?.Invoke();
        });
    }

    private void FadeIn(float seconds, Action? onFinish)
    {
        if (_renderCamera is { } camera)
            camera.enabled = true;
        if (_renderCanvasGroup is not { } group)
        {
            onFinish?.Invoke();
            return;
        }
        Tweens.Kill(group);
        group.gameObject.SetActive(true);
        group.DOFade(1f, seconds).SetId(UIAnimations.TweenId).OnComplete(() => onFinish?.Invoke());
    }

    private void FadeOut(float delay, float seconds, Action? onFinish)
    {
        if (_renderCamera is { } camera)
            camera.enabled = true;
        if (_renderCanvasGroup is not { } group)
        {
            onFinish?.Invoke();
            return;
        }
        Tweens.Kill(group);
        group.gameObject.SetActive(true);
        var sequence = Tweens.Sequence().SetId(UIAnimations.TweenId).SetTarget(group);
        sequence.AppendInterval(delay);
        sequence.Append(group.DOFade(0f, seconds));
        sequence.AppendCallback(() =>
        {
            group.gameObject.SetActive(false);
            if (_renderCamera is { } renderCamera)
                renderCamera.enabled = false;
            onFinish?.Invoke();
        });
    }
}
