/*
 * Expands one seed into four 64-bit state words, then turns each raw 64-bit draw into a number
 * from 0 to bound - 1. Every draw advances the shared state, so results depend on the order of
 * calls.
 */
using System;

namespace Dwellara.Shared.Rules;

/// <summary>A deterministic <see cref="IRulesRandom"/> (xoshiro256**): one seed always gives the same sequence.</summary>
public sealed class SeededRulesRandom : IRulesRandom
{
    private ulong s0;
    private ulong s1;
    private ulong s2;
    private ulong s3;

    public SeededRulesRandom(long seed)
    {
        // SplitMix64 spreads the seed over the whole state, which must never be all zero.
        var x = unchecked((ulong)seed);
        s0 = SplitMix(ref x);
        s1 = SplitMix(ref x);
        s2 = SplitMix(ref x);
        s3 = SplitMix(ref x);
    }

    /// <summary>
    /// The result is below bound, so the cast back to int cannot overflow.
    /// </summary>
    public int Next(int bound) => bound <= 0 ? 0 : (int)Next((long)bound);

    public long Next(long bound)
    {
        // Returns before drawing, so such a call leaves the sequence where it was.
        if (bound <= 0)
            return 0;

        // Lemire's multiply-and-reject: unbiased for every bound.
        var b = (ulong)bound;
        // Equals 2^64 mod b: for b = 6 it is 4, so draws with a low half of 0 to 3 are repeated.
        var threshold = unchecked(0UL - b) % b;
        while (true)
        {
            var high = Math.BigMul(NextUInt64(), b, out var low);
            if (low >= threshold)
                return (long)high;
        }
    }

    private ulong NextUInt64()
    {
        var result = unchecked(RotateLeft(s1 * 5, 7) * 9);
        // Taken before s1 changes below; the order of these updates determines the sequence.
        var t = s1 << 17;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = RotateLeft(s3, 45);
        return result;
    }

    private static ulong RotateLeft(ulong value, int count) => (value << count) | (value >> (64 - count));

    private static ulong SplitMix(ref ulong x)
    {
        unchecked
        {
            x += 0x9E3779B97F4A7C15UL;
            var z = x;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }
}
