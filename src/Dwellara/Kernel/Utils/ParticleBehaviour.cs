using System.Collections;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Routines;

namespace Dwellara.Kernel.Utils;

/// <summary>
/// Plays a particle effect; a non-looping one stops itself (and deactivates its object) after its duration plus its
/// particles' lifetime. Disabling the component stops the effect at once.
/// </summary>
public class ParticleBehaviour : Behaviour
{
    /// <summary>The system driven; the one on this object when not set.</summary>
    public ParticleSystem? _particleSystem;

    public void Play()
    {
        StopAllCoroutines();
        var system = FindSystem();
        if (system is null)
            return;
        system.main.stopAction = ParticleSystemStopAction.None;
        system.gameObject.SetActive(true);
        system.Play(withChildren: true);
        // A routine needs this component's object active too.
        if (system.main.loop || !system.gameObject.activeInHierarchy || !gameObject.activeInHierarchy)
            return;
        StartCoroutine(StopAfter(system.main.duration + system.main.startLifetime));
    }

    public void Stop()
    {
        StopAllCoroutines();
        var system = FindSystem();
        if (system is null)
            return;
        system.Stop(withChildren: true, ParticleSystemStopBehavior.StopEmitting);
        system.gameObject.SetActive(false);
    }

    protected override void OnDisable() => Stop();

    private IEnumerator StopAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        Stop();
    }

    private ParticleSystem? FindSystem()
    {
        // ParticleSystem has an IsAlive of its own (live particles), so liveness is asked explicitly.
        if (!EngineObjectExtensions.IsAlive(_particleSystem))
            _particleSystem = GetComponent<ParticleSystem>();
        return EngineObjectExtensions.IsAlive(_particleSystem) ? _particleSystem : null;
    }
}
