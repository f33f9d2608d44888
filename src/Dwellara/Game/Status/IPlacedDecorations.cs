using System.Collections.Generic;

namespace Dwellara.Game.Status;

/// <summary>The decorations standing in the rooms of the loaded house (not in storage), by their game-data ids; the decoration system answers it.</summary>
public interface IPlacedDecorations
{
    IReadOnlyList<string> GetDecorationUsed();
}
