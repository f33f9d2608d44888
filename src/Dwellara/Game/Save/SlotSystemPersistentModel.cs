using System.Collections.Generic;

namespace Dwellara.Game.Save;

/// <summary>The save document: every character's slot, the current one, and what all characters share.</summary>
public sealed class SlotSystemPersistentModel
{
    /// <summary>Server time of the last save; the newest copy wins at boot.</summary>
    public int timestamp;

    /// <summary>Slot id to slot, in creation order.</summary>
    public Dictionary<string, SlotPersistentModel> slots = new();

    public string? currentSlot = "";
    public VideoX2PersistentModel? videoX2PersistentModel = new();
    public GlobalStatsPersistentModel? globalStats = new();
    public VideoAdPersistentModel? videoAdPersistentModel = new();
    public bool gameTimeAnalyticsValid;

    /// <summary>App version at the first start.</summary>
    public float registerVersion;

    /// <summary>The offers' A/B variant, "SHOPA" or "SHOPB"; empty until chosen.</summary>
    public string? test_1_1_offers = "";
}
