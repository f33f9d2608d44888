using System.Numerics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tweening;

namespace Dwellara.Home.Houses;

/// <summary>The house door: turns about the vertical axis between its closed and open angles.</summary>
public class Door : Behaviour
{
    public Transform? _doorTransform;
    public float _closedRotation;
    public float _openRotation = -100f;

    private Tween? _sequence;

    public bool IsOpen { get; private set; }

    public Transform? GetDoorTransform() => _doorTransform;

    public void Open(float time)
    {
        IsOpen = true;
        AnimateDoor(_openRotation, time);
    }

    public void Close(float time)
    {
        IsOpen = false;
        AnimateDoor(_closedRotation, time);
    }

    private void AnimateDoor(float angle, float time)
    {
        if (_doorTransform is null)
            return;
        _sequence?.Kill();
        _sequence = _doorTransform.DORotate(new Vector3(0f, angle, 0f), time);
    }
}
