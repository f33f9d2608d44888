namespace Dwellara.Data.Goals;

/// <summary>The device's marks of reached goals.</summary>
public interface ILocalPersistentDataService
{
    void Save(string id);

    bool Has(string id);
}
