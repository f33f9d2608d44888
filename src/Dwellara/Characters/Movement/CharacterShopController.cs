using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Characters.Behaviours;
using Dwellara.Engine.Objects;
using Dwellara.Home.Shop;

namespace Dwellara.Characters.Movement;

/// <summary>
/// The character in the shop street while the player shops: it comes in at the street's entry point, walks to a
/// random stand and looks at it, then moves on. The street has no walking graph: every walk is a straight leg.
/// </summary>
public sealed class CharacterShopController
{
    private readonly Func<ShopSystem?> _shopSystem;
    private readonly CharacterMovementController _movement;
    private readonly CharacterBehaviourFSM _fsm;
    private readonly List<Vector3> _path = new(1);
    private ShopDecorationDisplay? _currentDisplay;

    /// <param name="shopSystem">The shop, once the scene has one.</param>
    public CharacterShopController(Func<ShopSystem?> shopSystem, CharacterMovementController movement, CharacterBehaviourFSM fsm)
    {
        _shopSystem = shopSystem ?? throw new ArgumentNullException(nameof(shopSystem));
        _movement = movement ?? throw new ArgumentNullException(nameof(movement));
        _fsm = fsm ?? throw new ArgumentNullException(nameof(fsm));
    }

    /// <summary>The stand walked to, until it is left.</summary>
    public ShopDecorationDisplay? CurrentDisplay => _currentDisplay;

    /// <summary>The street is in the scene and shown.</summary>
    public bool StreetShown => _shopSystem() is { IsShown: true };

    public void Initialize()
    {
    }

    public void Dispose() => ForgetDisplay();

    /// <summary>Forgets the stand walked to, without an event (the character left the street).</summary>
    public void ForgetDisplay() => _currentDisplay = null;

    /// <summary>The street's entry point; none while the street is not shown.</summary>
    public Transform? GetShopEntryPoint() => StreetShown ? _shopSystem()!.GetShopEntryPoint() : null;

    /// <summary>The clip the character plays at a stand; none while the street is not shown.</summary>
    public string? GetShopInteractClip() => StreetShown ? _shopSystem()!.GetInteractClip() : null;

    /// <summary>
    /// Walks to a random stand's point in front of it; "DECORATION/NULL" at once when the street shows none (or the
    /// stand has no such point).
    /// </summary>
    public void GoToRandomDisplay()
    {
        _currentDisplay = StreetShown ? _shopSystem()!.GetRandomDisplay() : null;
        if (_currentDisplay?.GetInteractPoint() is not { } point)
        {
            _currentDisplay = null;
            _fsm.SendEvent(CharacterBehaviourFSM.DECORATION_NULL_ID);
            return;
        }
        _path.Clear();
        _path.Add(point.position);
        _movement.MoveThroughPath(_path);
    }

    /// <summary>Stands at the remembered stand's point, turned as the point is; false without one.</summary>
    public bool SetInDisplayInteractPoint()
    {
        if (_currentDisplay?.GetInteractPoint() is not { } point)
            return false;
        _movement.SetInPoint(point, false);
        return true;
    }

    /// <summary>Forgets the stand; "DECORATION/DESELECTED" always.</summary>
    public void DeselectDisplay()
    {
        _currentDisplay = null;
        _fsm.SendEvent(CharacterBehaviourFSM.DECORATION_DESELECTED_ID);
    }
}
