/*
 * Presents a row of the player's state as a sale without copying it, so later changes to the row
 * show in the getters. IncrementalSaleFactory makes it empty, and AssociateWith must run before Id
 * is set.
 */
using System;

namespace Dwellara.Template.Sales;

/// <summary>An incremental sale made from one state of the player's state.</summary>
public class IncrementalSale : IIncrementalSale
{
    public IncrementalSaleDynamicModel? Data { get; private set; }

    public string? Id
    {
        get => Data?.id;
        set => (Data ?? throw new InvalidOperationException("The incremental sale has no data yet.")).id = value;
    }

    /// <summary>
    /// Without a row these views give null for texts and 0 for numbers instead of throwing.
    /// </summary>
    public string? Prize => Data?.prize;
    public string? Type => Data?.type;
    public int Amount => Data?.amount ?? 0;
    public int Limit => Data?.limit ?? 0;
    public string? Resource => Data?.resource;
    public int BasePrice => Data?.base_price ?? 0;
    public int Multiplier => Data?.by_purchase_multiplier ?? 0;
    public int TimesPurchased => Data?.times_purchased ?? 0;
    public int EndTime => Data?.end_time ?? 0;

    public void AssociateWith(IncrementalSaleDynamicModel dynamicModel) => Data = dynamicModel;
}
