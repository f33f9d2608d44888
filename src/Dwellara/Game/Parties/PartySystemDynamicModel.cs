using System;
using System.Collections.Generic;
using Dwellara.Game.GameData;

namespace Dwellara.Game.Parties;

/// <summary>The current character's stylist and party state over the party rules' row.</summary>
public sealed class PartySystemDynamicModel
{
    public PartySystemDynamicModel(PartySystemStaticModel staticModel)
    {
        _staticModel = staticModel ?? throw new ArgumentNullException(nameof(staticModel));
    }

    public readonly PartySystemStaticModel _staticModel;

    /// <summary>The current area's parties, in list order.</summary>
    public readonly OrderedDictionary<string, PartyStaticModel> parties = new();

    public int level;
    public float popularityBase;
    public int nextPartyTimestamp;
    public string lastPartyId = "";
    public string lastPartyShownId = "";
    public int attendedParties;

    public int TimeBetweenParties => _staticModel.timeBetweenParties;
    public int PartyDuration => _staticModel.partyDuration;
    public int MaxLevel => _staticModel.maxLevel;
    public int TierIndexToUnlock => _staticModel.minTierIndex;

    /// <summary>The price of the next level; at the top level the last price of the table (0 without one).</summary>
    public double CurrentBasePrice
    {
        get
        {
            var prices = _staticModel.upgradePrices;
            if (prices is null || prices.Length == 0)
                return 0;
            return prices[Math.Clamp(level, 0, prices.Length - 1)];
        }
    }

    public float GetStylistMultiplier() => _staticModel.bonusBase + _staticModel.bonusFactor * (level - 1);
}
