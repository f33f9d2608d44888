namespace Dwellara.Data.Entities;

/// <summary>An item: its definition and one instance's state, held by reference.</summary>
public class Item
{
    public Item(ItemStaticModel template, ItemDynamicModel data)
    {
        Template = template;
        Data = data;
        Init(template, data);
    }

    public ItemStaticModel Template { get; private set; }

    public ItemDynamicModel Data { get; private set; }

    public virtual string? Id
    {
        get => Data.id;
        set => Data.id = value;
    }

    public string? TemplateId => Template.id;

    /// <summary>Counted from 1: a new item shows level 1.</summary>
    public int Level => Data.level + 1;

    public int Quantity
    {
        get => Data.quantity;
        set => Data.quantity = value;
    }

    public virtual void Init(ItemStaticModel template, ItemDynamicModel data)
    {
        Template = template;
        Data = data;
    }

    /// <summary>Makes items from a definition and a state.</summary>
    public class Factory
    {
        public virtual Item Create(ItemStaticModel template, ItemDynamicModel data) => new(template, data);
    }
}
