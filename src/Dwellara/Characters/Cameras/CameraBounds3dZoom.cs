/*
 * Turns pinch gestures into a zoom factor and applies it to the camera's orthographic size or, for
 * a perspective camera, to the distance kept by CameraBounds3d. The base size and distance are
 * captured once, before first use, and again by Rebase; each factor scales that base. While a
 * pinch runs, the bounded camera's swipe handling is switched off, and it is restored when the
 * pinch ends or this component is disabled.
 */
using Dwellara.Engine.Input;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;

namespace Dwellara.Characters.Cameras;

/// <summary>
/// Zooms the bounded camera with pinches between <see cref="minimumZoom"/> and <see cref="maximumZoom"/>; factor 1 is
/// the distance (or orthographic size) the camera had when the zoom was first enabled, a larger factor is further away.
/// </summary>
public class CameraBounds3dZoom : Behaviour
{
    /// <summary>
    /// Pinch movement is divided by this, so a larger value zooms more slowly: with 7500, a delta
    /// of 750 changes the factor by 0.1.
    /// </summary>
    public float ReducePinchFactor = 7500f;
    public float maximumZoom = 1.2f;
    public float minimumZoom = 0.8f;

    private Camera? _currentCamera;
    public CameraBounds3d? _cameraBounds3d;
    private float _originalDistance;
    private float _originalOrthoSize;
    private bool _listeningEvents;
    private float _currentZoom = 1f;
    private bool _initialized;
    /// <summary>
    /// True only when a pinch here switched the swipes off, so ending a pinch does not switch on
    /// swipes that were already off for another reason.
    /// </summary>
    private bool _wasCameraMovementEnabled;
    private GestureRecognizer? _gestures;

    public float CurrentZoom => _currentZoom;

    public bool ListeningEvents => _listeningEvents;

    protected override void OnEnable()
    {
        if (!_initialized)
            FirstEnable();
        EnableZoom();
    }

    protected override void OnDisable() => DisableZoom();

    /// <summary>
    /// Also reached from Rebase and ApplyZoomFactor, which may run before the component is enabled;
    /// the flag keeps a later OnEnable from capturing an already zoomed distance as the base.
    /// </summary>
    private void FirstEnable()
    {
        _initialized = true;
        _currentZoom = 1f;
        _currentCamera = GetComponent<Camera>();
        _cameraBounds3d ??= GetComponent<CameraBounds3d>();
        _originalDistance = _cameraBounds3d?.Distance ?? 0f;
        _originalOrthoSize = _currentCamera?.orthographicSize ?? 0f;
    }

    public void EnableZoom()
    {
        if (_listeningEvents)
            return;
        _listeningEvents = true;
        _gestures ??= GestureRecognizer.Current;
        _gestures.PinchIn.Subscribe(OnPinchIn);
        _gestures.PinchOut.Subscribe(OnPinchOut);
        _gestures.Pinch.Subscribe(OnPinch);
        _gestures.PinchEnd.Subscribe(OnPinchEnd);
    }

    public void DisableZoom()
    {
        if (!_listeningEvents)
            return;
        _listeningEvents = false;
        if (_gestures is not null)
        {
            _gestures.PinchIn.Unsubscribe(OnPinchIn);
            _gestures.PinchOut.Unsubscribe(OnPinchOut);
            _gestures.Pinch.Unsubscribe(OnPinch);
            _gestures.PinchEnd.Unsubscribe(OnPinchEnd);
        }
        // The pinch-end handler has just been removed, so a pinch still in progress is closed
        // here; otherwise the swipes would stay off.
        OnPinchEnd();
    }

    private bool LimitsDiffer => maximumZoom != minimumZoom;

    private void OnPinchIn(float deltaPinch)
    {
        if (LimitsDiffer)
            ApplyNewZoomFactor(deltaPinch / ReducePinchFactor);
    }

    private void OnPinchOut(float deltaPinch)
    {
        if (LimitsDiffer)
            ApplyNewZoomFactor(-deltaPinch / ReducePinchFactor);
    }

    private void OnPinch(float deltaPinch)
    {
        // Only the first pinch event finds the swipes on; later ones fail this test and leave the
        // flag set.
        if (_cameraBounds3d is { ListeningEvents: true } bounds && LimitsDiffer)
        {
            bounds.UnsubscribeToEvents();
            _wasCameraMovementEnabled = true;
        }
    }

    private void OnPinchEnd()
    {
        if (_cameraBounds3d is not null && _wasCameraMovementEnabled && LimitsDiffer)
            _cameraBounds3d.SubscribeToEvents();
        _wasCameraMovementEnabled = false;
    }

    /// <summary>Factor 1 becomes the bounded camera's present distance (a new camera point sets a new distance).</summary>
    public void Rebase()
    {
        if (!_initialized)
            FirstEnable();
        // The present distance becomes the base even if it is zoomed: 7 at factor 1.2 is 8.4, and
        // 8.4 is then factor 1. Set the new distance before calling this.
        _currentZoom = 1f;
        _originalDistance = _cameraBounds3d?.Distance ?? _originalDistance;
        _originalOrthoSize = _currentCamera?.orthographicSize ?? _originalOrthoSize;
    }

    /// <summary>Sets the factor directly, without the limits.</summary>
    public void ApplyZoom(float zoom) => ApplyZoomFactor(zoom);

    public bool ApplyNewZoomFactor(float factorDelta)
    {
        var f = _currentZoom + factorDelta;
        // Only the limit in the direction of travel applies, so a factor placed outside the range
        // by ApplyZoom does not jump when moving back: from 1.5, a delta of -0.1 gives 1.4, while
        // +0.1 gives 1.2.
        f = factorDelta > 0f ? System.MathF.Min(f, maximumZoom) : System.MathF.Max(f, minimumZoom);
        ApplyZoomFactor(f);
        return true;
    }

    private void ApplyZoomFactor(float factor)
    {
        if (!_initialized)
            FirstEnable();
        _currentZoom = factor;
        // Scaling the stored base, not the present value, keeps repeated pinches from compounding:
        // base 7 at factor 0.8 is 5.6 however it was reached. The distance path also pushes the
        // camera back inside its bounds.
        if (_currentCamera is { orthographic: true })
            _currentCamera.orthographicSize = _originalOrthoSize * factor;
        else
            _cameraBounds3d?.SetNewDistance(_originalDistance * factor);
    }
}
