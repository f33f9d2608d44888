using System.Numerics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tweening;

namespace Dwellara.Home.Moving;

/// <summary>Told when the vehicle has reached the end of a drive.</summary>
public interface IVehicleEventsListener
{
    void OnVehicleDestinationReached();
}

/// <summary>
/// The street's moving van: at rest in front of the house, driving between its three positions (rest, where it
/// leaves the scene, where it comes back), packing with its boxes shown.
/// </summary>
public class VehicleController : Behaviour
{
    public const float DriveLeadSeconds = 1f;

    public Transform? _transform;
    public Transform? _characterEntryPoint;
    public Transform? _boxes;
    public float _moveTime = 2.5f;

    private Vector3 _restPosition;
    private Vector3 _sceneExitPosition;
    private Vector3 _sceneReturnPosition;
    private Sequence? _sequence;

    /// <summary>What the van does now, for the window and the tests: "idle", "packing", "moving".</summary>
    public string State { get; private set; } = "idle";

    public bool IsDriving => _sequence is not null && _sequence.IsActive;

    public bool BoxesShown => _boxes is not null && _boxes.gameObject.activeSelf;

    public Vector3 RestPosition => _restPosition;

    public Vector3 SceneExitPosition => _sceneExitPosition;

    public Vector3 SceneReturnPosition => _sceneReturnPosition;

    public void SetRestPosition(Vector3 p) => _restPosition = p;

    public void SetSceneExitPosition(Vector3 p) => _sceneExitPosition = p;

    public void SetSceneReturnPosition(Vector3 p) => _sceneReturnPosition = p;

    public void SetInRestPosition() => transform.position = _restPosition;

    public void SetOnScene()
    {
        KillDrive();
        transform.position = _restPosition;
        MovingTransform.localPosition = Vector3.Zero;
        StopVehicleAnimation();
    }

    public void SetOutsideScene()
    {
        KillDrive();
        transform.position = _sceneReturnPosition;
        MovingTransform.localPosition = Vector3.Zero;
    }

    public Vector3 GetEntryPosition() => (_characterEntryPoint ?? transform).position;

    public void StartPackingAnimation() => State = "packing";

    public void EnableBoxes(bool enable) => _boxes?.gameObject.SetActive(enable);

    public void StartVehicleAnimation(bool withSound) => State = "moving";

    public void StopVehicleAnimation() => State = "idle";

    /// <summary>One drive: a second's wait, the move over the drive time, a second's wait; then the listener hears of it.</summary>
    public void StartVehicleMovement(Vector3 start, Vector3 end, IVehicleEventsListener? listener)
    {
        transform.position = start;
        MovingTransform.localPosition = Vector3.Zero;
        KillDrive();
        _sequence = Tweens.Sequence();
        _sequence.AppendInterval(DriveLeadSeconds);
        _sequence.Append(Tweens.To(() => transform.position, p => transform.position = p, end, _moveTime).SetEase(Ease.Linear));
        _sequence.AppendInterval(1f);
        _sequence.OnComplete(() => listener?.OnVehicleDestinationReached());
    }

    public void LeaveScene(IVehicleEventsListener? listener) => StartVehicleMovement(_restPosition, _sceneExitPosition, listener);

    public void ReturnToScene(IVehicleEventsListener? listener) => StartVehicleMovement(_sceneReturnPosition, _restPosition, listener);

    private Transform MovingTransform => _transform ?? transform;

    private void KillDrive()
    {
        _sequence?.Kill();
        _sequence = null;
    }

    protected override void OnDestroy() => KillDrive();
}
