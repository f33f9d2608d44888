/*
 * Looks up part rows by id or by type and wraps a row in the view that suits it. Initialize must
 * run first: it takes the rows from the game data and groups them by type, and until then both
 * lookups return null.
 */
using System;
using System.Collections.Generic;
using Dwellara.Characters.Customization;
using Dwellara.Game.GameData;

namespace Dwellara.Characters.Views;

/// <summary>Makes part views from the game data's part rows: body parts for head to feet, props for every higher type.</summary>
public sealed class CustomPartViewProvider : ICustomPartViewProvider
{
    private readonly DwellaraGameStaticModel _gameData;
    private readonly IPartModelSource _models;
    private readonly Dictionary<CustomPartStaticModel.eType, List<CustomPartStaticModel>> _byType = new();

    public CustomPartViewProvider(DwellaraGameStaticModel gameData, IPartModelSource models)
    {
        _gameData = gameData ?? throw new ArgumentNullException(nameof(gameData));
        _models = models ?? throw new ArgumentNullException(nameof(models));
    }

    public IReadOnlyDictionary<string, CustomPartStaticModel> StaticModels { get; private set; } = new Dictionary<string, CustomPartStaticModel>();

    public void Initialize()
    {
        StaticModels = _gameData.GetCustomParts();
        // Clearing first lets Initialize run again without leaving rows from the previous data.
        _byType.Clear();
        foreach (var row in StaticModels.Values)
        {
            if (!_byType.TryGetValue(row.type, out var list))
                _byType[row.type] = list = new List<CustomPartStaticModel>();
            // A row that appears under more than one id is listed once.
            if (!list.Contains(row))
                list.Add(row);
        }
    }

    public ICustomPartView? GetCustomPart(string partId)
    {
        if (partId is null || !StaticModels.TryGetValue(partId, out var row))
            return null;
        // The choice rests on the enum's numeric order: types up to FEET are body parts, so a new
        // type's position decides its view. Each call makes a new view.
        return row.type <= CustomPartStaticModel.eType.FEET ? new BodyPartView(row, _models) : new PropView(row, _models);
    }

    /// <summary>The rows of one type in data order; none when the data has none.</summary>
    public IReadOnlyList<CustomPartStaticModel>? GetAllCustomPartsOfType(CustomPartStaticModel.eType type) =>
        _byType.TryGetValue(type, out var list) ? list : null;
}
