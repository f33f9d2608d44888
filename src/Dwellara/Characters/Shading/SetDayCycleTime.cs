using System;
using Dwellara.Engine.Rendering;

namespace Dwellara.Characters.Shading;

/// <summary>Feeds the global "_CyclePosition"; when animated, it runs a day of <see cref="secondsPerDay"/> seconds on its own.</summary>
public sealed class SetDayCycleTime : Dwellara.Engine.Objects.Behaviour
{
    public const string CyclePosition = "_CyclePosition";

    public float dayProgress;
    public bool isAnimated = true;
    public float secondsPerDay = 10f;
    private float _timeElapsed;

    public void SetDayCycle(float progress)
    {
        dayProgress = progress;
        Shader.SetGlobalFloat(CyclePosition, progress);
    }

    public void OnDayProgressChanged(float progress) => SetDayCycle(progress);

    /// <summary>One frame of the animated cycle.</summary>
    public void Advance(float deltaTime)
    {
        if (!isAnimated || !(secondsPerDay > 0f))
            return;
        _timeElapsed += deltaTime;
        SetDayCycle(Math.Clamp(_timeElapsed % secondsPerDay / secondsPerDay, 0f, 1f));
    }

    protected override void Update() => Advance(Dwellara.Engine.Time.Time.deltaTime);
}
