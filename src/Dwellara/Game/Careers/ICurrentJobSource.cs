using Dwellara.Game.GameData;

namespace Dwellara.Game.Careers;

/// <summary>The job the character holds now; the work uniform follows it.</summary>
public interface ICurrentJobSource
{
    JobStaticModel? GetCurrentJob();
}
