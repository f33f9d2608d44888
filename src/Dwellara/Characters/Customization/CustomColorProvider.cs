/*
 * Turns the game data's colour rows into one sorted list per colour part, which both lookups read.
 * Initialize builds the lists; until it runs, the lookups give null.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Game.GameData;

namespace Dwellara.Characters.Customization;

/// <summary>The colours of each colour part, sorted by texture index; a colour is found by its position there.</summary>
public sealed class CustomColorProvider : ICustomColorProvider
{
    private readonly DwellaraGameStaticModel _gameData;
    private readonly Dictionary<CustomPartStaticModel.eCustomColorPart, List<CustomColorDynamicModel>> _colors = new();

    public CustomColorProvider(DwellaraGameStaticModel gameData) =>
        _gameData = gameData ?? throw new ArgumentNullException(nameof(gameData));

    public void Initialize()
    {
        // Cleared first, so a repeated call rebuilds the lists instead of adding the rows twice.
        _colors.Clear();
        foreach (var row in _gameData.GetCustomColors().Values)
        {
            if (!_colors.TryGetValue(row.colorPart, out var list))
                _colors[row.colorPart] = list = new List<CustomColorDynamicModel>();
            list.Add(new CustomColorDynamicModel(row));
        }
        // The keys are copied because the loop assigns to the dictionary it walks; equal texture
        // indices keep their row order.
        foreach (var part in _colors.Keys.ToList())
            _colors[part] = _colors[part].OrderBy(c => c.TextureIndex).ToList();
    }

    /// <summary>
    /// With texture indices 0, 2 and 5, colorIndex 1 gives the colour of texture 2, while -1 or 3
    /// gives null.
    /// </summary>
    public CustomColorDynamicModel? GetColor(CustomPartStaticModel.eCustomColorPart colorPart, int colorIndex) =>
        _colors.TryGetValue(colorPart, out var list) && colorIndex >= 0 && colorIndex < list.Count ? list[colorIndex] : null;

    public IReadOnlyList<CustomColorDynamicModel>? GetAllColors(CustomPartStaticModel.eCustomColorPart colorPart) =>
        _colors.TryGetValue(colorPart, out var list) ? list : null;
}
