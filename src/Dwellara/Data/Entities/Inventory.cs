using Dwellara.Data.Models;
using Dwellara.Data.Registries;

namespace Dwellara.Data.Entities;

/// <summary>An inventory: its definition and its state, held by reference.</summary>
public class Inventory
{
    public Inventory(InventoryStaticModel template, InventoryDynamicModel data)
    {
        Template = template;
        Data = data;
        Init(template, data);
    }

    public InventoryStaticModel Template { get; private set; }

    public InventoryDynamicModel Data { get; private set; }

    /// <summary>The item registry, set by the factory.</summary>
    public IWarehouse<Item>? itemsWarehouse { get; set; }

    /// <summary>The player's state, set by the factory.</summary>
    public IGameDynamicModel? gameDynamicModel { get; set; }

    public virtual string? Id
    {
        get => Data.id;
        set => Data.id = value;
    }

    public string? TemplateId => Template.id;

    public bool IsOwnerAffected => Template.affect_owner;

    public int Level => Data.level;

    public virtual void Init(InventoryStaticModel template, InventoryDynamicModel data)
    {
        Template = template;
        Data = data;
    }

    /// <summary>Makes inventories and gives them the item registry and the player's state.</summary>
    public class Factory
    {
        private readonly IWarehouse<Item> _itemsWarehouse;
        private readonly IGameDynamicModel _gameDynamicModel;

        public Factory(IWarehouse<Item> itemsWarehouse, IGameDynamicModel gameDynamicModel)
        {
            _itemsWarehouse = itemsWarehouse;
            _gameDynamicModel = gameDynamicModel;
        }

        public virtual Inventory Create(InventoryStaticModel template, InventoryDynamicModel data) =>
            new(template, data) { itemsWarehouse = _itemsWarehouse, gameDynamicModel = _gameDynamicModel };
    }
}
