using System;

namespace Dwellara.Data.Entities;

/// <summary>A gacha spin definition; dates are server time in the facade's date form.</summary>
public class GachaSpinStaticModel
{
    public string? id;
    public bool active;
    public bool show_timer;
    public string? store_location;
    public bool store_highlighted;

    /// <summary>First moment of the offer, inclusive.</summary>
    public DateTime start_date;

    /// <summary>End of the offer, exclusive.</summary>
    public DateTime end_date;

    public int free_every_minutes;
    public string? gacha;
    public string? resource;
    public int amount;

    /// <summary>
    /// The spin is active and the server time lies in [start_date, end_date). Whether the user can pay
    /// <see cref="amount"/> of <see cref="resource"/> is for the spin system to check.
    /// </summary>
    public bool IsOfferOpenAt(DateTime serverTime) => active && serverTime >= start_date && serverTime < end_date;
}
