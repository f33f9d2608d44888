using System;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.UI.Framework;

namespace Dwellara.Game.Tutorials;

/// <summary>
/// A pointer on the tutorial canvas that points at a UI element: it sits beside the target on the side of the
/// screen's centre and turns towards it. Shown and hidden by a short fade; a later show or hide always wins.
/// </summary>
public sealed class TutorialPointer : Behaviour
{
    public const float FadeSeconds = 0.2f;
    public const float IconSize = 200f;
    public const float BobPixels = 14f;
    public const float BobSeconds = 0.8f;

    public GameObject? _pointer;
    public Camera? _uiCamera;
    public Canvas? _canvas;
    public RectTransform? _icon;
    public CanvasGroup? _pointerCanvasGroup;

    private RectTransform? _canvasRect;
    private CanvasScaler? _canvasScaler;
    private RectTransform? _pointerRect;
    private Sequence? _sequence;
    private float _bobClock;
    private RectTransform? _target;
    private Vector2 _targetOffset;

    /// <summary>A hidden pointer with its picture, a child of the tutorial canvas.</summary>
    public static TutorialPointer Create(Canvas canvas, string name, Sprite picture)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var go = new GameObject(name);
        var rect = go.AddComponent<RectTransform>();
        rect.SetParent(canvas.transform, worldPositionStays: false);
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = new Vector2(IconSize, IconSize);
        var pointer = go.AddComponent<TutorialPointer>();
        pointer._pointer = go;
        pointer._canvas = canvas;
        pointer._pointerCanvasGroup = go.AddComponent<CanvasGroup>();
        pointer._pointerCanvasGroup.blocksRaycasts = false;
        pointer._pointerCanvasGroup.interactable = false;
        var iconObject = new GameObject(name + "Icon");
        var icon = iconObject.AddComponent<RectTransform>();
        icon.SetParent(rect, worldPositionStays: false);
        icon.anchorMin = icon.anchorMax = new Vector2(0.5f, 0.5f);
        icon.sizeDelta = new Vector2(IconSize, IconSize);
        var image = iconObject.AddComponent<Image>();
        image.sprite = picture;
        image.raycastTarget = false;
        pointer._icon = icon;
        pointer._pointerCanvasGroup.alpha = 0f;
        go.SetActive(false);
        return pointer;
    }

    public bool IsShown => _pointer is { activeSelf: true };

    public float Alpha => _pointerCanvasGroup?.alpha ?? 0f;

    /// <summary>Where the pointer sits on the canvas, origin at its centre.</summary>
    public Vector2 AnchoredPosition => PointerRect?.anchoredPosition ?? Vector2.Zero;

    /// <summary>The pointer's turn about the screen axis, in degrees.</summary>
    public float Rotation
    {
        get
        {
            if (PointerRect is not { } rect)
                return 0f;
            var q = rect.localRotation;
            return MathF.Round(2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI, 3);
        }
    }

    private RectTransform? PointerRect => _pointerRect ??= _pointer?.transform as RectTransform;

    public void Initialize()
    {
        _canvasRect = _canvas?.transform as RectTransform;
        _canvasScaler = _canvas?.gameObject.GetComponent<CanvasScaler>();
        _pointerRect = _pointer?.transform as RectTransform;
    }

    public void ShowPointerOver(RectTransform element) => ShowPointerOver(element, Vector2.Zero);

    public void ShowPointerOver(RectTransform element, Vector2 offset)
    {
        ArgumentNullException.ThrowIfNull(element);
        ShowPointerAt(CanvasPointOf(element) + offset);
        _target = element;
        _targetOffset = offset;
    }

    /// <summary>The element the pointer stands beside, while it is shown over one.</summary>
    public RectTransform? Target => _target;

    /// <summary>The centre of the element on the tutorial canvas, origin at the canvas's centre.</summary>
    public Vector2 CanvasPointOf(RectTransform element)
    {
        ArgumentNullException.ThrowIfNull(element);
        var size = CanvasSize;
        var viewport = Viewport(element.position);
        var x = viewport.X * size.X - size.X / 2f;
        var y = viewport.Y * size.Y - size.Y / 2f;
        var rect = element.rect;
        x += rect.width * 0.5f - element.pivot.X * rect.width;
        y += rect.height * 0.5f - element.pivot.Y * rect.height;
        return new Vector2(x, y);
    }

    public void ShowPointerAt(Vector2 position)
    {
        _target = null;
        Show();
        Place(position);
    }

    private void Place(Vector2 position)
    {
        var iw = _icon?.rect.width ?? IconSize;
        var ih = _icon?.rect.height ?? IconSize;
        var (anchored, degrees) = Place(position, iw, ih);
        if (PointerRect is { } rect)
        {
            rect.anchoredPosition = anchored;
            rect.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        }
    }

    /// <summary>Beside the target on the side of the canvas centre, turned to point at it.</summary>
    public static (Vector2 Position, float Degrees) Place(Vector2 target, float iw, float ih)
    {
        var (x, y) = (target.X, target.Y);
        if (x > 0f && y > 0f)
            return (new Vector2(x - iw / 2f, y - ih / 2f), -135f);
        if (y > 0f)
            return (new Vector2(x + iw / 2f, y - ih / 2f), -45f);
        if (x > 0f)
            return (new Vector2(x - iw / 2f, y + ih / 2f), 135f);
        return (new Vector2(x + iw / 2f, y + ih / 2f), 45f);
    }

    public void Show()
    {
        _sequence?.Kill();
        var sequence = Tweens.Sequence().SetId(UIAnimations.TweenId);
        sequence.AppendCallback(() => _pointer?.SetActive(true));
        if (_pointerCanvasGroup is { } group)
            sequence.Append(group.DOFade(1f, FadeSeconds));
        _sequence = sequence;
        // The first step runs now, so the pointer is active as soon as it is asked.
        _pointer?.SetActive(true);
    }

    public void Hide()
    {
        _target = null;
        _sequence?.Kill();
        var sequence = Tweens.Sequence().SetId(UIAnimations.TweenId);
        sequence.AppendCallback(() => _pointer?.SetActive(true));
        if (_pointerCanvasGroup is { } group)
            sequence.Append(group.DOFade(0f, FadeSeconds));
        sequence.AppendCallback(() => _pointer?.SetActive(false));
        _sequence = sequence;
    }

    /// <summary>Hidden at once, with no fade (the pointer's state when the controller starts).</summary>
    public void HideInstantly()
    {
        _target = null;
        _sequence?.Kill();
        _sequence = null;
        if (_pointerCanvasGroup is { } group)
            group.alpha = 0f;
        _pointer?.SetActive(false);
    }

    // The pointer keeps beside its element as the element settles or slides; the icon nudges towards it and back.
    protected override void Update()
    {
        if (_target is { } target && IsShown && target.gameObject.activeInHierarchy)
            Place(CanvasPointOf(target) + _targetOffset);
        if (_icon is null)
            return;
        _bobClock = (_bobClock + Dwellara.Engine.Time.Time.deltaTime) % BobSeconds;
        var phase = MathF.Sin(_bobClock / BobSeconds * MathF.PI);
        _icon.anchoredPosition = new Vector2(-phase * BobPixels, 0f);
    }

    private Vector2 CanvasSize => _canvasRect is { } rect ? new Vector2(rect.rect.width, rect.rect.height) : new Vector2(Screen.width, Screen.height);

    private Vector2 Viewport(Vector3 world)
    {
        var screen = RectTransformUtility.WorldToScreenPoint(_uiCamera, world);
        var pixels = _canvas?.pixelRect ?? new Rect(0f, 0f, Screen.width, Screen.height);
        return new Vector2(pixels.width > 0f ? screen.X / pixels.width : 0f, pixels.height > 0f ? screen.Y / pixels.height : 0f);
    }
}
