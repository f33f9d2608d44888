using System.Collections.Generic;

namespace Dwellara.Game.Save;

/// <summary>A saved look: the part worn at each placement, in the order placements were added, and three colour indexes.</summary>
public sealed class CustomizationPersistentModel
{
    public Dictionary<string, string> equippedCustomizables = new();
    public int skinColorIndex;
    public int hairColorIndex;
    public int eyeColorIndex;
}

/// <summary>The parts and colours a character owns, in the order gained.</summary>
public sealed class CustomizationInventoryPersistentModel
{
    public List<string> customParts = new();
    public List<string> customColors = new();
}
