using System;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;

namespace Dwellara.Characters.Animation;

/// <summary>The robot's own idle: its antenna light pulses and its antenna sways, walking or standing.</summary>
public sealed class RobotIdle : Behaviour
{
    public const float PulsesPerSecond = 0.8f;
    public const float SwayDegrees = 12f;

    public Transform? _antenna;
    public MeshRenderer? _light;
    public Color _lightOn = new(1f, 0.3f, 0.25f);
    public Color _lightOff = new(0.45f, 0.12f, 0.1f);

    private float _time;

    /// <summary>How lit the antenna is now, 0 to 1.</summary>
    public float Glow { get; private set; }

    protected override void Update() => Advance(Dwellara.Engine.Time.Time.deltaTime);

    public void Advance(float deltaTime)
    {
        _time += deltaTime;
        Glow = 0.5f + 0.5f * MathF.Sin(_time * PulsesPerSecond * MathF.Tau);
        if (_light?.sharedMaterial is { } material)
            material.color = Color.Lerp(_lightOff, _lightOn, Glow);
        if (_antenna is not null)
            _antenna.localRotation = Quat.Euler(0f, 0f, SwayDegrees * MathF.Sin(_time * 1.3f));
    }
}
