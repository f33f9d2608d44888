using System;
using Dwellara.Engine.Randomness;
using Dwellara.Shared.Rules;

namespace Dwellara.Game.Utils;

/// <summary>The rules library's random source over the engine's one injectable source, for the game's own draws.</summary>
public sealed class EngineRulesRandom : IRulesRandom
{
    private readonly IRandom _random;

    public EngineRulesRandom(IRandom random)
    {
        _random = random ?? throw new ArgumentNullException(nameof(random));
    }

    public int Next(int bound) => bound <= 0 ? 0 : _random.Range(0, bound);

    public long Next(long bound)
    {
        if (bound <= 0)
            return 0;
        if (bound <= int.MaxValue)
            return _random.Range(0, (int)bound);
        // Two 31-bit halves, then reduced; the small bias is of no weight for game draws this large.
        var wide = ((long)_random.Range(0, int.MaxValue) << 31) | (uint)_random.Range(0, int.MaxValue);
        return wide % bound;
    }
}
