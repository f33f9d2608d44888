using System.Collections.Generic;
using Dwellara.Engine.Randomness;

namespace Dwellara.Tests.Kernel.TestDoubles;

/// <summary>Answers integer ranges with a set value and records the ranges asked for.</summary>
public sealed class ScriptedRandom : IRandom
{
    public int NextInt { get; set; }

    public List<(int Min, int Max)> IntRanges { get; } = new();

    public float Value => 0f;

    public int Range(int min, int max)
    {
        IntRanges.Add((min, max));
        return NextInt;
    }

    public float Range(float min, float max) => min;

    public IRandom Create(int seed) => new ScriptedRandom { NextInt = NextInt };
}
