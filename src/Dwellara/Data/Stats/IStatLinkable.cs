using Dwellara.Data.Stats.Linking;

namespace Dwellara.Data.Stats;

/// <summary>A stat that takes values fed from other stats.</summary>
public interface IStatLinkable
{
    void AddLinker(StatLinker? linker);

    void RemoveLinker(StatLinker? linker);

    void ClearLinkers();
}
