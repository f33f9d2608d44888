namespace Dwellara.Game.Parties;

/// <summary>The stylist in the house: shown once the parties unlock, with a call-to-action effect while a party runs.</summary>
public interface IStylistVisuals
{
    /// <summary>Shows or hides the stylist after the parties unlock.</summary>
    void RefreshStylistVisuals();

    /// <summary>Switches the stylist's call-to-action effect.</summary>
    void EnableCTA(bool enable);

    /// <summary>The character has no parties yet: the stylist leaves the house.</summary>
    void HideStylist() { }

    /// <summary>One frame while the stylist works for the player.</summary>
    void Tick(float deltaTime) { }
}
