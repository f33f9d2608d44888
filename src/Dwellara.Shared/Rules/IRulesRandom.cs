namespace Dwellara.Shared.Rules;

/// <summary>The random source of the rules library; the caller injects it so draws can be replayed.</summary>
public interface IRulesRandom
{
    /// <summary>A uniformly distributed integer in [0, bound); 0 when bound &lt;= 0.</summary>
    int Next(int bound);

    /// <summary>A uniformly distributed integer in [0, bound); 0 when bound &lt;= 0.</summary>
    long Next(long bound);
}
