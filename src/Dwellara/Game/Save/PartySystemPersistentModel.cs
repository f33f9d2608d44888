/*
 * Plain per-slot state; a new slot starts with zero numbers and empty, not null, party ids.
 */
namespace Dwellara.Game.Save;

/// <summary>A character's parties and stylist state.</summary>
public sealed class PartySystemPersistentModel
{
    public int level;
    public float popularityBase;
    public int nextPartyTimestamp;
    public string? lastPartyId = "";
    public string? lastPartyShownId = "";
    public int attendedParties;
}
