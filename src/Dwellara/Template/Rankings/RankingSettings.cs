namespace Dwellara.Template.Rankings;

/// <summary>How long a received ranking stays fresh.</summary>
public sealed class RankingSettings
{
    /// <summary>Real seconds after its arrival at which a ranking counts as expired.</summary>
    public float expirationDuration = 1800f;
}
