using System;
using System.Collections.Generic;

namespace Dwellara.Engine.Audio;

/// <summary>A group sources play into; its volume follows a mixer parameter in dB when it has one.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, string? volumeParameter)
    {
        audioMixer = mixer;
        this.name = name;
        VolumeParameter = volumeParameter;
    }

    public string name { get; }
    public AudioMixer audioMixer { get; }

    /// <summary>The exposed parameter (dB) that scales this group, if any.</summary>
    public string? VolumeParameter { get; }

    /// <summary>The linear gain from the group's parameter (1 at 0 dB; 0 at −80 dB and below).</summary>
    public float Gain => VolumeParameter is null ? 1f : AudioMixer.DecibelsToGain(audioMixer.GetFloatOrDefault(VolumeParameter));

    public override string ToString() => name;
}

/// <summary>A mixer with groups and exposed float parameters in dB (such as "MusicVolume" and "EffectsVolume").</summary>
public sealed class AudioMixer
{
    /// <summary>At and below this level a group is silent.</summary>
    public const float SilenceDecibels = -80f;

    private readonly AudioSystem _system;
    private readonly List<AudioMixerGroup> _groups = new();
    private readonly Dictionary<string, float> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _defaults = new(StringComparer.Ordinal);

    internal AudioMixer(AudioSystem system, string name)
    {
        _system = system;
        this.name = name;
    }

    public string name { get; }

    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>The exposed parameter names.</summary>
    public IEnumerable<string> ExposedParameters => _defaults.Keys;

    /// <summary>Exposes a parameter with its default value in dB.</summary>
    public void ExposeParameter(string parameter, float defaultValue = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        _defaults[parameter] = defaultValue;
    }

    /// <summary>Adds a group; a volume parameter is exposed with 0 dB when it is not yet.</summary>
    public AudioMixerGroup AddGroup(string groupName, string? volumeParameter = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(groupName);
        if (volumeParameter is not null && !_defaults.ContainsKey(volumeParameter))
            ExposeParameter(volumeParameter);
        var group = new AudioMixerGroup(this, groupName, volumeParameter);
        _groups.Add(group);
        return group;
    }

    /// <summary>The groups whose name contains subPath (all of them for an empty one), in the order they were added.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        ArgumentNullException.ThrowIfNull(subPath);
        var found = new List<AudioMixerGroup>();
        foreach (var group in _groups)
        {
            if (group.name.Contains(subPath, StringComparison.Ordinal))
                found.Add(group);
        }
        return found.ToArray();
    }

    /// <summary>Sets an exposed parameter (dB); false, with nothing changed, for a parameter not exposed.</summary>
    public bool SetFloat(string parameter, float value)
    {
        ArgumentNullException.ThrowIfNull(parameter);
        if (!_defaults.ContainsKey(parameter) || float.IsNaN(value))
            return false;
        _values[parameter] = value;
        _system.MixerChanged(this, parameter, value);
        return true;
    }

    /// <summary>The parameter's value (its default until set); false for a parameter not exposed.</summary>
    public bool GetFloat(string parameter, out float value)
    {
        ArgumentNullException.ThrowIfNull(parameter);
        if (_values.TryGetValue(parameter, out value))
            return true;
        return _defaults.TryGetValue(parameter, out value);
    }

    /// <summary>Puts the parameter back to its default.</summary>
    public bool ClearFloat(string parameter)
    {
        ArgumentNullException.ThrowIfNull(parameter);
        if (!_defaults.TryGetValue(parameter, out var defaultValue))
            return false;
        _values.Remove(parameter);
        _system.MixerChanged(this, parameter, defaultValue);
        return true;
    }

    internal float GetFloatOrDefault(string parameter) => GetFloat(parameter, out var value) ? value : 0f;

    public static float DecibelsToGain(float decibels) => decibels <= SilenceDecibels ? 0f : MathF.Pow(10f, decibels / 20f);

    public override string ToString() => name;
}
