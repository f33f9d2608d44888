using Dwellara.Shared.Rules.Buildings;

namespace Dwellara.Data.Entities;

/// <summary>A building of the rules library: its template and one instance's state, held by reference.</summary>
public class Building
{
    public Building()
    {
    }

    public Building(BuildingStaticModel template, BuildingDynamicModel data)
    {
        Init(template, data);
    }

    public BuildingStaticModel? Template { get; set; }

    public BuildingDynamicModel? Data { get; set; }

    public string? Id => Data?.id;

    public string? TemplateId => Template?.id;

    public virtual void Init(BuildingStaticModel template, BuildingDynamicModel data)
    {
        Template = template;
        Data = data;
    }

    /// <summary>Makes buildings from a template and a state.</summary>
    public class Factory
    {
        public virtual Building Create(BuildingStaticModel template, BuildingDynamicModel data) => new(template, data);
    }
}
