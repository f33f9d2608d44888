using System;
using System.Collections.Generic;
using Dwellara.Engine.Rendering;

namespace Dwellara.Characters.Animation;

/// <summary>
/// A character's named particle effects. Looping ones played with <c>addToActiveList</c> are remembered, so they stop
/// while the character is hidden and play again when it is shown, until they are stopped by id. An effect's id is
/// its object's name (copies of a template keep their own effects that way).
/// </summary>
public sealed class CharacterParticlesController : Dwellara.Engine.Objects.Behaviour
{
    public const string CHANGE_CLOTHES_ID = "CHANGE_CLOTHES";
    public const string VIDEO_CURRENCY_FX_ID = "VIDEO_CURRENCY_FX";
    public const string SELECTED_ID = "SELECTED_FX";

    /// <summary>Set in the template: the effects, each named by its id.</summary>
    public List<ParticleSystem> _particles = new();

    private Dictionary<string, ParticleSystem?>? _particleDictionary;
    private List<string>? _activeParticles;

    /// <summary>Ids of the remembered effects, in the order they were first played.</summary>
    public IReadOnlyList<string> ActiveParticles
    {
        get
        {
            EnsureBuilt();
            return _activeParticles!;
        }
    }

    public bool Has(string id)
    {
        EnsureBuilt();
        return id is not null && _particleDictionary!.ContainsKey(id);
    }

    public ParticleSystem? Get(string id)
    {
        EnsureBuilt();
        return id is not null && _particleDictionary!.TryGetValue(id, out var effect) ? effect : null;
    }

    public void PlayParticles(string id, bool addToActiveList)
    {
        EnsureBuilt();
        if (id is null || !_particleDictionary!.TryGetValue(id, out var effect))
            return;
        effect?.Play();
        if (addToActiveList && !_activeParticles!.Contains(id))
            _activeParticles.Add(id);
    }

    public void StopParticles(string id)
    {
        EnsureBuilt();
        if (id is null || !_particleDictionary!.TryGetValue(id, out var effect))
            return;
        effect?.Stop();
        _activeParticles!.Remove(id);
    }

    /// <summary>Stops and clears every remembered effect (nothing lingers on a hidden character); the list is kept.</summary>
    public void DisableActiveParticles()
    {
        EnsureBuilt();
        foreach (var id in _activeParticles!)
            _particleDictionary![id]?.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
    }

    /// <summary>Plays every remembered effect again.</summary>
    public void EnableActiveParticles()
    {
        EnsureBuilt();
        foreach (var id in _activeParticles!)
            _particleDictionary![id]?.Play();
    }

    private void EnsureBuilt()
    {
        if (_particleDictionary is not null)
            return;
        var dictionary = new Dictionary<string, ParticleSystem?>(StringComparer.Ordinal);
        foreach (var effect in _particles)
        {
            var id = effect.gameObject.name;
            if (!dictionary.TryAdd(id, effect))
                throw new InvalidOperationException($"The particle effect \"{id}\" is listed twice.");
        }
        _particleDictionary = dictionary;
        _activeParticles = new List<string>();
    }
}
