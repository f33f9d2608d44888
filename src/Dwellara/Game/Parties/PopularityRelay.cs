using Dwellara.Game.Careers;

namespace Dwellara.Game.Parties;

/// <summary>
/// The popularity the career's promotions read. The career is made before the parties (which read the career), so the
/// party system attaches itself here when it is made; before that, popularity is 0.
/// </summary>
public sealed class PopularityRelay : IPopularitySource
{
    private PartySystem? _partySystem;

    public void Attach(PartySystem partySystem) => _partySystem = partySystem;

    public float GetCurrentPopularity() => _partySystem?.GetCurrentPopularity() ?? 0f;
}
