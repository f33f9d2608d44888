using System;
using System.Numerics;
using Dwellara.Characters.Cameras;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tweening;
using Dwellara.Game.Ports;
using Dwellara.Home.Houses;
using Dwellara.UI.Framework;

namespace Dwellara.Home.Moving;

/// <summary>
/// The house move on screen: the van packs and drives off, the camera pulls away under the clouds, the new house is
/// swapped in behind a white screen (the first callback), the van arrives, the text slides in and the camera
/// returns to the new street (the second callback, 20.15 s after the start). The music pauses for the move's stinger
/// and the camera is the animation's alone, without bounds, swipes or zoom, until the end.
/// </summary>
public class MovingAnimationController : Behaviour
{
    public Transform? _camStartPoint;
    public Transform? _camFarPoint;
    public Transform? _camDetailPoint;
    public Transform? _camEndPoint;
    public MovingUIPanel? _uiPanel;

    public const string StingerSound = "moving_stinger";
    public const float FadeInBlackSeconds = 0.6f;
    public const float FadeOutWhiteSeconds = 2f;
    public const float FadeInWhiteSeconds = 1f;

    private HouseSystem? _houseSystem;
    private IHouseCamera? _camera;
    private IScreenFader? _fader;
    private ISoundService? _sounds;
    private IMusicPlayback? _music;
    private Sequence? _sequence;

    /// <summary>Every step as it runs, with the move's own time, for the window and the tests.</summary>
    public System.Collections.Generic.List<string> Steps { get; } = new();

    [Dwellara.Engine.Injection.Inject]
    public void InjectMoving(HouseSystem houseSystem, IHouseCamera? camera = null)
    {
        _houseSystem = houseSystem;
        _camera = camera;
    }

    [Dwellara.Engine.Injection.Inject]
    public void InjectPresentation(IScreenFader? fader = null, ISoundService? sounds = null, IMusicPlayback? music = null)
    {
        _fader = fader;
        _sounds = sounds;
        _music = music;
    }

    /// <summary>True from the start of the move until its end: the camera neither swipes nor zooms and has no bounds.</summary>
    public bool IsCameraLocked { get; private set; }

    private CameraController? Controller => _camera as CameraController;

    public VehicleController? Vehicle => _houseSystem?.Vehicle;

    public bool IsPlaying => _sequence is not null && _sequence.IsActive;

    public void StartAnimation(Action? onShowNewHouse, Action? onFinish)
    {
        Steps.Clear();
        _uiPanel?.HideInstantly();
        _music?.PauseMusic();
        _sounds?.PlaySound(StingerSound);
        var listener = new VehicleEventsListener();
        var cameraTransform = _camera?.CameraTransform;
        LockCamera();
        Place(cameraTransform, _camStartPoint);
        _fader?.FadeIn(FadeInBlackSeconds, null);
        Vehicle?.SetOnScene();

        var s = Tweens.Sequence();
        s.AppendInterval(1f).AppendCallback(() => Step("packing", () => { Vehicle?.StartPackingAnimation(); Vehicle?.EnableBoxes(true); }));
        s.AppendInterval(1.5f).AppendCallback(() => Step("idle", () => Vehicle?.StopVehicleAnimation()));
        s.AppendInterval(1f).AppendCallback(() => Step("engine", () => Vehicle?.StartVehicleAnimation(true)));
        s.AppendInterval(1.25f).AppendCallback(() => Step("leave", () => Vehicle?.LeaveScene(listener)));
        s.AppendInterval(0.2f);
        var far = s.Duration;
        s.InsertCallback(far, () => Step("camera far, clouds", () =>
        {
            Move(cameraTransform, _camFarPoint, 3f);
            _uiPanel?.ShowClouds(4f);
        }));
        s.InsertCallback(far + 2f, () => Step("white out", () => _fader?.FadeOut(Color.white, FadeOutWhiteSeconds, null)));
        s.InsertCallback(far + 4.1f, () => Step("panel hidden", () => _uiPanel?.HideInstantly()));
        // The last inserted callback ends the cloud part at 9.05 s.
        s.AppendCallback(() => Step("show new house", () =>
        {
            onShowNewHouse?.Invoke();
            // Showing the new house gave the camera its street's bounds: the animation keeps it free until the end.
            Controller?.ChangeBounds(null, null);
        }));
        s.AppendInterval(0.5f);
        s.AppendCallback(() => Step("arrival", () =>
        {
            Place(cameraTransform, _camDetailPoint);
            Vehicle?.EnableBoxes(true);
            Vehicle?.StartVehicleAnimation(false);
            _fader?.FadeIn(FadeInWhiteSeconds, null);
        }));
        s.AppendInterval(1f + 2.6f);
        s.AppendCallback(() => Step("text in", () =>
        {
            _uiPanel?.ShowText(1f);
            Move(cameraTransform, _camEndPoint, 4f);
        }));
        s.AppendInterval(5f);
        s.AppendCallback(() => Step("back to street", () =>
        {
            Move(cameraTransform, _houseSystem?.GetCameraPosition(), 1.5f);
            _uiPanel?.HideText(1f);
        }));
        s.AppendInterval(2f);
        s.AppendCallback(() => Step("finish", () =>
        {
            Vehicle?.EnableBoxes(false);
            UnlockCamera();
            _music?.ResumeMusic();
            onFinish?.Invoke();
        }));
        _sequence = s;
        _startTime = Dwellara.Engine.Time.Time.time;
    }

    private float _startTime;

    private void LockCamera()
    {
        IsCameraLocked = true;
        if (Controller is not { } controller)
            return;
        controller.DisableMovementAndStopInertia();
        controller.DisableZoom();
        controller.ChangeBounds(null, null);
    }

    // The street's bounds back, with swipes and zoom.
    private void UnlockCamera()
    {
        IsCameraLocked = false;
        if (Controller is not { } controller)
            return;
        controller.ChangeBoundsToHouse(false);
        controller.EnableMovement();
        controller.EnableZoom();
    }

    private void Step(string name, Action? action)
    {
        Steps.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Dwellara.Engine.Time.Time.time - _startTime:0.00} {name}"));
        action?.Invoke();
    }

    private static void Place(Transform? camera, Transform? point)
    {
        if (camera is null || point is null)
            return;
        camera.position = point.position;
        camera.rotation = point.rotation;
    }

    private static void Move(Transform? camera, Transform? point, float seconds)
    {
        if (camera is null || point is null)
            return;
        camera.DOMove(point.position, seconds).SetEase(Ease.InOutQuad);
    }

    /// <summary>Hears the van arrive; the move's listener carries no callback.</summary>
    public sealed class VehicleEventsListener : IVehicleEventsListener
    {
        public Action? onDestinationReached;

        public void OnVehicleDestinationReached() => onDestinationReached?.Invoke();
    }
}

