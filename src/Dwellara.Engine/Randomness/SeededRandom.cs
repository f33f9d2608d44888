using System;
using System.Security.Cryptography;

namespace Dwellara.Engine.Randomness;

/// <summary>
/// The random source: xoshiro128** seeded through SplitMix64, so a seed gives the same sequence on every
/// machine and runtime. Not thread-safe; it belongs to the main thread.
/// </summary>
public sealed class SeededRandom : IRandom
{
    private const float UnitBelowOne = 1f / (1 << 24);
    private const double UnitToOne = 1.0 / ((1 << 24) - 1);

    private uint _s0;
    private uint _s1;
    private uint _s2;
    private uint _s3;

    public SeededRandom(int seed)
    {
        ulong state = unchecked((ulong)(uint)seed);
        ulong a = SplitMix64(ref state);
        ulong b = SplitMix64(ref state);
        _s0 = (uint)a;
        _s1 = (uint)(a >> 32);
        _s2 = (uint)b;
        _s3 = (uint)(b >> 32);
        if ((_s0 | _s1 | _s2 | _s3) == 0)
        {
            _s0 = 1;
        }
    }

    /// <summary>Starts from a raw generator state (not all zero).</summary>
    internal SeededRandom(uint s0, uint s1, uint s2, uint s3)
    {
        (_s0, _s1, _s2, _s3) = (s0, s1, s2, s3);
    }

    /// <summary>A source seeded from the system's entropy, for the desktop run.</summary>
    public static SeededRandom FromEntropy() => new(RandomNumberGenerator.GetInt32(int.MinValue, int.MaxValue));

    public float Value => (NextUInt() >> 8) * UnitBelowOne;

    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }
        uint span = (uint)((long)max - min);
        return (int)(min + (long)Below(span));
    }

    public float Range(float min, float max)
    {
        double t = (NextUInt() >> 8) * UnitToOne; // 0 and 1 both reachable
        double value = min + ((double)max - min) * t;
        float low = Math.Min(min, max);
        float high = Math.Max(min, max);
        return Math.Clamp((float)value, low, high);
    }

    public IRandom Create(int seed) => new SeededRandom(seed);

    /// <summary>Uniform in [0, span), without modulo bias.</summary>
    private uint Below(uint span)
    {
        ulong product = (ulong)NextUInt() * span;
        uint low = (uint)product;
        if (low < span)
        {
            uint threshold = unchecked(0u - span) % span;
            while (low < threshold)
            {
                product = (ulong)NextUInt() * span;
                low = (uint)product;
            }
        }
        return (uint)(product >> 32);
    }

    internal uint NextUInt()
    {
        uint result = uint.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = uint.RotateLeft(_s3, 11);
        return result;
    }

    private static ulong SplitMix64(ref ulong state)
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
