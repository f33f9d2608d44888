namespace Dwellara.Game.Parties;

/// <summary>The party state, as the party reminder reads it.</summary>
public interface IPartyReminderSource
{
    /// <summary>None before the parties are loaded.</summary>
    PartySystemDynamicModel? Model { get; }

    bool PartyStarted { get; }

    bool PartyEnded { get; }

    int GetNextPartyTimeLeft();
}
