/*
 * Passes each phase call straight on to the one sky given at construction, so the day cycle
 * depends only on the listener interface; a null sky is refused there.
 */
using System;

namespace Dwellara.Game.DayCycle;

/// <summary>Forwards the day's phases to the sky.</summary>
public sealed class DayCycleGameListenerProxy : IDayCycleEventListener
{
    private readonly SkySystem _sky;

    public DayCycleGameListenerProxy(SkySystem sky) => _sky = sky ?? throw new ArgumentNullException(nameof(sky));

    public void OnDawn(float fadeTime) => _sky.OnDawn(fadeTime);

    public void OnDay() => _sky.OnDay();

    public void OnDusk(float fadeTime) => _sky.OnDusk(fadeTime);

    public void OnNight() => _sky.OnNight();

    public void OnFakeDay() => _sky.OnFakeDay();
}
