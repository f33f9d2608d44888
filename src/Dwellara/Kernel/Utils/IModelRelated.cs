namespace Dwellara.Kernel.Utils;

/// <summary>Something that shows or holds one model.</summary>
public interface IModelRelated
{
    IModel? BaseModel { get; set; }
}
