namespace Dwellara.Data.Entities;

/// <summary>Makes empty chest entities; the caller then calls <see cref="ChestModel.Init"/>.</summary>
public class ChestFactory
{
    public virtual ChestModel Create() => new();
}
