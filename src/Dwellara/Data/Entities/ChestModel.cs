namespace Dwellara.Data.Entities;

/// <summary>A chest entity pairing an owned chest with its definition; the rules live in the chest system.</summary>
public class ChestModel
{
    public ChestDynamicModel? data { get; private set; }

    public ChestStaticModel? template { get; private set; }

    public void Init(ChestDynamicModel newData, ChestStaticModel newTemplate)
    {
        data = newData;
        template = newTemplate;
    }
}
