using System;

namespace Dwellara.Engine.Raylib.Audio;

/// <summary>A generated sound: one or two pitches in turn, a length and a loudness.</summary>
public readonly record struct Tone(float FirstHz, float SecondHz, float Seconds, float Loudness);

/// <summary>
/// Without sound files, a few clip names get generated tones (by what the name contains); every other clip is
/// silent. Samples are 16-bit mono at 44.1 kHz with short fades so nothing clicks.
/// </summary>
public static class ToneTable
{
    public const int SampleRate = 44100;

    private static readonly (string Part, Tone Tone)[] Table =
    {
        ("click", new Tone(1200f, 1200f, 0.05f, 0.35f)),
        ("tap", new Tone(1200f, 1200f, 0.05f, 0.35f)),
        ("button", new Tone(1000f, 1000f, 0.06f, 0.35f)),
        ("coin", new Tone(880f, 1320f, 0.18f, 0.3f)),
        ("collect", new Tone(880f, 1320f, 0.18f, 0.3f)),
        ("reward", new Tone(660f, 990f, 0.3f, 0.3f)),
        ("levelup", new Tone(523f, 784f, 0.4f, 0.3f)),
        ("promot", new Tone(523f, 784f, 0.4f, 0.3f)),
        ("error", new Tone(220f, 180f, 0.25f, 0.3f)),
        ("fail", new Tone(220f, 180f, 0.25f, 0.3f)),
        // A door swings open rising and thuds shut falling.
        ("door_open", new Tone(392f, 523f, 0.16f, 0.25f)),
        ("door_close", new Tone(294f, 196f, 0.12f, 0.3f)),
    };

    /// <summary>The tone for a clip name, or null when it stays silent.</summary>
    public static Tone? For(string clipName)
    {
        ArgumentNullException.ThrowIfNull(clipName);
        foreach (var (part, tone) in Table)
        {
            if (clipName.Contains(part, StringComparison.OrdinalIgnoreCase))
                return tone;
        }
        return null;
    }

    /// <summary>The tone's samples: the first pitch for the first half, the second for the rest.</summary>
    public static short[] Samples(Tone tone)
    {
        var count = Math.Max(1, (int)(tone.Seconds * SampleRate));
        var samples = new short[count];
        var fade = Math.Max(1, Math.Min(count / 4, SampleRate / 200));
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var hz = i < count / 2 ? tone.FirstHz : tone.SecondHz;
            phase += 2.0 * Math.PI * hz / SampleRate;
            var envelope = Math.Min(1.0, Math.Min(i / (double)fade, (count - 1 - i) / (double)fade));
            samples[i] = (short)Math.Round(Math.Sin(phase) * envelope * tone.Loudness * short.MaxValue);
        }
        return samples;
    }
}
