/*
 * Ties the clerk NPC's visibility to the shop's street through two ShopSystem events, subscribed
 * in the constructor and released in Dispose. StreetShown fetches the NPC, places it and shows it;
 * StreetHidden hides the one fetched last.
 */
using System;
using Dwellara.Characters;
using Dwellara.Characters.Customization;
using Dwellara.Characters.NPCs;
using Dwellara.Engine.Logging;
using Dwellara.Home.Shop;

namespace Dwellara.Screens.DecorationShop;

/// <summary>The clerk stands at her point in the street while it shows, and leaves with it.</summary>
public sealed class ShopClerk : IDisposable
{
    public const string ClerkId = NPCPersistentDataProvider.CLERK_ID;

    private readonly ShopSystem _shop;
    private readonly CharacterSystem _characters;
    private readonly ILog? _log;
    private NPCController? _clerk;

    public ShopClerk(ShopSystem shop, CharacterSystem characters, ILog? log = null)
    {
        _shop = shop ?? throw new ArgumentNullException(nameof(shop));
        _characters = characters ?? throw new ArgumentNullException(nameof(characters));
        _log = log;
        _shop.StreetShown += Show;
        _shop.StreetHidden += Hide;
    }

    /// <summary>The clerk stands in the street now.</summary>
    public bool IsShown => _clerk is { IsVisible: true };

    public NPCController? Clerk => _clerk;

    private void Show()
    {
        if (_shop.View?.GetClerkPoint() is not { } point)
        {
            _log?.Warning("#Shop# The street has no point for the clerk.");
            return;
        }
        // Fetched anew on each showing; null leaves nothing to place, and Hide and IsShown cope
        // with that null.
        _clerk = _characters.GetNPC(ClerkId);
        if (_clerk is null)
            return;
        // Placed before it is made visible, so the clerk is not seen at an earlier spot.
        _clerk.Movement.SetInPoint(point, false);
        _clerk.ShowVisual();
    }

    private void Hide() => _clerk?.HideVisual();

    public void Dispose()
    {
        // Without this the shop's events would keep this object reachable and go on calling it.
        _shop.StreetShown -= Show;
        _shop.StreetHidden -= Hide;
    }
}
