using System.Collections.Generic;

namespace Dwellara.Template.CombatLog;

/// <summary>One fight of the player as the server records it; member names are the JSON keys.</summary>
public class CombatLogEntryDynamicModel
{
    public string? id;

    /// <summary>Server seconds of the fight.</summary>
    public int time;

    public string? opponentId;
    public string? opponentNick;
    public int opponentElo;
    public int opponentLevel;
    public string? opponentClanId;
    public string? opponentClanName;
    public Dictionary<string, string> opponentClanVisuals = new();

    /// <summary>Where the fight happened, as the server names it.</summary>
    public string? context;

    public bool isVictory;
    public int eloDelta;
    public Dictionary<string, int> resourceDeltas = new();
    public Dictionary<string, int> itemDeltas = new();
    public bool isDefense;
    public bool isRevenge;
    public bool isRevengeAvailable;
}
