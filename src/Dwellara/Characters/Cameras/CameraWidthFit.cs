using System;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;

namespace Dwellara.Characters.Cameras;

/// <summary>
/// Keeps the camera's view at least as wide as it is in the portrait default window: in a narrower window its
/// vertical field of view opens up until the sideways view is that wide again, so the house keeps its sides; in a
/// wider window the view is the camera's own. Applied when the window's shape changes.
/// </summary>
public class CameraWidthFit : Behaviour
{
    /// <summary>The portrait default window's width over its height.</summary>
    public const float NarrowestFullAspect = 540f / 1170f;

    private Camera? _camera;
    private float _ownFieldOfView;
    private float _fittedAspect = -1f;

    public float OwnFieldOfView => _ownFieldOfView;

    protected override void OnEnable()
    {
        _camera ??= GetComponent<Camera>();
        Fit();
    }

    protected override void LateUpdate() => Fit();

    /// <summary>The vertical field of view (degrees) for a view of the given aspect, from the camera's own.</summary>
    public static float FieldOfViewFor(float ownFieldOfView, float aspect)
    {
        if (!(aspect > 0f) || aspect >= NarrowestFullAspect)
            return ownFieldOfView;
        var halfWidth = MathF.Tan(ownFieldOfView * 0.5f * MathF.PI / 180f) * NarrowestFullAspect;
        return 2f * MathF.Atan(halfWidth / aspect) * 180f / MathF.PI;
    }

    private void Fit()
    {
        if (_camera is null || _camera.orthographic)
            return;
        var aspect = _camera.aspect;
        if (aspect == _fittedAspect)
            return;
        // In a window wide enough the camera shows its own view, whatever set it; a narrow one keeps the one before.
        if (_fittedAspect < 0f || _fittedAspect >= NarrowestFullAspect)
            _ownFieldOfView = _camera.fieldOfView;
        _fittedAspect = aspect;
        var wanted = FieldOfViewFor(_ownFieldOfView, aspect);
        if (wanted != _camera.fieldOfView)
            _camera.fieldOfView = wanted;
    }
}
