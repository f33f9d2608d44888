using System;

namespace Dwellara.Game.Purchases;

/// <summary>A gem spending: where the gems go (analytics), the ids of what is bought (analytics) and the gems.</summary>
public sealed class PurchaseData
{
    public string context = "";
    public string[] elementsBought = Array.Empty<string>();
    public int amount;
}

/// <summary>A store product to buy: its in-app id and the context passed to the store purchase.</summary>
public sealed class InAppData
{
    public string id = "";
    public string context = "";
}

/// <summary>A gem-priced pack to buy: its in-game id; the context is not passed on (the pack is always bought from "SHOP").</summary>
public sealed class InGameData
{
    public string id = "";
    public string context = "";
}

/// <summary>
/// One of a payment's endings: <see cref="onCallback"/> runs when the payment ends this way, before the waiting popup
/// closes; <see cref="onPopupClose"/> after it has closed (for a failure, after the error popup has closed).
/// </summary>
public sealed class PurchaseResponse
{
    public Action? onCallback;
    public Action? onPopupClose;

    public PurchaseResponse()
    {
    }

    public PurchaseResponse(Action? onCallback, Action? onPopupClose = null)
    {
        this.onCallback = onCallback;
        this.onPopupClose = onPopupClose;
    }
}
