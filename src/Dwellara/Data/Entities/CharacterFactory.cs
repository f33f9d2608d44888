using System;
using System.Collections.Generic;
using Dwellara.Data.Models;
using Dwellara.Data.Registries;

namespace Dwellara.Data.Entities;

/// <summary>Makes framework characters with their registered inventories and the levelling table.</summary>
public class CharacterFactory : ICharacterFactory<Character, CharacterStaticModel, CharacterDynamicModel>
{
    private readonly IGameStaticModel _gameStaticModel;
    private readonly IWarehouse<Inventory> _inventoryWarehouse;

    public CharacterFactory(IGameStaticModel gameStaticModel, IWarehouse<Inventory> inventoryWarehouse)
    {
        _gameStaticModel = gameStaticModel ?? throw new ArgumentNullException(nameof(gameStaticModel));
        _inventoryWarehouse = inventoryWarehouse ?? throw new ArgumentNullException(nameof(inventoryWarehouse));
    }

    public Character Create(CharacterStaticModel template, CharacterDynamicModel data)
    {
        var inventories = new Dictionary<string, Inventory>();
        if (data.inventories is not null)
        {
            foreach (var id in data.inventories)
            {
                var inventory = _inventoryWarehouse.Find(id);
                if (inventory?.TemplateId is { } templateId)
                    inventories[templateId] = inventory;
            }
        }

        return new Character(template, data, _gameStaticModel.GetLeveling(), inventories);
    }
}
