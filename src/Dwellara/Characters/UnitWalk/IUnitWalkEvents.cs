using System.Numerics;

namespace Dwellara.Characters.UnitWalk;

/// <summary>What a walker's owner is told while it walks.</summary>
public interface IUnitWalkEvents
{
    /// <summary>A new leg begins, heading along <paramref name="newDirection"/>.</summary>
    void OnSegmentCompleted(Vector3 newDirection);

    /// <summary>The walk is over.</summary>
    void OnPathCompleted();
}
