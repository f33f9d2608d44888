namespace Dwellara.Characters.UnitWalk;

/// <summary>One walker's ring of segments.</summary>
public sealed class UnitWalkModel
{
    public const int MAX_SEGMENTS = 250;

    public bool useCurves;
    public int CurrentReadSegment;
    public int CurrentWriterSegment;
    public UnitWalkSegment[] Segments = new UnitWalkSegment[MAX_SEGMENTS];

    /// <summary>A copy of the ring, for the cache.</summary>
    public UnitWalkModel Copy() => new()
    {
        useCurves = useCurves,
        CurrentReadSegment = CurrentReadSegment,
        CurrentWriterSegment = CurrentWriterSegment,
        Segments = (UnitWalkSegment[])Segments.Clone(),
    };
}
