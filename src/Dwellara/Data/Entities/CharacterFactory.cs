using System;
using System.Collections.Generic;
using Dwellara.Data.Models;
using Dwellara.Data.Registries;
using Dwellara.Engine.Logging;

namespace Dwellara.Data.Entities;

/// <summary>Makes framework characters with their registered inventories and the levelling table.</summary>
public class CharacterFactory : ICharacterFactory<Character, CharacterStaticModel, CharacterDynamicModel>
{
    private readonly IGameStaticModel _gameStaticModel;
    private readonly IWarehouse<Inventory> _inventoryWarehouse;
    private readonly ILog _log;

    public CharacterFactory(IGameStaticModel gameStaticModel, IWarehouse<Inventory> inventoryWarehouse, ILog log)
    {
        _gameStaticModel = gameStaticModel ?? throw new ArgumentNullException(nameof(gameStaticModel));
        _inventoryWarehouse = inventoryWarehouse ?? throw new ArgumentNullException(nameof(inventoryWarehouse));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>
    /// Unregistered inventory ids are skipped. Of two inventories of one template the later one is kept, with a
    /// warning, since a character holds one inventory per template.
    /// </summary>
    /// <exception cref="System.IO.InvalidDataException">The definition cannot give the character its health.</exception>
    public Character Create(CharacterStaticModel template, CharacterDynamicModel data)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(data);
        var inventories = new Dictionary<string, Inventory>();
        if (data.inventories is not null)
        {
            foreach (var id in data.inventories)
            {
                var inventory = _inventoryWarehouse.Find(id);
                if (inventory?.TemplateId is not { } templateId)
                    continue;
                if (inventories.TryGetValue(templateId, out var earlier))
                {
                    _log.Warning("#Item# Character " + data.id + " has two inventories of template " + templateId
                        + ": " + earlier.Id + " is replaced by " + inventory.Id);
                }

                inventories[templateId] = inventory;
            }
        }

        return new Character(template, data, _gameStaticModel.GetLeveling(), inventories, _log);
    }
}
