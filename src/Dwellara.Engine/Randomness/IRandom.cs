namespace Dwellara.Engine.Randomness;

/// <summary>The one injectable random source.</summary>
public interface IRandom
{
    /// <summary>In [0, 1).</summary>
    float Value { get; }

    /// <summary>In [min, max); max itself is never returned. Returns min when max &lt;= min.</summary>
    int Range(int min, int max);

    /// <summary>In [min, max], both ends included.</summary>
    float Range(float min, float max);

    /// <summary>A new source seeded from a stable value (an object id, never a hash code).</summary>
    IRandom Create(int seed);
}
