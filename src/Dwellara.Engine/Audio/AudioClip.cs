using System;
using System.Collections.Generic;

namespace Dwellara.Engine.Audio;

/// <summary>A named sound of known length. Without assets a clip has no samples; the backend makes a tone or silence.</summary>
public sealed class AudioClip
{
    private AudioClip(string name, float length)
    {
        this.name = name;
        this.length = length;
    }

    /// <summary>How long a clip lasts when nothing says otherwise.</summary>
    public const float DefaultLength = 2f;

    public const int Frequency = 44100;

    public string name { get; }

    /// <summary>Seconds.</summary>
    public float length { get; }

    public int frequency => Frequency;
    public int channels => 1;
    public int samples => (int)Math.Round(length * (double)Frequency);

    /// <summary>A clip of the given length in seconds (above zero).</summary>
    public static AudioClip Create(string name, float length)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(length > 0f) || float.IsInfinity(length))
            throw new ArgumentOutOfRangeException(nameof(length), length, "A clip lasts longer than zero seconds.");
        return new AudioClip(name, length);
    }

    public override string ToString() => name;
}

/// <summary>
/// The clips of one engine by name. A name never registered gives a clip of <see cref="AudioClip.DefaultLength"/>
/// seconds, or of the length in the table of lengths; the same name always gives the same clip.
/// </summary>
public sealed class AudioClipRegistry
{
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _lengths = new(StringComparer.Ordinal);

    internal AudioClipRegistry() { }

    public void Register(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _clips[clip.name] = clip;
    }

    /// <summary>Says how long the clip of that name lasts, for clips not made yet.</summary>
    public void SetLength(string name, float length)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(length > 0f) || float.IsInfinity(length))
            throw new ArgumentOutOfRangeException(nameof(length), length, "A clip lasts longer than zero seconds.");
        _lengths[name] = length;
    }

    public bool IsRegistered(string name) => _clips.ContainsKey(name);

    public AudioClip Get(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!_clips.TryGetValue(name, out var clip))
        {
            clip = AudioClip.Create(name, _lengths.TryGetValue(name, out var length) ? length : AudioClip.DefaultLength);
            _clips[name] = clip;
        }
        return clip;
    }
}
